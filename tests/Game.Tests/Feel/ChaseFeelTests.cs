/*
 * Measures what ChaseFeel adds to the race camera: an offset that trails, a wider field of view, a
 * shake on landing and a downward tip in flight. Chase builds the vehicle and the camera rig and
 * steps one frame; the tests then drive or drop the vehicle and keep the peaks they see from frame
 * to frame. These peaks pass quickly, so a single reading at the end would miss them.
 */
using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Feel.Cameras;
using TorqueDash.Game.Opponents;

namespace TorqueDash.Game.Tests.Feel;

/// <summary>The race view's feel on a shipped vehicle and the shipped chase rig.</summary>
public sealed class ChaseFeelTests
{
    private sealed class Chase
    {
        public Chase(string? reducedMotion = null, float height = 0f)
        {
            // At height 0 the root is 0.5 m up, which puts the jeep's tyres on the ground; height
            // is the extra drop.
            Rig = new FeelRig("ai_jeep", new Vector3(0, 0.5f + height, 0));
            if (reducedMotion is not null)
            {
                // The setting is stored before the camera rig exists, so ChaseFeel finds it
                // however early it reads it.
                Rig.Host.Services.SaveStore.Table("settings").SetText("reducedMotion", reducedMotion);
            }

            var content = GameAssembly.OpenContent();
            var chase = Rig.Host.Runtime.Instantiate(content.GetPrefab("race_chasecam"), Vector3.Zero, Quaternion.Identity);
            chase.AddComponent(new Follow { target = Rig.Car });
            Camera = chase.Find("Near")!.GetComponent<Camera>()!;
            Feel = chase.Find("Near")!.GetComponent<ChaseFeel>()!;
            Rig.Host.Step();
        }

        public FeelRig Rig { get; }

        public Camera Camera { get; }

        public ChaseFeel Feel { get; }

        /// <summary>
        /// The vehicle is an ai_ prefab, so the opponent's flags move it. The brake is always the
        /// opposite of drive, so switching drive off stops the vehicle instead of letting it roll.
        /// </summary>
        public void Drive(bool on)
        {
            AIController.AIdrive = on;
            AIController.AIbrake = !on;
        }
    }

    [Fact]
    public void The_view_trails_as_the_vehicle_pulls_away_widens_with_speed_and_settles_at_rest_while_the_rig_stays_on_it()
    {
        var chase = new Chase();
        chase.Rig.Host.StepSeconds(1);
        Assert.InRange(chase.Camera.FeelFieldOfView, -0.01f, 0.01f);

        chase.Drive(true);
        float trail = 0f;
        for (int i = 0; i < 120; i++)
        {
            chase.Rig.Host.Step();
            trail = MathF.Min(trail, chase.Camera.FeelOffset.Z);
            // The camera's parent sits exactly on the vehicle in every frame, so all of the
            // trailing must come from FeelOffset.
            Assert.Equal(chase.Rig.Car.Position, chase.Camera.Node.Parent!.Position);
        }

        chase.Rig.Host.StepSeconds(8);
        Assert.True(trail < -0.1f && trail >= -chase.Feel.maxLag, $"trailed {trail:F2} m pulling away");
        Assert.True(chase.Camera.FeelFieldOfView > 3f, $"widened {chase.Camera.FeelFieldOfView:F1} degrees at {chase.Rig.Speed:F0} m/s");
        Assert.True(chase.Camera.ViewFieldOfView <= chase.Camera.fieldOfView + chase.Feel.widen);

        chase.Drive(false);
        chase.Rig.Host.StepSeconds(8);
        Assert.True(chase.Camera.FeelOffset.Length() < 0.05f, $"at rest the view is back in place, {chase.Camera.FeelOffset.Length():F2} m off");
        Assert.True(chase.Camera.FeelFieldOfView < 0.5f);
    }

    /// <summary>
    /// A setting that was never written, the null case, must act like "off".
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("off", true)]
    [InlineData("on", false)]
    public void A_hard_landing_shakes_the_view_unless_motion_is_reduced_and_flight_tips_it_down(string? reducedMotion, bool shakes)
    {
        var chase = new Chase(reducedMotion, height: 5f);
        float shake = 0f, down = 0f;
        for (int i = 0; i < 120; i++)
        {
            chase.Rig.Host.Step();
            shake = MathF.Max(shake, chase.Feel.Shaking);
            // The result is positive when the view points lower than its node. With Y values of
            // -0.15 and -0.10 the difference is 0.05, about 2.9 degrees, which would pass the
            // limit of 2.
            down = MathF.Max(down, MathF.Asin(-chase.Camera.ViewForward.Y + chase.Camera.Node.Forward.Y) * 180f / MathF.PI);
        }

        Assert.Equal(shakes, shake > 0.05f);
        Assert.True(down > 2f, $"tipped down {down:F1} degrees in flight");
        chase.Rig.Host.StepSeconds(3);
        // The shake must end at exactly zero, not just fade to a small value.
        Assert.Equal(0f, chase.Feel.Shaking);
    }
}
