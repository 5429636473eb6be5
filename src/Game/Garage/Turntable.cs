using System.Numerics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Garage;

/// <summary>Turns the showroom platform (and the vehicles on it) about the vertical axis.</summary>
public sealed class Turntable : Component
{
    /// <summary>Turning speed, in degrees per second; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 20f;

    protected override void Update()
    {
        float radians = degreesPerSecond * (MathF.PI / 180f) * Time.DeltaTime;
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians));
    }
}
