using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Opponents;

/// <summary>Walks towards the zombie target and faces it; a vehicle's "hit" sensor knocks it out.</summary>
public sealed class ZombieController : Component
{
    /// <summary>Walking speed, metres per second; no default of its own, the scene sets it.</summary>
    public float speed;

    public NodeTemplate fx1 = null!;
    public SceneNode zombie = null!;
    public SceneNode spawn1 = null!;

    private const double HitEffectSeconds = 4;

    protected override void Update()
    {
        var target = Runtime.FindActiveWithTag("zombieTarget");
        if (target is null)
        {
            return;
        }

        var goal = target.Position;
        Node.Position = Mo.MoveTowards(Node.Position, goal, speed * Time.DeltaTime);
        Node.LookAt(goal);
    }

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag != "hit")
        {
            return;
        }

        Runtime.Instantiate(fx1, spawn1, HitEffectSeconds);
        zombie.SetActive(false);
    }
}
