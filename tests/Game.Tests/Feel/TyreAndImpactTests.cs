/*
 * Listens for the sounds of tyres and impacts on a jeep driven by the static player flags. The
 * screech is a lasting voice, so its gain is traced frame by frame; the thump and the crunch are
 * single clips, looked up by name in the audio's list of played sounds. Each rig starts a new
 * host, so that list holds only what happened in the current run.
 */
using System.Numerics;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Feel;

public sealed class TyreAndImpactTests
{
    [Fact]
    public void Tyres_are_quiet_while_rolling_and_screech_when_the_brakes_lock_at_speed()
    {
        var rig = new FeelRig("vehicle_jeep");
        rig.Host.StepSeconds(1);
        PlayerController.brake = false;
        PlayerController.drive = true;
        var pull = rig.Run(7, VoiceKind.Tyres);
        float speed = rig.Speed;
        PlayerController.brake = true;
        PlayerController.drive = false;
        var stop = rig.Run(3, VoiceKind.Tyres);

        // The first 120 frames are left out, so slip while pulling away isn't judged as rolling.
        Assert.True(pull.Skip(120).Max(t => t.Voice.Gain) < 0.05f, "rolling tyres should stay quiet");
        // Only the first 20 frames after braking count, while the jeep is still fast.
        Assert.True(stop.Take(20).Max(t => t.Voice.Gain) > 0.3f, $"locking the brakes at {speed:F0} m/s should screech");
        Assert.True(stop[^1].Voice.Gain < 0.01f, "a stopped vehicle is silent");
    }

    [Fact]
    public void The_landing_thump_is_louder_the_harder_the_landing_and_settling_is_not_one_and_a_bounce_is_softer()
    {
        // Drops a new jeep and returns the volume of its first thump, or 0 if there was none, so a
        // landing without a sound can be compared like the others.
        float Thump(float height)
        {
            var rig = new FeelRig("vehicle_jeep", new Vector3(0, 0.5f + height, 0));
            rig.Host.StepSeconds(3);
            var thumps = rig.Host.Audio.Played.Where(p => p.Clip == "thump").ToList();
            // a hard drop may bounce: each touch-down after it is softer
            for (int i = 1; i < thumps.Count; i++)
            {
                Assert.True(thumps[i].Volume < thumps[0].Volume, $"bounce {i} from {height} m as loud as the landing");
            }

            return thumps.Count == 0 ? 0f : thumps[0].Volume;
        }

        // the jeep set down with its tyres on the ground (its root 0.5 m up) only settles onto its springs
        Assert.Equal(0f, Thump(0f));
        float low = Thump(0.6f), high = Thump(4f);
        Assert.True(low > 0f && high > low * 2f, $"thump from 0.6 m at {low:F2}, from 4 m at {high:F2}");
    }

    [Fact]
    public void Driving_into_a_wall_plays_the_crunch()
    {
        var rig = new FeelRig("vehicle_jeep");
        // The box is 3 m high with its centre at 1.5, so it stands on the ground, and its near
        // face is at z 39.5.
        var wall = new SceneNode("Wall") { Tag = "ground", LocalPosition = new Vector3(0, 1.5f, 40) };
        wall.AddComponent(new BoxCollider { size = new Vector3(20, 3, 1) });
        rig.Host.Runtime.AddRoot(wall);
        rig.Host.StepSeconds(1);
        PlayerController.brake = false;
        PlayerController.drive = true;
        rig.Host.StepSeconds(2);
        // After 2 s the wall isn't reached yet. A crunch here would come from settling or pulling
        // away, and the check after the next 6 s would prove nothing.
        Assert.DoesNotContain(rig.Host.Audio.Played, p => p.Clip == "crunch");
        rig.Host.StepSeconds(6);
        Assert.Contains(rig.Host.Audio.Played, p => p.Clip == "crunch");
    }
}
