namespace TorqueDash.Game.Race;

/// <summary>Course choice in "Forest", by <see cref="Finish.count"/>.</summary>
public sealed class RaceController : RaceSelector
{
    protected override int Counter => Finish.count;
}
