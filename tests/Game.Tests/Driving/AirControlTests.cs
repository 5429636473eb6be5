using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Driving;

/// <summary>
/// "drive" in the air, on the test track's 15° jump with every vehicle: holding it turns the nose up, letting go turns
/// it down, neither flips a vehicle over, and letting go before the jump still lands on the wheels.
/// </summary>
public sealed class AirControlTests
{
    /// <summary>One run over the jump: "drive" held from the start, let go and pressed again at the given seconds after the lip.</summary>
    private sealed class JumpRun
    {
        private readonly HeadlessHost host;
        private readonly SceneNode car;
        private readonly float lipZ;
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
            host.Press("drive");
        }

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
            }

            throw new InvalidOperationException("the car never got there");
        }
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
        var (coast, gain) = PressAfterLettingGo(vehicle);
        Assert.True(gain >= 5f, $"a press gained {gain:F0}°/s");

        coast.RunTo(4);
        Assert.True(coast.LowestUp > 0.5f && coast.Upright, $"turned to {coast.LowestUp:F2} of upright");
    }

    // let go 0.4 s before the lip, then (or not) pressed again 0.2 s after it: the nose-up rate the press gained by 0.5 s
    private static (JumpRun Coast, float Gain) PressAfterLettingGo(string vehicle)
    {
        var coast = new JumpRun(vehicle);
        var pressed = new JumpRun(vehicle);
        foreach (var run in new[] { coast, pressed })
        {
            run.RunTo(-0.4);
            run.Hold(false);
            run.RunTo(0.2);
        }

        pressed.Hold(true);
        coast.RunTo(0.5);
        pressed.RunTo(0.5);
        return (coast, pressed.PitchRate - coast.PitchRate);
    }

    // the garage sells the monster jeep as the one that turns fastest in the air: a press after letting go lifts its nose most
    [Fact]
    public void The_monster_jeep_answers_a_press_in_the_air_most()
    {
        var gains = new Dictionary<string, float>();
        foreach (string vehicle in Vehicles())
        {
            gains[vehicle] = PressAfterLettingGo(vehicle).Gain;
        }

        Assert.True(gains.MaxBy(g => g.Value).Key == "monsterjeep", string.Join(", ", gains.Select(g => $"{g.Key} {g.Value:F0}°/s")));
    }
}
