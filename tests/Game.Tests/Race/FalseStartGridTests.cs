using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Tests.Stall;

namespace TorqueDash.Game.Tests.Race;

/// <summary>
/// Every grid stands each player vehicle with its nose just behind the start line, so drive held during the countdown
/// is caught as a false start and jumping the gun never pays. From a grid metres back a car held from "3" rolled to
/// 17 km/h by "Go!" without touching the line.
/// </summary>
public sealed class FalseStartGridTests
{
    private static readonly string[] scenes = ["Forest", "CityFinal", "Desert", "PartyModeForest", "race1backup"];

    // seconds after the start press: with the press itself ("3"), at "2", at "1", and a quarter second before "Go!"
    // (a press later than about 0.15 s before "Go!" has no time to move a vehicle onto the line)
    private static readonly double[] pressTimes = [0, 0.75, 1.5, 2.0];

    [Fact]
    public void Drive_pressed_at_any_step_of_the_countdown_is_a_false_start_and_none_without()
    {
        var cases = new List<(string Scene, int Car, double Press)>();
        foreach (var scene in scenes)
        {
            for (int car = 0; car < 5; car++)
            {
                cases.Add((scene, car, -1));
                foreach (var at in pressTimes)
                {
                    cases.Add((scene, car, at));
                }
            }
        }

        var results = new string[cases.Count];
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = IsolatedGame.Workers },
            i => results[i] = IsolatedGame.Run(typeof(FalseStartGridTests), nameof(Start), cases[i].Scene, cases[i].Car, cases[i].Press));

        var wrong = new List<string>();
        for (int i = 0; i < cases.Count; i++)
        {
            string expected = cases[i].Press < 0 ? "clean" : "false start";
            if (results[i] != expected)
            {
                wrong.Add($"{cases[i].Scene} car{cases[i].Car} drive at {cases[i].Press} s: {results[i]}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>One countdown: "false start", or "clean" when the line was not entered before "Go!", or what went wrong.</summary>
    public static string Start(string scene, int car, double pressAt)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1);
        host.Load(scene);
        host.StepSeconds(1);
        var falseText = host.Find("HUD/FalseText")!;
        host.Tap("start");
        double pressed = host.Seconds;
        bool down = false;
        while (!FalseStart.goodtogo)
        {
            if (!down && pressAt >= 0 && host.Seconds - pressed >= pressAt - 1e-6)
            {
                host.Press("drive");
                down = true;
            }

            host.Step();
            if (falseText.ActiveSelf)
            {
                return "false start";
            }
        }

        return "clean";
    }
}
