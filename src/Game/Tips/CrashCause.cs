using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tips;

/// <summary>
/// Sits on a vehicle's crash sensor, before its <c>Explosion</c>, and notes what the sensor met and how the vehicle
/// lay at that moment, so the crash can say why. Reads only.
/// </summary>
public sealed class CrashCause : Component
{
    /// <summary>Why a crash sensor met the ground.</summary>
    public enum Kind
    {
        /// <summary>Nothing met yet.</summary>
        None,

        /// <summary>The roof went into a beam or trunk hanging over a jump.</summary>
        Overhead,

        /// <summary>The vehicle lay on its side or roof.</summary>
        Flipped,

        /// <summary>The vehicle came down steeply nose or tail first.</summary>
        NoseFirst,

        /// <summary>Anything else tagged "ground".</summary>
        Ground,
    }

    /// <summary>Name the courses give the beam or trunk over a jump.</summary>
    public const string OverheadName = "trunk";

    /// <summary>Pitch beyond which a vehicle counts as coming down nose or tail first, degrees.</summary>
    public float steepPitch = 45f;

    public Kind Last { get; private set; }

    protected override void Start() => Last = Kind.None;

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag != "ground")
        {
            return;
        }

        var vehicle = Node.Parent ?? Node;
        var (pitch, _) = VehicleReadout.Attitude(vehicle);
        Last = other.Name == OverheadName ? Kind.Overhead
            : vehicle.Up.Y < 0.5f ? Kind.Flipped
            : MathF.Abs(pitch) > steepPitch ? Kind.NoseFirst
            : Kind.Ground;
    }
}
