using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Driving;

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
        if (args.Length >= 2 && args[0] == "--trace")
        {
            // tuning aid: pitch through the jump, e.g. "--trace jeep 0.5" (release after the lip; "held" never)
            double after = args.Length > 2 && args[2] != "held" ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : double.PositiveInfinity;
            Console.WriteLine(Jump(content, args[1], after, trace: true));
            return 0;
        }

        if (args.Length >= 1 && args[0] == "--landings")
        {
            // tuning aid: how each timing of "drive" over the jump lands, e.g. "--landings jeep fiesta"
            foreach (var v in args.Length > 1 ? args[1..] : Vehicles)
            {
                Landings(content, v);
            }

            return 0;
        }

        Console.WriteLine("| vehicle | speed after 8 s (m/s) | stop from speed (m, start speed) | 200 m at 300 (s) | 200 m at 450 (s) | jump, drive held | released at the lip | released 0.5 s after the lip | releases that land on the wheels (s after the lip) | in the air, nose-up °/s gained from 0.2 to 0.5 s after the lip: held / let go at 0.2 s / let go before the lip, pressed at 0.2 s |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var v in args.Length > 0 ? args : Vehicles)
        {
            var speed8 = Straight(content, v, 300f, 8.0, out _);
            var (stop, from, upright) = Stopping(content, v);
            Straight(content, v, 300f, 40.0, out var t300);
            Straight(content, v, 450f, 40.0, out var t450);
            var held = Jump(content, v, releaseAfter: double.PositiveInfinity);
            var atLip = Jump(content, v, releaseAfter: 0);
            var timed = Jump(content, v, releaseAfter: 0.5);
            Console.WriteLine($"| {v} | {speed8:F1} | {stop:F1} from {from:F1}{(upright ? "" : " FLIPPED")} | {t300:F2} | {t450:F2} | {held} | {atLip} | {timed} | {SafeReleases(content, v)} | {AirControl(content, v)} |");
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

    /// <summary>
    /// What "drive" does in the air, in degrees a second of nose-up pitch rate gained from 0.2 s to 0.5 s after the
    /// lip (all wheels off the ground): held through, let go at 0.2 s, and pressed at 0.2 s after a release 0.4 s
    /// before the lip.
    /// </summary>
    private static string AirControl(ContentLibrary content, string vehicle)
    {
        double Gain(double releaseAfter, double pressAgain)
        {
            double from = double.NaN, to = double.NaN;
            Jump(content, vehicle, releaseAfter, pressAgainAfter: pressAgain, onFlight: (t, car) =>
            {
                var local = Vector3.Transform(car.GetComponent<RigidBody>()!.AngularVelocity, Quaternion.Inverse(car.Rotation));
                double rate = -local.X * 180.0 / Math.PI;
                from = double.IsNaN(from) && t >= 0.2 ? rate : from;
                to = double.IsNaN(to) && t >= 0.5 ? rate : to;
            });
            return to - from;
        }

        return $"{Gain(double.PositiveInfinity, double.NaN):+0;-0} / {Gain(0.2, double.NaN):+0;-0} / {Gain(-0.4, 0.2):+0;-0}";
    }

    /// <summary>The landing of drive held through, of a release at each tenth from 0.4 s before the lip to 1 s after it,
    /// of a 0.2 s brake tap with drive held, and of a press after letting go 0.4 s before the lip or 0.1 s after it.</summary>
    private static void Landings(ContentLibrary content, string vehicle)
    {
        Console.WriteLine($"{vehicle} held: {Jump(content, vehicle, double.PositiveInfinity)}");
        for (int i = -4; i <= 10; i++)
        {
            Console.WriteLine($"{vehicle} let go at {i / 10.0:F1}: {Jump(content, vehicle, i / 10.0)}");
        }

        for (int i = 2; i <= 12; i++)
        {
            Console.WriteLine($"{vehicle} 0.2 s tap at {i / 10.0:F1}: {Jump(content, vehicle, i / 10.0, pressAgainAfter: i / 10.0 + 0.2)}");
        }

        foreach (var release in new[] { -0.4, 0.1 })
        {
            for (int i = 0; i <= 8; i += 2)
            {
                Console.WriteLine($"{vehicle} let go at {release:F1}, pressed at {i / 10.0:F1}: {Jump(content, vehicle, release, pressAgainAfter: i / 10.0)}");
            }
        }
    }

    /// <summary>Release times from 0.4 s before the lip to 0.8 s after it, in 0.1 s steps, that land upright without turning over or touching the roof.</summary>
    private static string SafeReleases(ContentLibrary content, string vehicle)
    {
        var safe = new List<string>();
        for (int i = -4; i <= 8; i++)
        {
            if (Jump(content, vehicle, i / 10.0).StartsWith("wheels (", StringComparison.Ordinal))
            {
                safe.Add((i / 10.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return safe.Count == 0 ? "none" : string.Join(" ", safe);
    }

    /// <summary>
    /// How the vehicle lands the jump: "wheels", "side", "roof", or "flipped" when it went past upside down in the
    /// air or on landing and came back onto its wheels ("roof touched" when the crash sensor met the ground, which
    /// is a crash in a race); with the launch speed, the pitch and sinking speed at the first touch, and the lowest
    /// its up axis pointed. A negative release time lets go that long before the car reaches the lip.
    /// </summary>
    private static string Jump(ContentLibrary content, string vehicle, double releaseAfter, bool trace = false, Action<double, SceneNode>? onFlight = null, double pressAgainAfter = double.NaN)
    {
        var (host, car) = Place(content, vehicle, 30f, 0f);
        var probe = car.Find("CrashSensor")!.AddComponent(new CrashProbe());
        float lipZ = LipZ(host);
        host.Press("drive");
        double lipTime = double.NaN;
        bool released = false;
        float launch = 0f;
        double minUp = 1;
        float touchdown = float.NaN;
        float pitch = 0f;
        float fallSpeed = 0f;
        float impact = 0f;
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

            if (!released && releaseAfter < 0 && double.IsNaN(lipTime))
            {
                var vz = car.GetComponent<RigidBody>()!.Velocity.Z;
                if (vz > 1f && (lipZ - car.Position.Z) / vz <= -releaseAfter)
                {
                    host.Release("drive");
                    released = true;
                }
            }

            if (!double.IsNaN(lipTime))
            {
                if (!released && host.Seconds - lipTime >= releaseAfter)
                {
                    host.Release("drive");
                    released = true;
                }

                if (released && host.Seconds - lipTime >= pressAgainAfter)
                {
                    host.Press("drive");
                    pressAgainAfter = double.NaN;
                }

                onFlight?.Invoke(host.Seconds - lipTime, car);
                minUp = Math.Min(minUp, car.Up.Y);
                float vy = car.GetComponent<RigidBody>()!.Velocity.Y;
                if (float.IsNaN(touchdown) && host.Seconds - lipTime > 0.3 && (vy - fallSpeed > 1f || Touching(car)))
                {
                    touchdown = pitch;
                    impact = -fallSpeed;
                }

                fallSpeed = vy;
                pitch = MathF.Atan2(car.Forward.Y, car.Forward.Z) * 180f / MathF.PI;
            }

            if (trace && car.Position.Z > lipZ - 15f && host.Runtime.Time.FrameCount % 3 == 0)
            {
                Trace(host, car, lipTime);
            }
        }

        var up = car.Up.Y;
        string landing = up < -0.3f ? "roof" : up <= 0.7f ? "side" : minUp < -0.3 ? "flipped" : "wheels";
        if (probe.Hit && landing != "roof")
        {
            landing += ", roof touched";
        }

        return $"{landing} (at {launch:F1} m/s, lands {touchdown:F0}° nose-up at {impact:F1} m/s down, lowest up {minUp:F2})";
    }

    /// <summary>Any wheel on the ground.</summary>
    private static bool Touching(SceneNode car)
    {
        foreach (var name in wheelNames)
        {
            if (car.Find(name)!.GetComponent<WheelCollider>()!.IsGrounded)
            {
                return true;
            }
        }

        return false;
    }

    private static readonly string[] wheelNames = { "a0l", "a0r", "a1l", "a1r" };

    private static void Trace(HeadlessHost host, SceneNode car, double lipTime)
    {
        var rb = car.GetComponent<RigidBody>()!;
        var local = Vector3.Transform(rb.AngularVelocity, Quaternion.Inverse(car.Rotation));
        var grounded = "";
        var spins = "";
        foreach (var name in new[] { "a0l", "a1l" })
        {
            var w = car.Find(name)!.GetComponent<WheelCollider>()!;
            grounded += w.IsGrounded ? "G" : "-";
            spins += $" {w.SpinVelocity,6:F0}";
        }

        double t = double.IsNaN(lipTime) ? 0 : host.Seconds - lipTime;
        float pitch = MathF.Asin(Math.Clamp(car.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
        Console.WriteLine($"t {t,5:F2} z {car.Position.Z,6:F1} y {car.Position.Y,5:F2} vy {rb.Velocity.Y,6:F2} pitch {pitch,6:F1} rate {-local.X,6:F2} {grounded}{spins}");
    }

    /// <summary>Where the jump leaves the ground: the far top edge of its last ramp box.</summary>
    private static float LipZ(HeadlessHost host)
    {
        var jump = host.Find("Jump")!;
        var last = jump.Children[^1];
        var box = last.GetComponent<BoxCollider>()!;
        return Vector3.Transform(new Vector3(0, box.size.Y / 2, box.size.Z / 2), last.WorldMatrix).Z;
    }

    /// <summary>Sees what the game's crash sensor sees: the roof box touching the ground.</summary>
    private sealed class CrashProbe : Component
    {
        public bool Hit { get; private set; }

        protected internal override void OnTriggerEnter(SceneNode other) => Hit |= other.Tag == "ground";
    }
}
