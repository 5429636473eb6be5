using System.Globalization;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tests.Stall;

/// <summary>How the scripted player drives a stall race.</summary>
public enum StallDriver
{
    /// <summary>Presses "start" and nothing else: the opponent has to finish (or blow up).</summary>
    Idle,

    /// <summary>Holds "drive" from just after "Go!" to the end, never steering.</summary>
    DriveHeld,

    /// <summary>Holds "drive" from "Go!" but lets go above 14 m/s until under 11 m/s.</summary>
    Careful,

    /// <summary>Holds "drive" from "Go!" and full left on "Horizontal" from the start press.</summary>
    SteerLeft,
}

/// <summary>One case of the stall matrix.</summary>
public sealed record StallCase(string Scene, int Race, int Car, int Seed, StallDriver Driver)
{
    public override string ToString() => $"{Scene} race{Race} car{Car} seed{Seed} {Driver}";
}

/// <summary>One race of the stall matrix, run in the headless host until it ends or 90 s of game time have passed.</summary>
public static class StallRace
{
    /// <summary>Game seconds from the scene load by which every race must have ended.</summary>
    public const double Limit = 90;

    /// <summary>What a result carries when the player's vehicle left the course while the race was open.</summary>
    public const string OffCourse = "off course";

    /// <summary>The frame in which the driving players first hold "drive".</summary>
    public const int DriveFrame = 198;

    /// <summary>What a crash result carries when no reason was shown.</summary>
    public const string NoReason = "with no reason";

    private static readonly string[] playerNodes = ["jeep1", "monsterJeep", "boxTruck1", "monsterBoxTruck", "fiesta"];

    /// <summary>
    /// "win", "loss", "crash", "false start", "hint" or "reload", each with the seconds from the load and the course
    /// raced, and "off course at ..." if the player left it; or "no end: ..." with where both vehicles stand.
    /// </summary>
    public static string Run(string scene, int race, int car, int seed, string driver)
    {
        var how = Enum.Parse<StallDriver>(driver);
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Finish.count = Finish.desertCount = Finish.brawlCount = Finish.cityCount = race;
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, seed);
        host.Load(scene);
        var player = host.Find("Players/" + playerNodes[car])!;
        var body = player.GetComponent<RigidBody>()!;
        var win = host.Find("HUD/WinText")!;
        var lose = host.Find("HUD/LoseText")!;
        var falseStart = host.Find("HUD/FalseText")!;
        var hint = host.Find("HUD/Panel/Restart/Stuck")!;

        // the runner's timing: "at 1.0 tap start" is frame 60, "at 3.3 press drive" frame 198, just after "Go!"
        host.Step(59);
        var course = RaceCourse.Find(host.Runtime)!;
        host.Tap("start");
        if (how == StallDriver.SteerLeft)
        {
            host.Input.SetAxis("Horizontal", -1f);
        }

        // A stuck player gets the hint, but the opponent must still reach the finish: only a blown-up opponent
        // leaves the hint as the race's end.
        bool HintEnds() => hint.ActiveInHierarchy && host.Runtime.FindActiveWithTag("AI") is null;

        string? off = null;
        bool held = false;
        while (host.Seconds < Limit)
        {
            bool want = how != StallDriver.Idle && host.Runtime.Time.FrameCount >= DriveFrame - 1;
            if (want && how == StallDriver.Careful)
            {
                float speed = body.Velocity.Length();
                want = held ? speed < 14f : speed < 11f;
            }

            if (want != held)
            {
                host.Hold("drive", want);
                held = want;
            }

            host.Step();
            string? end = win.ActiveSelf ? "win" : lose.ActiveSelf ? "loss" : !player.ActiveSelf ? "crash"
                : falseStart.ActiveSelf ? "false start" : HintEnds() ? "hint" : host.SceneLoads.Count > 1 ? "reload" : null;
            if (off is null && end is null && player.ActiveSelf && !course.OnCourse(player.Position))
            {
                var p = player.Position;
                off = FormattableString.Invariant($"; {OffCourse} at {host.Seconds:F1} s, {course.Along(p):F1} m along, {course.Across(p):F1} m across");
            }

            if (end is not null)
            {
                double at = host.Seconds;
                if (end == "crash")
                {
                    // the reason shows from the frame after the crash
                    host.Step(3);
                    var reason = host.Find("HUD/CrashReason")!;
                    end += reason.ActiveInHierarchy ? " (" + host.LabelText("HUD/CrashReason") + ")" : " " + NoReason;
                }

                return FormattableString.Invariant($"{end} {at:F1} {course.Key}{off}");
            }
        }

        var opponent = ActiveOpponent(host);
        return FormattableString.Invariant(
            $"no end: {course.Key}, player at {player.Position.X:F1}, {player.Position.Y:F1}, {player.Position.Z:F1}; {opponent}{off}");
    }

    private static string ActiveOpponent(HeadlessHost host)
    {
        foreach (var n in host.Find("Opponents")!.Children)
        {
            if (n.ActiveSelf)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{n.Name} at {n.Position.X:F1}, {n.Position.Y:F1}, {n.Position.Z:F1}");
            }
        }

        return "no opponent left";
    }
}
