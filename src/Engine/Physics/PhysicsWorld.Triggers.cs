using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<TriggerPair> pairs = new();
    private static readonly ConcurrentDictionary<Type, bool> hearsStay = new();
    private readonly List<MovedBox> movedBoxes = new();

    /// <summary>
    /// After each step: every enabled trigger collider is tested against the shapes around it. A new overlap
    /// calls OnTriggerEnter on the trigger node's components, a continuing one OnTriggerStay, and one that
    /// ended (the other left, was deactivated, or the trigger was switched off) OnTriggerExit, once.
    /// Pairs of two static bodies are not reported. Two triggers report each other like any pair, so a moving
    /// trigger (a zombie: a kinematic body with a trigger box) is seen by a static one (a crosswalk), both ways.
    /// </summary>
    private void RunTriggers()
    {
        long stamp = StepCount;
        CollectMovedBoxes();
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.isTrigger || trigger.Shape is null || trigger.Body is null)
            {
                continue;
            }

            var shape = trigger.Shape;
            var triggerBody = trigger.Body.Jitter;
            var box = shape.WorldBoundingBox;
            var near = trigger.Near!;
            bool same = trigger.NearLayout == layoutVersion && Contains(trigger.NearBox, box) && !Touched(trigger.NearBox, trigger.Body);

            // the tree may give several shapes in another order as it rebalances: the old order stands only when
            // this pass changes nothing the order could show (every pair goes on as it was, and no stay is heard)
            if (!same || (CountMeeting(near, box) > 1 && (trigger.HearsStay || !Settled(trigger, shape, triggerBody, near, box))))
            {
                // a moving trigger asks for a little more room around it, so the next steps can keep the answer
                var reach = triggerBody.MotionType == MotionType.Static ? box : Widen(box, Reach(triggerBody));
                FindNear(triggerBody, reach, near);
                trigger.NearBox = reach;
                trigger.NearLayout = layoutVersion;
            }

            for (int k = 0; k < near.Count; k++)
            {
                if (JBoundingBox.Disjoint(near[k].Shape.WorldBoundingBox, box))
                {
                    continue;
                }

                var other = near[k].Shape;
                var otherCollider = near[k].Owner;
                var otherBody = other.RigidBody!;
                var pose = new PairPose(shape, other, triggerBody.Position, triggerBody.Orientation, otherBody.Position, otherBody.Orientation);
                int index = FindPair(trigger, otherCollider, near[k].Pair);

                // the overlap test is a function of the two shapes and poses alone: a pair that has not moved still overlaps
                if ((index < 0 || !pairs[index].Pose.Equals(pose)) &&
                    !NarrowPhase.Overlap(shape, other, pose.TriggerOrientation, pose.OtherOrientation, pose.TriggerPosition, pose.OtherPosition))
                {
                    continue;
                }

                if (index < 0)
                {
                    near[k] = near[k] with { Pair = pairs.Count };
                    pairs.Add(new TriggerPair(trigger, otherCollider, stamp, pose));
                    Deliver(trigger.Node, otherCollider.Node, TriggerEvent.Enter);
                }
                else if (pairs[index].Stamp != stamp)
                {
                    near[k] = near[k] with { Pair = index };
                    pairs[index] = pairs[index] with { Stamp = stamp, Pose = pose };

                    // a stay that no component of the node listens to would call only empty hooks
                    if (trigger.HearsStay)
                    {
                        Deliver(trigger.Node, otherCollider.Node, TriggerEvent.Stay);
                    }
                }
            }
        }

        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var pair = pairs[i];
            if (pair.Stamp != stamp)
            {
                pairs.RemoveAt(i);
                Deliver(pair.Trigger.Node, pair.Other.Node, TriggerEvent.Exit);
            }
        }
    }

    /// <summary>
    /// The shapes whose boxes meet the trigger's, in the order the tree gives them, less its own body's and, for a
    /// still trigger, the still ones. Later steps may take the same list without asking the tree while nothing
    /// could have changed it: the same still layout, the trigger's box inside the box asked about, and no other
    /// moving body's box came or went across that.
    /// </summary>
    private void FindNear(Jitter2.Dynamics.RigidBody triggerBody, in JBoundingBox box, List<NearShape> near)
    {
        near.Clear();
        var sink = new NearSink(this, near, triggerBody);
        world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>Every shape near the trigger overlaps it as it did, in a pair whose shapes and poses are the same bit for bit.</summary>
    private bool Settled(Collider trigger, RigidBodyShape shape, Jitter2.Dynamics.RigidBody triggerBody, List<NearShape> near, in JBoundingBox box)
    {
        for (int k = 0; k < near.Count; k++)
        {
            if (JBoundingBox.Disjoint(near[k].Shape.WorldBoundingBox, box))
            {
                continue;
            }

            var other = near[k].Shape;
            var otherBody = other.RigidBody!;
            int index = FindPair(trigger, near[k].Owner, near[k].Pair);
            if (index < 0 || !pairs[index].Pose.Equals(new PairPose(shape, other, triggerBody.Position, triggerBody.Orientation, otherBody.Position, otherBody.Orientation)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Boxes swept since the last trigger pass by the shapes of moving bodies (old and new box merged, per body).</summary>
    private void CollectMovedBoxes()
    {
        movedBoxes.Clear();
        for (int b = 0; b < movingBodies.Count; b++)
        {
            var colliders = movingBodies[b].Colliders;
            bool moved = false;
            JBoundingBox swept = default;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Shape is null)
                {
                    continue;
                }

                var now = c.Shape.WorldBoundingBox;
                if (c.SeenBoxValid && SameBox(now, c.SeenBox))
                {
                    continue;
                }

                var sweep = c.SeenBoxValid ? JBoundingBox.CreateMerged(now, c.SeenBox) : now;
                swept = moved ? JBoundingBox.CreateMerged(swept, sweep) : sweep;
                moved = true;
                c.SeenBox = now;
                c.SeenBoxValid = true;
            }

            if (moved)
            {
                movedBoxes.Add(new MovedBox(swept, movingBodies[b]));
            }
        }
    }

    /// <summary>A moving body other than the trigger's own swept a box across this one since the last pass (its own shapes are never near it).</summary>
    private bool Touched(in JBoundingBox box, PhysicsBody own)
    {
        for (int i = 0; i < movedBoxes.Count; i++)
        {
            if (movedBoxes[i].Body != own && !JBoundingBox.Disjoint(movedBoxes[i].Box, box))
            {
                return true;
            }
        }

        return false;
    }

    private static int CountMeeting(List<NearShape> near, in JBoundingBox box)
    {
        int count = 0;
        for (int k = 0; k < near.Count; k++)
        {
            if (!JBoundingBox.Disjoint(near[k].Shape.WorldBoundingBox, box))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Room asked for around a moving trigger: four steps of its speed, at least 10 cm.</summary>
    private static float Reach(Jitter2.Dynamics.RigidBody body) =>
        MathF.Max(0.1f, 4f * body.Velocity.Length() * StepTicks / GameTime.TicksPerSecond);

    private static JBoundingBox Widen(in JBoundingBox box, float by)
    {
        var margin = new JVector(by, by, by);
        return new JBoundingBox(box.Min - margin, box.Max + margin);
    }

    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    private static bool SameBox(in JBoundingBox a, in JBoundingBox b) => Same(a.Min, b.Min) && Same(a.Max, b.Max);

    private static bool Same(in JVector a, in JVector b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool Same(in JQuaternion a, in JQuaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>The pair's place in <see cref="pairs"/>, looked for first where it was last (exits move the ones after them).</summary>
    private int FindPair(Collider trigger, Collider other, int hint)
    {
        if ((uint)hint < (uint)pairs.Count && pairs[hint].Trigger == trigger && pairs[hint].Other == other)
        {
            return hint;
        }

        for (int i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Trigger == trigger && pairs[i].Other == other)
            {
                return i;
            }
        }

        return -1;
    }

    private static void Deliver(SceneNode triggerNode, SceneNode other, TriggerEvent kind)
    {
        if (!triggerNode.ActiveInHierarchy || triggerNode.IsRemovalPending)
        {
            return;
        }

        var components = triggerNode.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.HasAwoken)
            {
                continue;
            }

            switch (kind)
            {
                case TriggerEvent.Enter:
                    c.OnTriggerEnter(other);
                    break;
                case TriggerEvent.Stay:
                    c.OnTriggerStay(other);
                    break;
                default:
                    c.OnTriggerExit(other);
                    break;
            }

            // a hook may deactivate the trigger's own node: the rest of its components then hear nothing
            if (!triggerNode.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    private enum TriggerEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>A shape near a trigger, its collider, and where the pair of the two last stood in <see cref="pairs"/> (-1 for not yet).</summary>
    private readonly record struct MovedBox(JBoundingBox Box, PhysicsBody Body);

    internal readonly record struct NearShape(RigidBodyShape Shape, Collider Owner, int Pair);

    /// <summary>Takes the tree's hits for a trigger straight into its list, less its own body's shapes and, for a still trigger, the still ones.</summary>
    private readonly struct NearSink(PhysicsWorld physics, List<NearShape> near, Jitter2.Dynamics.RigidBody triggerBody) : ISink<IDynamicTreeProxy>
    {
        private readonly bool triggerStatic = triggerBody.MotionType == MotionType.Static;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape other && other.RigidBody is { } otherBody && otherBody != triggerBody &&
                !(triggerStatic && otherBody.MotionType == MotionType.Static) && physics.shapeOwners.TryGetValue(other, out var owner))
            {
                near.Add(new NearShape(other, owner, -1));
            }
        }
    }

    /// <summary>Whether any component of the node overrides <see cref="Component.OnTriggerStay"/>.</summary>
    private static bool HearsStay(SceneNode node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (hearsStay.GetOrAdd(components[i].GetType(), static type =>
                    type.GetMethod(nameof(Component.OnTriggerStay), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(SceneNode)])?
                        .DeclaringType != typeof(Component)))
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Stamp, PairPose Pose);

    /// <summary>The shapes and body poses a pair last overlapped at; equal bit for bit, the overlap test would say the same.</summary>
    private readonly struct PairPose(RigidBodyShape trigger, RigidBodyShape other, JVector triggerPosition, JQuaternion triggerOrientation, JVector otherPosition, JQuaternion otherOrientation)
        : IEquatable<PairPose>
    {
        public readonly RigidBodyShape Trigger = trigger;
        public readonly RigidBodyShape Other = other;
        public readonly JVector TriggerPosition = triggerPosition;
        public readonly JQuaternion TriggerOrientation = triggerOrientation;
        public readonly JVector OtherPosition = otherPosition;
        public readonly JQuaternion OtherOrientation = otherOrientation;

        public bool Equals(PairPose o) =>
            ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other) &&
            Same(TriggerPosition, o.TriggerPosition) && Same(OtherPosition, o.OtherPosition) &&
            Same(TriggerOrientation, o.TriggerOrientation) && Same(OtherOrientation, o.OtherOrientation);

        public override bool Equals(object? obj) => obj is PairPose o && Equals(o);

        public override int GetHashCode() => HashCode.Combine(Trigger, Other);

    }
}
