namespace TorqueDash.Game.Replays;

/// <summary>What the player did: the inputs that move a race.</summary>
public enum RunInput : byte
{
    /// <summary>"start" pressed (the countdown begins).</summary>
    Start,

    /// <summary>"drive" pressed.</summary>
    DriveDown,

    /// <summary>"drive" released.</summary>
    DriveUp,

    /// <summary>"Horizontal" moved to a new whole step.</summary>
    Steer,
}

/// <summary>
/// One input on the physics step it first acts on, counted from the race scene's first frame (a frame of
/// 1/60 s is two steps, so steps are even). <see cref="Steer"/> is the axis step, -16 to 16, for <see cref="RunInput.Steer"/>.
/// </summary>
public readonly record struct RunEvent(int Step, RunInput Input, sbyte Steer = 0);
