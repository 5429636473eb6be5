using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Opponents;

/// <summary>Picks one of the five opponents at random and releases it on "start".</summary>
[SharedState]
public sealed class AIController : Component
{
    /// <summary>The opponent applies motor torque.</summary>
    public static bool AIdrive;

    /// <summary>The opponent brakes fully on every wheel.</summary>
    public static bool AIbrake;

    public SceneNode jeep1 = null!;
    public SceneNode boxTruck1 = null!;
    public SceneNode monsterJeep = null!;
    public SceneNode monsterBoxTruck = null!;
    public SceneNode fiesta = null!;

    protected override void Start()
    {
        // AIbrake is left as the previous scene ended: a crossing hold carries over until "start"
        AIdrive = false;
        SelectAI();
    }

    protected override void Update()
    {
        if (Input.ButtonPressed("start"))
        {
            AIdrive = true;
            AIbrake = false;
        }
    }

    private void SelectAI()
    {
        int r = Runtime.Random.Next(0, 5);

        // the draw is not the garage's vehicle number: 2 is the fiesta here
        var chosen = r switch
        {
            0 => jeep1,
            1 => boxTruck1,
            2 => fiesta,
            3 => monsterJeep,
            _ => monsterBoxTruck,
        };
        jeep1.SetActive(chosen == jeep1);
        boxTruck1.SetActive(chosen == boxTruck1);
        monsterJeep.SetActive(chosen == monsterJeep);
        monsterBoxTruck.SetActive(chosen == monsterBoxTruck);
        fiesta.SetActive(chosen == fiesta);
    }
}
