/*
 * Records the engine voice frame by frame through FeelRig.Run and checks its pitch, load, gain and
 * pan while vehicles idle, pull, brake, fall or rev against their brakes. The static
 * PlayerController flags drive the player's vehicle, except in the last test, which presses the
 * button itself. Pitch is compared directly with idleRpm and redlineRpm, so it is in revolutions
 * per minute. Runs made one after another on the same rig continue from the state the previous one
 * left.
 */
using System.Numerics;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Hosting;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Feel.Sound;

namespace TorqueDash.Game.Tests.Feel;

/// <summary>The engine voice as the recording output hears it, on the shipped vehicles with real physics.</summary>
public sealed class EngineSoundTests
{
    /// <summary>
    /// Each name is the end of a prefab's name, so "jeep" loads vehicle_jeep.
    /// </summary>
    private static readonly string[] names = ["jeep", "monsterjeep", "boxtruck", "monsterboxtruck", "fiesta"];

    public static TheoryData<string> Vehicles() => new(names);

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Pitch_and_level_follow_the_wheels_through_the_gears_and_fall_to_idle_on_release(string vehicle)
    {
        var rig = new FeelRig("vehicle_" + vehicle);
        var engine = rig.Car.GetComponent<EngineSound>()!;
        // FeelRig starts with the player's brake on, so these two seconds are the vehicle idling
        // on the spot.
        var grid = rig.Run(2, VoiceKind.Engine);
        Assert.InRange(grid[^1].Voice.Pitch, engine.idleRpm * 0.95f, engine.idleRpm * 1.05f);

        PlayerController.brake = false;
        PlayerController.drive = true;
        var pull = rig.Run(9, VoiceKind.Engine);
        PlayerController.brake = true;
        PlayerController.drive = false;
        var off = rig.Run(4, VoiceKind.Engine);

        // the gearbox: the pitch climbs with the speed, and drops at each upshift while the vehicle keeps speeding up
        int shifts = 0;
        float climbed = 0f;
        // Starts at 24 so that the look-back window is full. Six frames are 0.1 s, which makes the
        // window 0.4 s long.
        for (int i = 24; i < pull.Count; i++)
        {
            float peak = 0f;
            for (int j = i - 24; j < i; j++)
            {
                peak = MathF.Max(peak, pull[j].Voice.Pitch);
            }

            // An upshift is a pitch below 85 percent of the window's peak while the vehicle is
            // faster than 24 frames ago: after a peak of 5000 rpm, anything under 4250 counts.
            // Without the speed condition, slowing down would look like a shift.
            if (pull[i].Voice.Pitch < peak * 0.85f && pull[i].Speed > pull[i - 24].Speed)
            {
                shifts++;
                // With the loop's own increment this moves 31 frames on, so the next window begins
                // after the drop and the same shift isn't counted twice.
                i += 30;
            }
            else if (pull[i].Speed > pull[i - 6].Speed + 0.1f)
            {
                // Only frames in which the vehicle gained more than 0.1 m/s count, so a pitch that
                // rises without speed doesn't pass as climbing.
                climbed = MathF.Max(climbed, pull[i].Voice.Pitch - pull[i - 6].Voice.Pitch);
            }
        }

        Assert.True(shifts >= 2, $"{vehicle}: {shifts} upshifts heard in 9 s of pulling to {pull[^1].Speed:F1} m/s");
        Assert.True(climbed > 100f, $"{vehicle}: the pitch should climb with speed between shifts, at most {climbed:F0} rpm in 0.1 s");
        Assert.True(pull.Max(p => p.Voice.Pitch) <= engine.redlineRpm);

        // load and level: pulling is loud, the grid and the overrun are not
        float pulling = pull.Skip(60).Average(p => p.Voice.Gain);
        Assert.True(pull[^1].Voice.Load > 0.9f);
        Assert.True(pulling > grid[^1].Voice.Gain * 1.6f, $"{vehicle}: pulling {pulling:F2} vs idle {grid[^1].Voice.Gain:F2}");
        // Sample 20 is about a third of a second after the brakes go on; the load must be gone by
        // then, though the pitch may still be falling.
        Assert.True(off[20].Voice.Load < 0.1f && off[20].Voice.Gain < pulling);
        Assert.InRange(off[^1].Voice.Pitch, engine.idleRpm * 0.95f, engine.idleRpm * 1.1f);
    }

