namespace TorqueDash.Game.Records;

/// <summary>How the race in the scene stands, as the records layer sees it.</summary>
public enum RaceOutcome
{
    /// <summary>Before the finish: waiting, counting down or racing.</summary>
    Open,
    Won,
    Lost,

    /// <summary>The player's vehicle blew up; the race restarts.</summary>
    Crashed,

    /// <summary>The player crossed the start line before "Go!"; the race restarts.</summary>
    FalseStart,
}
