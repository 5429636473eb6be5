/*
 * Gives spawners a shared way to bring up one random AI car. A subclass such as AICarSpawnerFinal
 * calls SpawnCar, which draws a number and activates the slot that Car returns for it. SpawnCar
 * does not switch the other slots off, so it counts on them being inactive and on one call per
 * scene.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Race;

/// <summary>Twenty-four AI car slots, all inactive as authored; a spawner activates the one it draws.</summary>
public abstract class CarSlots : Component
{
    public SceneNode c1 = null!;
    public SceneNode c2 = null!;
    public SceneNode c3 = null!;
    public SceneNode c4 = null!;
    public SceneNode c5 = null!;
    public SceneNode c6 = null!;
    public SceneNode c7 = null!;
    public SceneNode c8 = null!;
    public SceneNode c9 = null!;
    public SceneNode c10 = null!;
    public SceneNode c11 = null!;
    public SceneNode c12 = null!;
    public SceneNode c13 = null!;
    public SceneNode c14 = null!;
    // never drawn (see SpawnCar), so a scene may leave them out
    [OptionalReference]
    public SceneNode c15 = null!;
    [OptionalReference]
    public SceneNode c16 = null!;
    [OptionalReference]
    public SceneNode c17 = null!;
    [OptionalReference]
    public SceneNode c18 = null!;
    [OptionalReference]
    public SceneNode c19 = null!;
    [OptionalReference]
    public SceneNode c20 = null!;
    [OptionalReference]
    public SceneNode c21 = null!;
    [OptionalReference]
    public SceneNode c22 = null!;
    [OptionalReference]
    public SceneNode c23 = null!;
    [OptionalReference]
    public SceneNode c24 = null!;

    /// <summary>Draws from [0, 14): only c1 … c14 can come up, c15 … c24 never do.</summary>
    protected void SpawnCar()
    {
        // The upper bound is exclusive, so a runs from 0 to 13 and the added 1 shifts it to the
        // slot numbers: 0 gives c1, 13 gives c14. Before raising the bound, make sure the scenes
        // fill the optional slots.
        int a = Runtime.Random.Next(0, 14);
        Car(a + 1).SetActive(true);
    }

    /// <summary>
    /// Slot numbers start at 1; 0 or 25 throws instead of picking a wrong car.
    /// </summary>
    private SceneNode Car(int k) => k switch
    {
        1 => c1,
        2 => c2,
        3 => c3,
        4 => c4,
        5 => c5,
        6 => c6,
        7 => c7,
        8 => c8,
        9 => c9,
        10 => c10,
        11 => c11,
        12 => c12,
        13 => c13,
        14 => c14,
        15 => c15,
        16 => c16,
        17 => c17,
        18 => c18,
        19 => c19,
        20 => c20,
        21 => c21,
        22 => c22,
        23 => c23,
        24 => c24,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "no such car slot"),
    };
}
