using System.Numerics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Driving;

/// <summary>Moves this node straight towards the target at no more than <see cref="speed"/> units per second.</summary>
public sealed class Mo : Component
{
    /// <summary>Largest distance moved per second, metres.</summary>
    public float speed = 1f;

    public SceneNode target = null!;

    /// <summary>Moves by at most <paramref name="maxDistance"/>, landing exactly on the target when it is nearer.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + delta / distance * maxDistance;
    }

    protected override void Update()
    {
        Node.Position = MoveTowards(Node.Position, target.Position, speed * Time.DeltaTime);
    }
}
