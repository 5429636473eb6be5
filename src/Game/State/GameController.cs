using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.State;

/// <summary>Holds the garage progress: which vehicles are bought and each vehicle's torque upgrade level. No behaviour.</summary>
[SharedState]
public sealed class GameController : Component
{
    /// <summary>Box truck (vehicle 2) bought.</summary>
    public static bool x1;

    /// <summary>Fiesta (vehicle 4) bought.</summary>
    public static bool x2;

    /// <summary>Monster jeep (vehicle 1) bought.</summary>
    public static bool x3;

    /// <summary>Monster box truck (vehicle 3) bought.</summary>
    public static bool x4;

    /// <summary>Torque upgrades bought, per vehicle.</summary>
    public static int upJeep;
    public static int upMonsterJeep;
    public static int upBoxTruck;
    public static int upMonsterBoxTruck;
    public static int upFiesta;
}
