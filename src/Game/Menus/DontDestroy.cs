namespace TorqueDash.Game.Menus;

/// <summary>The one "music" node of the run.</summary>
public sealed class DontDestroy : SingleSurvivor
{
    protected override string SurvivorTag => "music";
}
