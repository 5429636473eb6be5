using System.Numerics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Feel.Cameras;

/// <summary>
/// Keeps a race view out of solid scenery: each frame a sphere is swept from a point above the followed vehicle to
/// where the view is authored (its local position in the rig); when embankments, dividers, trunks or buildings are
/// in the way the view comes in to just short of them, and eases back out once they are not. Sits on a view node
/// (Near, Far) of a rig that follows its vehicle (<see cref="Follow"/> on the parent); the rule is <see cref="ViewReach"/>.
/// </summary>
public sealed class CameraClearance : Component
{
    /// <summary>Radius of the swept sphere, metres: how much room the view keeps from the scenery.</summary>
    public float radius = 0.35f;

    /// <summary>Height above the vehicle's origin the sweep starts from, metres.</summary>
    public float pivotHeight = 1.2f;

    /// <summary>The view never comes nearer to the pivot than this, metres.</summary>
    public float minDistance = 1.5f;

    /// <summary>How fast the view moves back out once the way is clear, metres per second.</summary>
    public float easeOut = 8f;

    private readonly ViewReach reach = new();
    private Vector3 authored;

    protected override void Start()
    {
        authored = Node.LocalPosition;
        reach.Radius = radius;
        reach.MinDistance = minDistance;
        reach.EaseOut = easeOut;
    }

    protected override void Update()
    {
        var rig = Node.Parent!;
        var pivotLocal = new Vector3(0, pivotHeight, 0);
        var offset = authored - pivotLocal;
        var pivot = rig.Position + Vector3.Transform(pivotLocal, rig.Rotation);
        var wanted = rig.Position + Vector3.Transform(authored, rig.Rotation);
        float distance = reach.Distance(Runtime.Physics, pivot, wanted, Runtime.Time.DeltaTime);
        Node.LocalPosition = pivotLocal + offset * (distance / offset.Length());
    }
}
