using TorqueDash.Game.Opponents;
namespace TorqueDash.Game.Race;

/// <summary>Holds the second kind of opponent until the next "Go!", then draws one AI car.</summary>
public sealed class AICarSpawnerFinal : CarSlots
{
    protected override void Start()
    {
        // the previous scene may have ended with these raised; the new car waits for this race's "Go!"
        StartRace.letsgo = false;
        AI2.AIdrive = false;
        SpawnAI2();
    }

    private void SpawnAI2() => SpawnCar();
}
