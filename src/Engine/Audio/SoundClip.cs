namespace TorqueDash.Engine.Audio;

/// <summary>A sound clip known by name; the platform makes its samples (the desktop synthesises every clip at start-up).</summary>
public sealed record SoundClip(string Name);
