using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Driving;

/// <summary>
/// "drive" in the air, on the test track's 15° jump with every vehicle: holding it turns the nose up, letting go turns
/// it down, neither flips a vehicle over, letting go before the jump still lands on the wheels, and the moment of a
/// tap decides how a landing goes.
/// </summary>
public sealed class AirControlTests
{
    /// <summary>One run over the jump: "drive" held from the start, let go and pressed again at the given seconds after the lip.</summary>
    private sealed class JumpRun
    {
        private readonly HeadlessHost host;
        private readonly SceneNode car;
        private readonly float lipZ;
        private readonly RoofProbe roof;
        private double lipTime = double.NaN;

        public JumpRun(string vehicle)
        {
            var content = GameAssembly.OpenContent();
            SharedState.ResetAll();
            host = new HeadlessHost(content);
            host.Load("testTrack");
            host.Find("Jeep")!.SetActive(false);
            car = host.Runtime.Instantiate(content.GetPrefab("vehicle_" + vehicle), new Vector3(30f, 1.2f, 0f), Quaternion.Identity);
            host.StepSeconds(1.5);
            host.Tap("start");
            var last = host.Find("Jump")!.Children[^1];
            var box = last.GetComponent<BoxCollider>()!;
            lipZ = Vector3.Transform(new Vector3(0, box.size.Y / 2, box.size.Z / 2), last.WorldMatrix).Z;
            roof = car.Find("CrashSensor")!.AddComponent(new RoofProbe());
            host.Press("drive");
        }

        /// <summary>Nose-up pitch, degrees from level, when a wheel first met the ground again; NaN before that.</summary>
        public float TouchPitch { get; private set; } = float.NaN;

        /// <summary>Upright after the landing, never turned past 60° from upright, and the roof never met the ground (a crash in a race).</summary>
        public bool OnWheels => Upright && LowestUp > 0.5f && !roof.Hit;

        /// <summary>Where it landed and how, for a failure message.</summary>
        public string Landing => $"touched at {TouchPitch:F0}° nose-up, lowest up {LowestUp:F2}{(roof.Hit ? ", roof hit" : "")}{(Upright ? "" : ", not upright")}";

        /// <summary>The lowest the car's up axis pointed while flying and landing.</summary>
        public float LowestUp { get; private set; } = 1f;

        /// <summary>Seconds since the lip; NaN before it.</summary>
        public double SinceLip => host.Seconds - lipTime;

        /// <summary>Nose-up pitch rate, degrees a second.</summary>
        public float PitchRate => -Vector3.Transform(car.GetComponent<RigidBody>()!.AngularVelocity, Quaternion.Inverse(car.Rotation)).X * 180f / MathF.PI;

        public bool Upright => car.Up.Y > 0.7f;

        public void Hold(bool drive)
        {
            if (drive)
            {
                host.Press("drive");
            }
            else
            {
                host.Release("drive");
            }
        }

        /// <summary>Steps until <paramref name="seconds"/> after the lip (a negative value: that long before the car reaches it).</summary>
        public void RunTo(double seconds)
        {
            for (int i = 0; i < 60 * 30; i++)
            {
                if (!double.IsNaN(lipTime) && SinceLip >= seconds)
                {
                    return;
                }

                var v = car.GetComponent<RigidBody>()!.Velocity.Z;
                if (double.IsNaN(lipTime) && seconds < 0 && v > 1f && (lipZ - car.Position.Z) / v <= -seconds)
                {
                    return;
                }

                host.Step();
                if (double.IsNaN(lipTime) && car.Position.Z >= lipZ)
                {
                    lipTime = host.Seconds;
                }

                LowestUp = MathF.Min(LowestUp, car.Up.Y);
                if (float.IsNaN(TouchPitch) && SinceLip > 0.3 && AnyWheelDown())
                {
                    TouchPitch = MathF.Atan2(car.Forward.Y, car.Forward.Z) * 180f / MathF.PI;
                }
            }

            throw new InvalidOperationException("the car never got there");
        }

