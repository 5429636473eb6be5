namespace TorqueDash.Game.Menus;

/// <summary>The one "bgMusic" node of the run; its sound source is the music switch of the settings panel.</summary>
public sealed class DontDestroyMusic : SingleSurvivor
{
    protected override string SurvivorTag => "bgMusic";
}
