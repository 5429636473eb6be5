using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Race;

/// <summary>Draws one AI car of the party mode; only activates.</summary>
public sealed class LevelSpawnerBrawl : Component
{
    public SceneNode c1 = null!;
    public SceneNode c2 = null!;
    public SceneNode c3 = null!;
    public SceneNode c4 = null!;
    // never drawn, so a scene may leave it out
    [OptionalReference]
    public SceneNode c5 = null!;

    protected override void Start() => SpawnAI2();

    // [0, 4) covers c1 … c4 only; c5 never comes up
    private void SpawnAI2()
    {
        var car = Runtime.Random.Next(0, 4) switch
        {
            0 => c1,
            1 => c2,
            2 => c3,
            _ => c4,
        };
        car.SetActive(true);
    }
}
