namespace TorqueDash.Engine.Tests.Support;

/// <summary>A component whose node and clip references content must give, as a camera switch or a cue board has.</summary>
public sealed class Needs : Component
{
    public SceneNode target = null!;

    public SoundClip cue = null!;
}
