using System.Numerics;
using TorqueDash.Engine;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Drives each player vehicle on the test track in the headless host and prints its handling: speed after
/// 8 s of "drive" from standstill, stopping distance from speed, time over 200 m at 300 and 450 torque, and
/// how it lands the test jump with "drive" held against a release at the lip.
/// </summary>
public sealed class HandlingBench : IBench
{
    public static readonly string[] Vehicles = { "jeep", "monsterjeep", "boxtruck", "monsterboxtruck", "fiesta" };

    public string Name => "handling";

    public string Description => "per-vehicle speed, stopping, 200 m times and jump landings on the test track";

    public int Run(string[] args)
    {
        var content = GameAssembly.OpenContent();
        Console.WriteLine("| vehicle | speed after 8 s (m/s) | stop from speed (m, start speed) | 200 m at 300 (s) | 200 m at 450 (s) | jump, drive held | released at the lip | released 0.5 s after the lip |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var v in args.Length > 0 ? args : Vehicles)
        {
            var speed8 = Straight(content, v, 300f, 8.0, out _);
            var (stop, from, upright) = Stopping(content, v);
            Straight(content, v, 300f, 40.0, out var t300);
            Straight(content, v, 450f, 40.0, out var t450);
            var held = Jump(content, v, releaseAfter: double.PositiveInfinity);
            var atLip = Jump(content, v, releaseAfter: 0);
            var timed = Jump(content, v, releaseAfter: 0.5);
            Console.WriteLine($"| {v} | {speed8:F1} | {stop:F1} from {from:F1}{(upright ? "" : " FLIPPED")} | {t300:F2} | {t450:F2} | {held} | {atLip} | {timed} |");
        }

        return 0;
    }

    /// <summary>A test-track run with the vehicle placed at (x, 0, z) facing +z, braked, "drive" live.</summary>
    public static (HeadlessHost Host, SceneNode Car) Place(ContentLibrary content, string vehicle, float x, float z, float torque = 300f)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(content);
        host.Load("testTrack");
        host.Find("Jeep")!.SetActive(false);
        var template = content.GetPrefab("vehicle_" + vehicle);
        var car = host.Runtime.Instantiate(template, new Vector3(x, 1.2f, z), Quaternion.Identity);
        car.GetComponent<WheelDrive>()!.maxTorque = torque;
        host.StepSeconds(1.5); // settle on the springs
        host.Tap("start");
        return (host, car);
    }

    private static double Straight(ContentLibrary content, string vehicle, float torque, double seconds, out double time200)
    {
        var (host, car) = Place(content, vehicle, 0f, 0f, torque);
        float z0 = car.Position.Z;
        double t0 = host.Seconds;
        time200 = double.NaN;
        host.Press("drive");
        while (host.Seconds - t0 < seconds)
        {
            host.Step();
            if (double.IsNaN(time200) && car.Position.Z - z0 >= 200f)
            {
                time200 = host.Seconds - t0;
                if (seconds > 8.0)
                {
                    break;
                }
            }
        }

        return car.GetComponent<RigidBody>()!.Velocity.Length();
    }

    private static (double Distance, double From, bool Upright) Stopping(ContentLibrary content, string vehicle)
    {
        var (host, car) = Place(content, vehicle, 0f, 0f);
        host.Press("drive");
        var rb = car.GetComponent<RigidBody>()!;
        while (car.Position.Z < 250f && host.Seconds < 60)
        {
            host.Step();
        }

        double from = rb.Velocity.Length();
        float z = car.Position.Z;
        host.Release("drive");
        host.Step();
        double limit = host.Seconds + 20;
        while (rb.Velocity.Length() > 0.05f && host.Seconds < limit)
        {
            host.Step();
        }

        return (car.Position.Z - z, from, car.Up.Y > 0.9f);
    }

    /// <summary>How the vehicle lands the jump: "wheels", "side" or "roof", with the pitch it reached in the air.</summary>
    private static string Jump(ContentLibrary content, string vehicle, double releaseAfter)
    {
        var (host, car) = Place(content, vehicle, 30f, 0f);
        float lipZ = 80f + 12f * MathF.Cos(15f * MathF.PI / 180f);
        host.Press("drive");
        double lipTime = double.NaN;
        bool released = false;
        float launch = 0f;
        double minUp = 1;
        double end = host.Seconds + 30;
        while (host.Seconds < end)
        {
            host.Step();
            if (double.IsNaN(lipTime) && car.Position.Z >= lipZ)
            {
                lipTime = host.Seconds;
                launch = car.GetComponent<RigidBody>()!.Velocity.Length();
                end = host.Seconds + 6;
            }

            if (!double.IsNaN(lipTime))
            {
                if (!released && host.Seconds - lipTime >= releaseAfter)
                {
                    host.Release("drive");
                    released = true;
                }

                minUp = Math.Min(minUp, car.Up.Y);
            }
        }

        var up = car.Up.Y;
        string landing = up > 0.7f ? "wheels" : up < -0.3f ? "roof" : "side";
        return $"{landing} (at {launch:F1} m/s, lowest up {minUp:F2})";
    }
}
