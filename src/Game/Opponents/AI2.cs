using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Opponents;

/// <summary>Releases the second kind of opponent in the first frame after "Go!".</summary>
[SharedState]
public sealed class AI2 : Component
{
    public static bool AIdrive;

    /// <summary>Nothing raises it: this opponent never brakes.</summary>
    public static bool AIbrake;

    protected override void Start()
    {
        AIdrive = false;
        StartRace.letsgo = false;
    }

    protected override void Update()
    {
        if (StartRace.letsgo)
        {
            AIdrive = true;
            AIbrake = false;
        }

        // "Go!" is a pulse: consumed here whether it was up or not
        StartRace.letsgo = false;
    }
}