    [Fact]
    public void Each_vehicle_has_a_voice_of_its_own()
    {
        var content = GameAssembly.OpenContent();
        var host = new HeadlessHost(content);
        // No frame is stepped here, so the voices compared are those the prefabs bring with them.
        var voices = names.Select(v =>
            host.Runtime.Instantiate(content.GetPrefab("vehicle_" + v), new Vector3(0, 100, 0), Quaternion.Identity).GetComponent<EngineSound>()!.voice).ToList();
        Assert.Equal(voices.Count, voices.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_air_the_engine_revs_free_with_drive_and_idles_without(bool drive)
    {
        // A fall of 2.5 s covers about 31 m under normal gravity, so from 300 m the wheels never
        // touch the ground during the run.
        var rig = new FeelRig("vehicle_jeep", new Vector3(0, 300, 0));
        var engine = rig.Car.GetComponent<EngineSound>()!;
        PlayerController.drive = drive;
        PlayerController.brake = !drive;
        var flight = rig.Run(2.5, VoiceKind.Engine);
        if (drive)
        {
            Assert.True(flight[^1].Voice.Pitch > engine.redlineRpm * 0.85f, $"free revs reached {flight[^1].Voice.Pitch:F0}");
        }
        else
        {
            Assert.InRange(flight[^1].Voice.Pitch, engine.idleRpm * 0.9f, engine.idleRpm * 1.05f);
        }
    }

    public static TheoryData<float, float, int> Placements() => new()
    {
        // opponent offset from the player's camera (x across, z ahead), expected side: -1 left, 1 right
        { 8f, 30f, 1 },
        { -8f, 30f, -1 },
        { 8f, 80f, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_opponents_engine_sits_on_its_side_and_is_quieter_further_away(float x, float z, int side)
    {
        var rig = new FeelRig("vehicle_jeep");
        var content = GameAssembly.OpenContent();
        var opponent = rig.Host.Runtime.Instantiate(content.GetPrefab("ai_jeep"), new Vector3(x, 0.9f, z), Quaternion.Identity);
        rig.Host.StepSeconds(1);
        // Voices keeps the entries of earlier frames too. Two vehicles are running, so the last
        // two engine entries are the newest state of each.
        var voices = rig.Host.Audio.Voices.Where(v => v.Kind == VoiceKind.Engine).TakeLast(2).ToList();
        var camera = rig.Host.Runtime.ActiveCamera!.Node.Position;
        // The own engine is told apart by its pan, which is nearest the centre, so the order of
        // the two entries doesn't matter.
        var near = voices.MinBy(v => MathF.Abs(v.State.Pan)).State;
        var far = voices.MaxBy(v => MathF.Abs(v.State.Pan)).State;

        Assert.Equal(side, MathF.Sign(far.Pan));
        Assert.True(far.Gain < near.Gain * 0.6f, $"opponent {Vector3.Distance(camera, opponent.Position):F0} m away at {far.Gain:F2}, own engine at {near.Gain:F2}");
    }

    [Fact]
    public void Holding_drive_while_the_wheels_are_held_revs_on_the_spot_and_letting_go_drops_to_idle()
    {
        var rig = new FeelRig("vehicle_jeep");
        var engine = rig.Car.GetComponent<EngineSound>()!;
        // The rig shows no buttons on the screen, so the input has to accept a press on one that
        // isn't visible.
        rig.Host.Input.RequireVisibleButton = false;
        rig.Run(1.5, VoiceKind.Engine);

        // "drive" held before driving is allowed: the brakes keep the jeep where it is, the engine revs
        rig.Host.Press("drive");
        // The brake flag from FeelRig is still up, so the revs come from the held button and not
        // from the wheels turning.
        var held = rig.Run(2, VoiceKind.Engine);
        Assert.True(held[^1].Voice.Pitch > engine.redlineRpm * 0.6f, $"revved to {held[^1].Voice.Pitch:F0}");
        Assert.True(held[^1].Voice.Load > 0.3f);
        Assert.True(rig.Speed < 0.1f, "the vehicle stays on its brakes");

        rig.Host.Release("drive");
        var let = rig.Run(3, VoiceKind.Engine);
        Assert.InRange(let[^1].Voice.Pitch, engine.idleRpm * 0.95f, engine.idleRpm * 1.1f);
    }
}
