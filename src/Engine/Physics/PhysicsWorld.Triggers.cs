using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueDash.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<TriggerPair> pairs = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<JBoundingBox> movedBoxes = new();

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
            if (trigger.NearLayout != layoutVersion || !SameBox(box, trigger.NearBox) || Touched(box))
            {
                FindNear(trigger, shape, triggerBody, box, near);
            }

            for (int k = 0; k < near.Count; k++)
            {
                var other = near[k].Shape;
                var otherCollider = near[k].Owner;
                var otherBody = other.RigidBody!;
                var pose = new PairPose(shape, other, triggerBody.Position, triggerBody.Orientation, otherBody.Position, otherBody.Orientation);
                int index = FindPair(trigger, otherCollider);

                // the overlap test is a function of the two shapes and poses alone: a pair that has not moved still overlaps
                if ((index < 0 || !pairs[index].Pose.Equals(pose)) &&
                    !NarrowPhase.Overlap(shape, other, pose.TriggerOrientation, pose.OtherOrientation, pose.TriggerPosition, pose.OtherPosition))
                {
                    continue;
                }

                if (index < 0)
                {
                    pairs.Add(new TriggerPair(trigger, otherCollider, stamp, pose));
                    Deliver(trigger.Node, otherCollider.Node, TriggerEvent.Enter);
                }
                else if (pairs[index].Stamp != stamp)
                {
                    pairs[index] = pairs[index] with { Stamp = stamp, Pose = pose };
                    Deliver(trigger.Node, otherCollider.Node, TriggerEvent.Stay);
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
    /// still trigger, the still ones. The next step may take the same list without asking the tree when nothing
    /// could have changed it: the same still layout, the trigger's box the same, no moving box came or went across
    /// it, and at most one shape in it (the tree's order of several may change as it rebalances).
    /// </summary>
    private void FindNear(Collider trigger, RigidBodyShape shape, Jitter2.Dynamics.RigidBody triggerBody, in JBoundingBox box, List<NearShape> near)
    {
        bool triggerStatic = triggerBody.MotionType == MotionType.Static;
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        near.Clear();
        for (int k = 0; k < candidates.Count; k++)
        {
            if (candidates[k] is RigidBodyShape other && other.RigidBody is { } otherBody && otherBody != triggerBody &&
                !(triggerStatic && otherBody.MotionType == MotionType.Static) && shapeOwners.TryGetValue(other, out var owner))
            {
                near.Add(new NearShape(other, owner));
            }
        }

        trigger.NearBox = box;
        trigger.NearLayout = near.Count <= 1 ? layoutVersion : -1;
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
                movedBoxes.Add(swept);
            }
        }
    }

    private bool Touched(in JBoundingBox box)
    {
        for (int i = 0; i < movedBoxes.Count; i++)
        {
            if (!JBoundingBox.Disjoint(movedBoxes[i], box))
            {
                return true;
            }
        }

        return false;
    }

    private static bool SameBox(in JBoundingBox a, in JBoundingBox b) => Same(a.Min, b.Min) && Same(a.Max, b.Max);

    private static bool Same(in JVector a, in JVector b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool Same(in JQuaternion a, in JQuaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private int FindPair(Collider trigger, Collider other)
    {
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

    internal readonly record struct NearShape(RigidBodyShape Shape, Collider Owner);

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
