using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.State;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Bench;

/// <summary>The race scenes players see, for every bench that measures where players are: name, scene, and the counter setting that picks the course.</summary>
internal static class RaceScenes
{
    public static readonly RaceScene[] All =
    [
        new("forest1", "Forest", () => Finish.count = 1, "Forest/race1"),
        new("forest11", "Forest", () => Finish.count = 11, "Forest/race11"),
        new("city", "CityFinal", () => Finish.cityCount = 1),
        new("desert", "Desert", () => Finish.desertCount = 1, "Desert/race1"),
        new("party", "PartyModeForest", () => Finish.brawlCount = 1, "PartyModeForest/race1"),
        new("race1backup", "race1backup", () => { }),
    ];

    /// <summary>The test track, for tuning; not a race scene.</summary>
    public static readonly RaceScene TestTrack = new("testTrack", "testTrack", () => { });

    /// <summary>"all" for every race scene, else the one named (by bench name or scene name); empty when none is.</summary>
    public static RaceScene[] Pick(string name) =>
        name == "all" ? All : [.. All.Append(TestTrack).Where(r => r.Name == name || r.Scene == name).Take(1)];

    /// <summary>
    /// A headless race <paramref name="secondsAfterGo"/> game seconds past "Go!", "drive" held since: the same
    /// world every time for the same scene and seed.
    /// </summary>
    public static HeadlessHost MidRace(ContentLibrary content, RaceScene race, double secondsAfterGo, int seed = 1)
    {
        SharedState.ResetAll();
        race.Pick();
        var host = new HeadlessHost(content, seed);
        host.Load(race.Scene);
        host.StepSeconds(0.5);
        host.Tap("start");
        for (int i = 0; i < 600 && !FalseStart.goodtogo; i++)
        {
            host.Step();
        }

        host.Press("drive");
        host.StepSeconds(secondsAfterGo);
        return host;
    }

    /// <summary>Holds or lets go of "drive" for the single player and for couch players 1 to <paramref name="players"/>.</summary>
    public static void HoldDrive(GameRuntime runtime, int players, bool held)
    {
        for (int p = 0; p <= players; p++)
        {
            string button = p == 0 ? "drive" : CouchSeat.DriveButtonOf(p);
            if (held)
            {
                runtime.Input.Press(button);
            }
            else
            {
                runtime.Input.Release(button);
            }
        }
    }

    /// <summary>How the race was decided this frame (the race clock's outcome, else a crash), or null while it runs.</summary>
    public static string? Decided(GameRuntime runtime)
    {
        var couch = runtime.All<CouchRace>();
        for (int i = 0; i < couch.Count; i++)
        {
            if (couch[i].IsLive)
            {
                return couch[i].Over ? "all home" : null;
            }
        }

        var clocks = runtime.All<RaceClock>();
        for (int i = 0; i < clocks.Count; i++)
        {
            if (clocks[i].IsLive && clocks[i].Outcome != RaceOutcome.Open)
            {
                return clocks[i].Outcome.ToString().ToLowerInvariant();
            }
        }

        return Finish.win ? "won" : Explosion.go ? "crashed" : null;
    }
}

/// <param name="Couch">The same course as a couch race ("Forest/race1"); null for a scene couch races do not run in.</param>
internal sealed record RaceScene(string Name, string Scene, Action Pick, string? Couch = null);
