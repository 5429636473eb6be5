using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Records;

/// <summary>
/// How each active vehicle of a race stands on its course this frame: for the runner's frame lines and for
/// scripted checks that look for a vehicle stuck, off the road or flipping. Reads only; allocates nothing once
/// every vehicle has been seen.
/// </summary>
public sealed class VehicleReadout
{
    /// <summary>One vehicle: progress 0 at the start line to 1 at the finish (negative on the grid), speed in m/s, angles in degrees.</summary>
    public readonly record struct Reading(SceneNode Vehicle, bool IsPlayer, float Progress, float Speed, bool Airborne, float Pitch, float Roll, bool OnCourse);

    private readonly List<SceneNode> found = new();
    private readonly Dictionary<SceneNode, (RigidBody? Body, List<WheelCollider> Wheels)> parts = new();
    private readonly List<Reading> readings = new();

    /// <summary>The player's vehicle first, then the opponents (tagged "AI"), as of the last <see cref="Read"/>.</summary>
    public IReadOnlyList<Reading> Readings => readings;

    /// <summary>Reads every active vehicle; with no course (a menu) there are none.</summary>
    public void Read(GameRuntime runtime, RaceCourse? course)
    {
        readings.Clear();
        if (course is null)
        {
            return;
        }

        Collect(runtime, course, "Player", true);
        Collect(runtime, course, "AI", false);
    }

    /// <summary>Nose-up pitch and right-side-down roll of a node, degrees (roll ±180 on the roof).</summary>
    public static (float Pitch, float Roll) Attitude(SceneNode node)
    {
        var forward = node.Forward;
        var right = node.Right;
        float pitch = MathF.Atan2(forward.Y, MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z));
        float roll = MathF.Atan2(-right.Y, node.Up.Y);
        return (pitch * 180f / MathF.PI, roll * 180f / MathF.PI);
    }

    private void Collect(GameRuntime runtime, RaceCourse course, string tag, bool player)
    {
        runtime.ListActiveWithTag(tag, found);
        for (int i = 0; i < found.Count; i++)
        {
            var vehicle = found[i];
            if (!parts.TryGetValue(vehicle, out var p))
            {
                if (parts.Count > 256)
                {
                    // vehicles of scenes long unloaded
                    parts.Clear();
                }

                var wheels = new List<WheelCollider>();
                WheelDriveBase.CollectWheels(vehicle, wheels);
                p = (vehicle.GetComponent<RigidBody>(), wheels);
                parts[vehicle] = p;
            }

            bool airborne = p.Wheels.Count > 0;
            for (int w = 0; w < p.Wheels.Count && airborne; w++)
            {
                airborne = !p.Wheels[w].IsGrounded;
            }

            var (pitch, roll) = Attitude(vehicle);
            var position = vehicle.Position;
            float speed = p.Body?.Velocity.Length() ?? 0f;
            readings.Add(new Reading(vehicle, player, course.RaceProgress(position), speed, airborne, pitch, roll, course.OnCourse(position)));
        }
    }
}
