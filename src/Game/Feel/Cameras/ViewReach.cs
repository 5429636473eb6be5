using System.Numerics;
using TorqueDash.Engine.Physics;

namespace TorqueDash.Game.Feel.Cameras;

/// <summary>
/// How far a view may stand from what it watches: a sphere is swept from a pivot by the vehicle to where the view
/// wants to be; scenery in the way brings the view in at once to just short of it, and once the way is clear it eases
/// back out, so it never enters the scenery and never jumps. Used by the race views and the replay viewer's cameras.
/// </summary>
public sealed class ViewReach
{
    /// <summary>Radius of the swept sphere, metres: how much room the view keeps from the scenery.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>The view never comes nearer to the pivot than this, metres.</summary>
    public float MinDistance { get; set; } = 1.5f;

    /// <summary>How fast the view moves back out once the way is clear, metres per second.</summary>
    public float EaseOut { get; set; } = 8f;

    private float distance = float.NaN;

    /// <summary>Forgets the eased distance: the next shot starts as far out as the way allows.</summary>
    public void Reset() => distance = float.NaN;

    /// <summary>Whether nothing solid stands between <paramref name="pivot"/> and <paramref name="wanted"/>.</summary>
    public bool Clear(PhysicsWorld physics, Vector3 pivot, Vector3 wanted) =>
        physics.SweepSphereThroughScenery(pivot, wanted, Radius) >= Vector3.Distance(pivot, wanted) - 0.01f;

    /// <summary>How far (m) from <paramref name="pivot"/> towards <paramref name="wanted"/> the view stands this frame.</summary>
    public float Distance(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float deltaTime)
    {
        float full = Vector3.Distance(pivot, wanted);
        float free = physics.SweepSphereThroughScenery(pivot, wanted, Radius);
        float target = Math.Clamp(free, MathF.Min(MinDistance, full), full);

        // pull in at once, so the view never enters the scenery; ease back out, so it doesn't jump
        distance = float.IsNaN(distance) || target < distance ? target : MathF.Min(target, distance + EaseOut * deltaTime);
        return distance;
    }

    /// <summary>Where the view stands this frame, on the way from <paramref name="pivot"/> to <paramref name="wanted"/>.</summary>
    public Vector3 Place(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float deltaTime)
    {
        float full = Vector3.Distance(pivot, wanted);
        float reach = Distance(physics, pivot, wanted, deltaTime);
        return full < 1e-5f ? wanted : pivot + (wanted - pivot) * (reach / full);
    }
}
