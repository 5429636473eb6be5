using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TorqueDash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? sceneryOnly;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> (m) from <paramref name="from"/> towards <paramref name="to"/> against
    /// the scenery: solid colliders of static bodies (roads, kerbs, dividers, trunks, buildings), never vehicles or triggers.
    /// Returns how far (m) the sphere's centre gets before the first touch, the whole distance when nothing is in the way,
    /// and 0 when it starts inside the scenery. Main thread; allocates nothing after the first call.
    /// </summary>
    public float SweepSphereThroughScenery(Vector3 from, Vector3 to, float radius)
    {
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-5f)
        {
            return 0f;
        }

        sceneryOnly ??= IsScenery;
        var position = from.ToJ();
        var direction = (delta / length).ToJ();
        bool hit = world.DynamicTree.SweepCastSphere(radius, position, direction, length, sceneryOnly, null,
            out _, out _, out _, out _, out float lambda);
        return hit ? Math.Clamp(lambda, 0f, length) : length;
    }

    private bool IsScenery(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody is { MotionType: MotionType.Static } && !IsTrigger(s);
}
