namespace TorqueDash.Game.Race;

/// <summary>Course choice in "PartyModeForest", by <see cref="Finish.brawlCount"/>.</summary>
public sealed class RaceControllerBrawl : RaceSelector15
{
    protected override int Counter => Finish.brawlCount;
}
