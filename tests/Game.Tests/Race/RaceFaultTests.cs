using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tests.Race;

/// <summary>Faults players met on the shipped race scenes, replayed in the headless host.</summary>
public sealed class RaceFaultTests
{
    private static readonly string[] playerVehicles = ["jeep1", "boxTruck1", "monsterJeep", "monsterBoxTruck", "fiesta"];

    public static TheoryData<string> RaceScenes() => new() { "Forest", "CityFinal", "Desert", "PartyModeForest", "race1backup" };

    private static HeadlessHost Load(string scene, int seed = 1)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content, seed);
        host.Load(scene);
        return host;
    }

    // A walker leaving a crossing about 15 s in used to send the opponent off before anyone pressed "start".
    [Fact]
    public void The_city_opponent_waits_for_the_start_press()
    {
        var host = Load("CityFinal");
        host.Step();
        var opponent = host.Find("Opponents")!.Children.Single(c => c.ActiveSelf);
        var grid = opponent.Position;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            host.Step();
            Assert.False(AIController.AIdrive, $"released at {host.Seconds:0.00} s with no start press");
        }

        Assert.InRange(opponent.Position.Z - grid.Z, -0.5f, 0.5f);
        host.Tap("start");
        Assert.True(PlayerController.canDrive, "no start");
        host.StepSeconds(1);
        Assert.True(AIController.AIdrive);
    }

    // A damaged save with vehicle number 7: the scene as authored is a race with the jeep and its camera,
    // not five vehicles on one spot that blow each other up and reload the race for ever.
    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void An_out_of_range_vehicle_number_races_the_authored_jeep(string scene)
    {
        SwitchVehicle.carNum = 7;
        var host = Load(scene);
        SwitchVehicle.carNum = 7;
        host.StepSeconds(20);

        Assert.Equal([scene], host.SceneLoads);
        var active = host.Find("Players")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(["jeep1"], active);
        host.Tap("start");
        host.StepSeconds(3);
        Assert.Equal("Follow", host.Runtime.ActiveCamera!.Node.Parent!.GetComponent<Follow>()?.GetType().Name);
        Assert.Same(host.Find("Players/jeep1"), host.Runtime.ActiveCamera!.Node.Parent!.GetComponent<Follow>()!.target);
    }

    // The line's paint was a child of the trigger node that "Go!" switches off.
    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void The_start_line_paint_stays_after_go(string scene)
    {
        var host = Load(scene);
        host.Step();
        host.Tap("start");
        host.StepSeconds(3);

        Assert.True(FalseStart.goodtogo);
        Assert.False(host.Find("StartLine/Line")!.ActiveSelf);
        Assert.True(host.Find("StartLine/Paint")!.ActiveInHierarchy);
    }

    // Jeep against jeep used to be two identical green jeeps.
    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void Opponents_wear_paint_no_player_vehicle_has(string scene)
    {
        var host = Load(scene);
        static Color Paint(SceneNode vehicle) => vehicle.Find("Chassis")!.GetComponent<MeshRenderer>()!.color;
        var playerPaint = host.Find("Players")!.Children.Select(Paint).ToHashSet();
        foreach (var opponent in host.Find("Opponents")!.Children)
        {
            Assert.DoesNotContain(Paint(opponent), playerPaint);
        }
    }

    // The quarry was reachable by nothing in play: after the eleventh Forest course the start screen offers it.
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(30, true)]
    public void The_quarry_bonus_run_is_offered_once_every_forest_course_is_won(int counter, bool offered)
    {
        var host = Load("Forest");
        Finish.count = counter;
        host.Step();
        Assert.Equal(offered, host.Find("Bonus/Offer")!.ActiveSelf);
        if (!offered)
        {
            return;
        }

        host.Tap("bonusRun");
        for (int i = 0; i < 120 && host.Runtime.ActiveSceneName != "race1backup"; i++)
        {
            host.Step();
        }

        Assert.Equal("race1backup", host.Runtime.ActiveSceneName);
        Assert.Equal(["Forest", "race1backup"], host.SceneLoads);
    }

    [Fact]
    public void The_bonus_offer_goes_with_the_start_press()
    {
        var host = Load("Forest");
        Finish.count = 12;
        host.Step();
        host.Tap("start");
        host.Step();
        Assert.False(host.Find("Bonus/Offer")!.ActiveSelf);
        host.StepSeconds(1);
        Assert.Equal(["Forest"], host.SceneLoads);
    }

    // "Stuck? Press R" within 2 s of a jam (drive held, under 0.5 m gained in 3 s) and never at 2 m/s or more; a
    // player who has not pressed yet gets the drive hint instead. It used to miss a car jammed against a wall and to
    // show for one that had simply not pressed yet.
    [Theory]
    [InlineData("waiting")]
    [InlineData("idle")]
    [InlineData("driving")]
    [InlineData("wall")]
    [InlineData("wall, let go")]
    public void The_stuck_hint_shows_for_a_jam_and_the_drive_hint_for_a_wait(string how)
    {
        // the first race's own drive tip is learnt, so only the stuck hint can show the drive hint
        var store = new MemorySaveStore();
        new TorqueDash.Game.Records.RecordBook(store).MarkSeen(TorqueDash.Game.Tips.Tips.DriveTip);
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content, 1, saveStore: store);
        host.Load("Forest");
        host.StepSeconds(1);
        host.Find("Opponents")!.SetActive(false);
        var player = host.Find("Players/jeep1")!;
        var body = player.GetComponent<RigidBody>()!;
        if (how.StartsWith("wall", StringComparison.Ordinal))
        {
            var wall = new SceneNode("Wall") { Position = player.Position + new Vector3(0, 1, 15) };
            wall.AddComponent(new BoxCollider { size = new Vector3(4, 3, 1) });
            host.Runtime.AddRoot(wall);
        }

        if (how != "waiting")
        {
            host.Tap("start");
        }

        StepUntil(host, () => FalseStart.goodtogo || host.Seconds > 5);
        if (how is not ("waiting" or "idle"))
        {
            host.Press("drive");
        }

        var stuck = host.Find("HUD/Panel/Restart/Stuck")!;
        var driveHint = host.Find("HUD/Records/DriveHint")!;
        var track = new List<(double T, float Z)>();
        double? jammed = null;
        double? shown = null;
        bool nudged = false;
        while (host.Seconds < 20)
        {
            if (how == "wall, let go" && shown is not null)
            {
                host.Release("drive");
            }

            host.Step();
            track.Add((host.Seconds, player.Position.Z));
            var back = track.FindLast(p => p.T <= host.Seconds - 3);
            if (jammed is null && how.StartsWith("wall", StringComparison.Ordinal) && back.T > 0 && player.Position.Z - back.Z < 0.5f)
            {
                jammed = host.Seconds;
            }

            Assert.False(stuck.ActiveInHierarchy && body.Velocity.Length() >= 2f, $"shown at {body.Velocity.Length():F1} m/s");
            shown ??= stuck.ActiveInHierarchy ? host.Seconds : null;
            nudged |= driveHint.ActiveInHierarchy;
        }

        bool jam = how.StartsWith("wall", StringComparison.Ordinal);
        Assert.Equal(jam, shown is not null);
        Assert.Equal(how == "idle", nudged);
        if (jam)
        {
            Assert.NotNull(jammed);
            Assert.InRange(shown!.Value, jammed!.Value - 0.2, jammed.Value + 2);
            Assert.True(stuck.ActiveInHierarchy, "the hint left once drive was let go");
            Assert.Equal("Stuck? Press R", host.LabelText("HUD/Panel/Restart/Stuck/Text"));
        }
    }

    private static double StepUntil(HeadlessHost host, Func<bool> done)
    {
        while (!done())
        {
            host.Step();
        }

        return host.Seconds;
    }

    // a vehicle held on its side (or roof) for 2 s, moving or not; the hint goes once the race is lost
    [Theory]
    [InlineData(90f, 1.9, false)]
    [InlineData(90f, 2.1, true)]
    [InlineData(180f, 2.1, true)]
    [InlineData(45f, 5.0, false)]
    public void The_stuck_hint_shows_for_a_vehicle_on_its_side_or_roof(float roll, double seconds, bool shown)
    {
        const string nodes = """
            [
              { "name": "HUD", "components": [ { "type": "StuckHint", "hint": "HUD/Stuck", "loseText": "HUD/Lose" } ], "children": [
                { "name": "Stuck", "active": false }, { "name": "Lose", "active": false } ] },
              { "name": "Car", "tag": "Player" }
            ]
            """;
        using var content = new RaceContent(nodes, "Forest");
        var host = content.Load();
        PlayerController.canDrive = true;
        FalseStart.goodtogo = true;
        var car = host.Find("Car")!;
        car.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, roll * MathF.PI / 180f);
        for (int frame = 0; frame < (int)Math.Round(seconds * 60); frame++)
        {
            // still making headway: only the lie counts
            car.Position += new System.Numerics.Vector3(0, 0, 0.5f);
            host.Step();
        }

        Assert.Equal(shown, host.Find("HUD/Stuck")!.ActiveSelf);
        host.Find("HUD/Lose")!.SetActive(true);
        host.Step();
        Assert.False(host.Find("HUD/Stuck")!.ActiveSelf);
    }

    // Left held for 1.5 s used to wedge the car in the kerb at 30 degrees, and Right did not free it. The player's
    // steering doesn't steer the opponent either.
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    public void Steering_into_the_kerb_and_back_leaves_the_car_driving_on(float first, float then)
    {
        var (straight, _, _) = SteerAndDrive(0f, 0f);
        var (gain, heading, opponentX) = SteerAndDrive(first, then);

        // running along a kerb or the divider costs speed, but a wedged car gains none
        Assert.InRange(heading, -25f, 25f);
        Assert.True(gain > 0.3f * straight, $"the car gained {gain:F1} m/s in the last 3 s, {straight:F1} m/s unsteered");
        Assert.InRange(opponentX, 3f, 4f);
    }

    // from "Go!": "Horizontal" at first for 1.5 s, then at then for 1.5 s, then none; the speed gained in the next 3 s
    private static (float Gain, float Heading, float OpponentX) SteerAndDrive(float first, float then)
    {
        var host = Load("Forest");
        host.StepSeconds(1);
        host.Tap("start");
        host.StepSeconds(2.3);
        host.Press("drive");
        host.Input.SetAxis("Horizontal", first);
        host.StepSeconds(1.5);
        host.Input.SetAxis("Horizontal", then);
        host.StepSeconds(1.5);
        host.Input.SetAxis("Horizontal", 0f);
        var player = host.Find("Players/jeep1")!;
        var body = player.GetComponent<RigidBody>()!;
        float speed = body.Velocity.Z;
        host.StepSeconds(3);
        float heading = MathF.Atan2(player.Forward.X, player.Forward.Z) * 180f / MathF.PI;
        return (body.Velocity.Z - speed, heading, host.Runtime.FindActiveWithTag("AI")!.Position.X);
    }

    // A car sliding along the City's left wall with drive held used to stop dead where the wall stands up again after
    // a walkers' crossing, and caught in the notches of the wall where the last hill bends over its crest. From a
    // start metres along the course, heading a few degrees into the wall at 15 m/s, it must pass a point beyond them
    // with drive held and never lose more than 2 m/s on the way.
    [Theory]
    [InlineData(118f, -2f, 142f)]
    [InlineData(118f, -6f, 142f)]
    [InlineData(118f, -10f, 142f)]
    [InlineData(298f, -6f, 322f)]
    [InlineData(240f, -10f, 294f)]
    public void A_car_sliding_along_the_city_wall_runs_on(float along, float yaw, float past)
    {
        var host = Load("CityFinal");
        host.StepSeconds(1);
        host.Tap("start");
        host.StepSeconds(2.3);
        host.Press("drive");
        host.Step();
        var player = host.Find("Players/jeep1")!;
        var body = player.GetComponent<RigidBody>()!;
        var course = RaceCourse.Find(host.Runtime)!;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        player.Position = course.Course.Node.Position + new Vector3(-5.9f, player.Position.Y, along);
        player.Rotation = heading;
        body.Velocity = Vector3.Transform(new Vector3(0, 0, 15f), heading);
        body.AngularVelocity = Vector3.Zero;
        double until = host.Seconds + 6;
        float best = 0;
        var (drop, at) = (0f, 0f);
        while (course.Along(player.Position) < past && host.Seconds < until)
        {
            host.Step();
            float speed = body.Velocity.Length();
            best = MathF.Max(best, speed);
            if (best - speed > drop)
            {
                (drop, at) = (best - speed, course.Along(player.Position));
            }
        }

        Assert.True(course.Along(player.Position) >= past, $"stopped at {course.Along(player.Position):F1} m, {body.Velocity.Length():F1} m/s");
        Assert.True(drop < 2f, $"lost {drop:F1} m/s at {at:F1} m");
        Assert.True(course.OnCourse(player.Position), $"off the course at {player.Position}");
    }

    // An opponent thrown onto its roof is put back on its wheels on its own lane, and still finishes.
    [Fact]
    public void An_overturned_opponent_is_put_back_on_its_lane_and_finishes()
    {
        var host = Load("Forest");
        host.StepSeconds(1);
        host.Find("Players")!.SetActive(false);
        host.Tap("start");
        host.StepSeconds(5);
        var opponent = host.Runtime.FindActiveWithTag("AI")!;
        opponent.Position += new System.Numerics.Vector3(0, 2.5f, 0);
        opponent.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI);
        host.StepSeconds(4);

        Assert.True(opponent.Up.Y > 0.9f, "still overturned");
        Assert.InRange(opponent.Position.X, 3f, 4f);
        double until = host.Seconds + 40;
        while (!host.Find("HUD/LoseText")!.ActiveSelf && host.Seconds < until)
        {
            host.Step();
        }

        Assert.True(host.Find("HUD/LoseText")!.ActiveSelf, $"the opponent never finished; it is at {opponent.Position}");
    }

    // The Desert opponent stuck in a pit used to be set down on the pit's far lip with its tail over the pit, and tipped
    // back in, again and again. Dropped into the last pit of a course (each seed draws another opponent), it must be put
    // out on level road past the pit and drive on without falling back.
    [Theory]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    [InlineData(10, 3)]
    [InlineData(10, 4)]
    [InlineData(15, 2)]
    public void An_opponent_stuck_in_a_pit_is_put_out_on_level_road_and_drives_on(int race, int seed)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Finish.desertCount = race;
        var host = new HeadlessHost(content, seed);
        host.Load("Desert");
        host.StepSeconds(1);
        host.Find("Players")!.SetActive(false);
        host.Tap("start");
        host.StepSeconds(4);
        var course = RaceCourse.Find(host.Runtime)!;
        var pit = course.Hazards.Last(h => h.Kind == RaceCourse.HazardKind.Pit);
        var opponent = host.Runtime.FindActiveWithTag("AI")!;
        var body = opponent.GetComponent<RigidBody>()!;
        var origin = course.Course.Node.Position;
        opponent.Position = new Vector3(opponent.Position.X, origin.Y - course.Course.embankment + 1f, origin.Z + pit.Lip + 3f);
        opponent.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;

        double until = host.Seconds + 8;
        while (opponent.Position.Y < origin.Y - 0.5f && host.Seconds < until)
        {
            host.Step();
        }

        Assert.True(opponent.Position.Y >= origin.Y - 0.5f, $"still in the pit at {opponent.Position}");
        float setDown = course.Along(opponent.Position);
        float lowest = float.MaxValue;
        double watch = host.Seconds + 4;
        while (host.Seconds < watch)
        {
            host.Step();
            lowest = MathF.Min(lowest, opponent.Position.Y - origin.Y);
        }

        Assert.True(setDown > pit.Lip, $"set down at {setDown:F1} m, the lip is at {pit.Lip:F1} m");
        Assert.True(lowest > -0.5f, $"fell back to {lowest:F1} m below the road after being set down at {setDown:F1} m");
        Assert.True(course.Along(opponent.Position) > setDown + 10, $"only {course.Along(opponent.Position) - setDown:F1} m on in 4 s");
    }

    // The start press releases these opponents 2.25 s before "Go!": they used to be past the line during "1". From
    // a grid further back they come level with the player at "Go!", already rolling.
    [Theory]
    [InlineData("Forest", 1)]
    [InlineData("Forest", 2)]
    [InlineData("Forest", 4)]
    [InlineData("CityFinal", 9)]
    [InlineData("CityFinal", 14)]
    [InlineData("race1backup", 1)]
    public void The_opponent_released_at_the_start_press_comes_level_at_go(string scene, int seed)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content, seed);
        host.Load(scene);
        host.StepSeconds(1);
        var player = host.Find("Players/jeep1")!;
        var opponent = host.Runtime.FindActiveWithTag("AI")!;
        host.Tap("start");
        while (!FalseStart.goodtogo)
        {
            host.Step();
            Assert.True(opponent.Position.Z < player.Position.Z + 0.5f, $"{opponent.Name} is ahead of the player before Go! ({opponent.Position.Z:F1} m)");
        }

        Assert.InRange(opponent.Position.Z - player.Position.Z, -1f, 0.5f);
        Assert.True(opponent.GetComponent<RigidBody>()!.Velocity.Z > 3f, "the opponent is not rolling at Go!");
    }
}
