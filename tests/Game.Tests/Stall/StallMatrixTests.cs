using Xunit.Abstractions;

namespace TorqueDash.Game.Tests.Stall;

/// <summary>
/// Every race ends: every race scene, every player vehicle, three seeds, four ways of driving; each race must end in a
/// win, a loss, a crash or the "Stuck? Press R" hint within 90 s of game time. The seeds also pick the course, the
/// late ones with the gates, among them the ones players found never ending (Forest race 10 seed 2, Desert race 10
/// seed 1, Party race 12 seed 2). Races run side by side, each in its own load of the game.
/// </summary>
public sealed class StallMatrixTests(ITestOutputHelper output)
{
    // scene, then (seed, race counter) for each of the three seeds
    private static readonly (string Scene, (int Seed, int Race)[] Runs)[] matrix =
    [
        ("Forest", [(1, 11), (2, 10), (3, 8)]),
        ("Desert", [(1, 10), (2, 15), (3, 7)]),
        ("PartyModeForest", [(1, 15), (2, 12), (3, 8)]),
        ("CityFinal", [(1, 1), (2, 1), (3, 1)]),
        ("race1backup", [(1, 1), (2, 1), (3, 1)]),
    ];

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var (scene, _) in matrix)
        {
            data.Add(scene);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_race_ends_within_90_s_whatever_the_player_drives(string scene)
    {
        var runs = matrix.Single(m => m.Scene == scene).Runs;
        var cases = new List<StallCase>();
        for (int car = 0; car < 5; car++)
        {
            foreach (var (seed, race) in runs)
            {
                foreach (var driver in Enum.GetValues<StallDriver>())
                {
                    cases.Add(new StallCase(scene, race, car, seed, driver));
                }
            }
        }

        var results = new string[cases.Count];
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = IsolatedGame.Workers },
            i => results[i] = IsolatedGame.Race(cases[i]));

        var endless = new List<string>();
        for (int i = 0; i < cases.Count; i++)
        {
            output.WriteLine($"{cases[i]}: {results[i]}");
            if (results[i].StartsWith("no end", StringComparison.Ordinal) || results[i].StartsWith("error", StringComparison.Ordinal))
            {
                endless.Add($"{cases[i]}: {results[i]}");
            }
        }

        Assert.True(endless.Count == 0, string.Join("\n", endless));
    }
}
