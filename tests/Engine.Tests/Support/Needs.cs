using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Tests.Support;

/// <summary>
/// A component with what content must give it, as a cue board or a vehicle spawner has: a sound source
/// beside it, a node and a clip, and optionally a node that carries a sound source.
/// </summary>
[RequiresComponent(typeof(SoundSource))]
public sealed class Needs : Component
{
    public SceneNode target = null!;

    public SoundClip cue = null!;

    [OptionalReference]
    [Carries(typeof(SoundSource))]
    public SceneNode? speaker;
}
