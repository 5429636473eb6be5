namespace TorqueDash.Game.Race;

/// <summary>Course choice in "Desert", by <see cref="Finish.desertCount"/>.</summary>
public sealed class RaceControllerDesert : RaceSelector15
{
    protected override int Counter => Finish.desertCount;
}