        private bool AnyWheelDown()
        {
            foreach (var name in new[] { "a0l", "a0r", "a1l", "a1r" })
            {
                var wheel = car.Find(name)!.GetComponent<WheelCollider>()!;
                if (wheel.IsGrounded)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>What the race's crash sensor would see: the roof box touching the ground.</summary>
    private sealed class RoofProbe : Component
    {
        public bool Hit { get; private set; }

        protected internal override void OnTriggerEnter(SceneNode other) => Hit |= other.Tag == "ground";
    }

    public static TheoryData<string> Vehicles() => VehiclePhysicsTests.Vehicles();

    // from 0.2 s after the lip (every wheel off the ground), the next 0.3 s with "drive" held and with it let go
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void In_the_air_holding_drive_turns_the_nose_up_and_letting_go_turns_it_down(string vehicle)
    {
        float Gain(bool hold)
        {
            var run = new JumpRun(vehicle);
            run.RunTo(0.2);
            float from = run.PitchRate;
            run.Hold(hold);
            run.RunTo(0.5);
            return run.PitchRate - from;
        }

        float held = Gain(true);
        float lifted = Gain(false);
        Assert.True(held >= 0f, $"held: {held:F0}°/s nose-up gained");
        Assert.True(lifted <= -10f, $"let go: {lifted:F0}°/s nose-up gained");
        Assert.True(held - lifted >= 20f, $"held {held:F0}°/s against let go {lifted:F0}°/s");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Drive_held_through_the_jump_lands_on_the_wheels_without_going_over(string vehicle)
    {
        var run = new JumpRun(vehicle);
        run.RunTo(4);
        Assert.True(run.LowestUp > 0.3f, $"turned to {run.LowestUp:F2} of upright");
        Assert.True(run.Upright);
    }

    // letting go before the jump stays the safe way over it; pressing again in the air lifts a dipping nose
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Let_go_before_the_lip_lands_on_the_wheels_and_a_press_in_the_air_lifts_the_nose(string vehicle)
    {
        float gain = PressAfterLettingGo(vehicle);
        Assert.True(gain >= 5f, $"a press gained {gain:F0}°/s");

        var coast = new JumpRun(vehicle);
        coast.RunTo(-0.4);
        coast.Hold(false);
        coast.RunTo(4);
        Assert.True(coast.LowestUp > 0.5f && coast.Upright, $"turned to {coast.LowestUp:F2} of upright");
    }

    // let go 0.4 s before the lip, then (or not) pressed again 0.2 s after it: the nose-up rate the press gained by 0.5 s.
    // One run at a time: the drive flags are the process's, so a second run alive at once would drive the first.
    private static float PressAfterLettingGo(string vehicle)
    {
        float RateAtHalfASecond(bool press)
        {
            var run = new JumpRun(vehicle);
            run.RunTo(-0.4);
            run.Hold(false);
            run.RunTo(0.2);
            run.Hold(press);
            run.RunTo(0.5);
            return run.PitchRate;
        }

        float coasting = RateAtHalfASecond(false);
        return RateAtHalfASecond(true) - coasting;
    }

    // the garage sells the monster jeep as the one that turns fastest in the air: a press after letting go lifts its nose most
    [Fact]
    public void The_monster_jeep_answers_a_press_in_the_air_most()
    {
        var gains = new Dictionary<string, float>();
        foreach (string vehicle in Vehicles())
        {
            gains[vehicle] = PressAfterLettingGo(vehicle);
        }

        Assert.True(gains.MaxBy(g => g.Value).Key == "monsterjeep", string.Join(", ", gains.Select(g => $"{g.Key} {g.Value:F0}°/s")));
    }

    // a late lift costs a nose-first landing, never a roll over the nose: letting go anywhere from 0.4 s before the lip
    // to 0.8 s after it, with the wheels spun up to their limit in the air, lands on the wheels
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Letting_go_anywhere_around_the_lip_lands_on_the_wheels(string vehicle)
    {
        var bad = new List<string>();
        for (int tenth = -4; tenth <= 8; tenth++)
        {
            var run = new JumpRun(vehicle);
            run.RunTo(tenth / 10.0);
            run.Hold(false);
            run.RunTo(4);
            if (!run.OnWheels)
            {
                bad.Add($"let go at {tenth / 10.0:F1} s: {run.Landing}");
            }
        }

        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    // the moment decides: held on, the nose comes down high (rear wheels first); let go before the lip, it comes down
    // nose-first along its path; one input at the right moment in the air (a 0.2 s brake tap, or a press) sets it level
    [Theory]
    [InlineData("jeep", true, 1.1)]
    [InlineData("monsterjeep", true, 0.6)]
    [InlineData("monsterboxtruck", true, 0.6)]
    [InlineData("jeep", false, 0.2)]
    [InlineData("monsterjeep", false, 0.6)]
    [InlineData("monsterboxtruck", false, 0.6)]
    [InlineData("fiesta", false, 0.0)]
    public void One_input_at_the_right_moment_in_the_air_sets_the_landing_level(string vehicle, bool heldOn, double at)
    {
        var untouched = Fly(vehicle, heldOn, double.NaN);
        Assert.True(heldOn ? untouched.TouchPitch >= 10f : untouched.TouchPitch <= -15f, $"{(heldOn ? "held on" : "let go")}: {untouched.Landing}");
        var timed = Fly(vehicle, heldOn, at);
        Assert.True(MathF.Abs(timed.TouchPitch) <= 6f && timed.OnWheels, $"{(heldOn ? "tapped" : "pressed")} at {at:F1} s: {timed.Landing}");
    }

    // held from the start (or let go 0.4 s before the lip), and at the given seconds after the lip a 0.2 s brake tap (or a press)
    private static JumpRun Fly(string vehicle, bool heldOn, double at)
    {
        var run = new JumpRun(vehicle);
        if (!heldOn)
        {
            run.RunTo(-0.4);
            run.Hold(false);
        }

        if (!double.IsNaN(at))
        {
            run.RunTo(at);
            run.Hold(!heldOn);
            if (heldOn)
            {
                run.RunTo(at + 0.2);
                run.Hold(true);
            }
        }

        run.RunTo(4);
        return run;
    }
}
