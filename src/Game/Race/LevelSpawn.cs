/*
 * Sets up a race at scene start by switching on one layout, one jump and, through SpawnCar of the
 * base class, a car. The first draw settles the layout and with it the set of five jumps to pick
 * from, so layout and jump stay matched. RaceCourse.Find builds the course key from the names of
 * the active layout and jump, so these draws also decide which course the race counts as.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Race;

/// <summary>Draws one of two layouts, a jump for that layout, then an AI car; only activates.</summary>
public sealed class LevelSpawn : CarSlots
{
    public SceneNode spawn1 = null!;
    public SceneNode spawn2 = null!;

    public SceneNode j1 = null!;
    public SceneNode j2 = null!;
    public SceneNode j3 = null!;
    public SceneNode j4 = null!;
    public SceneNode j5 = null!;
    // never drawn (see SpawnJumps), so a scene may leave them out
    [OptionalReference]
    public SceneNode j6 = null!;
    [OptionalReference]
    public SceneNode j7 = null!;
    [OptionalReference]
    public SceneNode j8 = null!;
    [OptionalReference]
    public SceneNode j9 = null!;
    [OptionalReference]
    public SceneNode j10 = null!;

    /// <summary>
    /// The jumps that go with spawn2; all five can be drawn, so none is marked optional.
    /// </summary>
    public SceneNode j21 = null!;
    public SceneNode j22 = null!;
    public SceneNode j23 = null!;
    public SceneNode j24 = null!;
    public SceneNode j25 = null!;

    protected override void Start()
    {
        if (Runtime.Random.Next(0, 2) == 0)
        {
            SpawnLevel();
            SpawnJumps();
        }
        else
        {
            SpawnLevel2();
            SpawnJumps2();
        }

        SpawnAI();
    }

    private void SpawnLevel() => spawn1.SetActive(true);

    private void SpawnLevel2() => spawn2.SetActive(true);

    // [0, 5) covers j1 … j5 only; j6 … j10 never come up
    private void SpawnJumps()
    {
        // A draw of 1 gives j2; a draw of 4 falls to the last arm and gives j5.
        var jump = Runtime.Random.Next(0, 5) switch
        {
            0 => j1,
            1 => j2,
            2 => j3,
            3 => j4,
            _ => j5,
        };
        jump.SetActive(true);
    }

    private void SpawnJumps2()
    {
        var jump = Runtime.Random.Next(0, 5) switch
        {
            0 => j21,
            1 => j22,
            2 => j23,
            3 => j24,
            _ => j25,
        };
        jump.SetActive(true);
    }

    private void SpawnAI() => SpawnCar();
}
