using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TorqueDash.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<TriggerPair> pairs = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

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
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.isTrigger || trigger.Shape is null || trigger.Body is null)
            {
                continue;
            }

            var shape = trigger.Shape;
            var triggerBody = trigger.Body.Jitter;
            candidates.Clear();
            var box = shape.WorldBoundingBox;
            world.DynamicTree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape other || other.RigidBody is null || other.RigidBody == triggerBody ||
                    !shapeOwners.TryGetValue(other, out var otherCollider))
                {
                    continue;
                }

                var otherBody = other.RigidBody;
                if (triggerBody.MotionType == MotionType.Static && otherBody.MotionType == MotionType.Static)
                {
                    continue;
                }

                var ta = triggerBody.Orientation;
                var tb = otherBody.Orientation;
                var pa = triggerBody.Position;
                var pb = otherBody.Position;
                if (!NarrowPhase.Overlap(shape, other, ta, tb, pa, pb))
                {
                    continue;
                }

                int index = FindPair(trigger, otherCollider);
                if (index < 0)
                {
                    pairs.Add(new TriggerPair(trigger, otherCollider, stamp));
                    Deliver(trigger.Node, otherCollider.Node, TriggerEvent.Enter);
                }
                else if (pairs[index].Stamp != stamp)
                {
                    pairs[index] = pairs[index] with { Stamp = stamp };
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

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Stamp);
}
