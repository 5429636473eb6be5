using System.Globalization;
using System.Text;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Bench;

/// <summary>
/// Derives every course's medal times from a careful player's own time in the jeep at torque 300 (the base vehicle,
/// no upgrades), raced alone, so the times follow the course and not the opponents' tuning or strength: that time is
/// the author time, and gold is 4 % over it, silver 12 %, bronze 30 % (a first race with a late start still makes
/// bronze), each rounded up to a tenth of a second. Times run from "Go!", like the race clock. The Forest's careful player is the balance bench's (it learns
/// each jump's target speed); the other scenes use the modes bench's (one target for every lip, the fastest that
/// finishes). A Desert course is a variant with its drawn land and kicker. `-- medals [SCENE] [--write]` prints
/// the table and, with --write, content/medals.json.
/// </summary>
public sealed class MedalsBench : IBench
{
    public const double Author = 1.0;
    public const double Gold = 1.04;
    public const double Silver = 1.12;
    public const double Bronze = 1.30;

    private const double TimeLimit = 70;
    private const double GoAfterStart = 2.25;

    public string Name => "medals";

    public string Description => "medal times of every course from the careful player's own times; --write updates content/medals.json";

    public int Run(string[] args)
    {
        var content = GameAssembly.OpenContent();
        string? only = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        var times = new SortedDictionary<string, double>(StringComparer.Ordinal);
        Console.WriteLine("| course | careful (s from Go!) | author | gold | silver | bronze |");
        Console.WriteLine("|---|---|---|---|---|---|");
        void Add(string course, double? careful)
        {
            if (careful is not { } c)
            {
                Console.WriteLine($"| {course} | never finishes | | | | |");
                return;
            }

            times[course] = c;
            Console.WriteLine($"| {course} | {c.ToString("F2", CultureInfo.InvariantCulture)} | {Spread(c)} |".Replace(", ", " | ", StringComparison.Ordinal));
        }

        if (only is null or "Forest")
        {
            int seed = BalanceBench.OpponentSeeds()[0];
            for (int race = 1; race <= 11; race++)
            {
                var (best, _) = BalanceBench.BestCareful(content, race, seed);
                Add("Forest/race" + race, best is { } b ? b.Time - GoAfterStart : null);
            }
        }

        foreach (var (scene, variants) in new[] { ("Desert", 15), ("PartyModeForest", 15), ("CityFinal", 1), ("race1backup", 1) })
        {
            if (only is not null && only != scene)
            {
                continue;
            }

            for (int race = 1; race <= variants; race++)
            {
                foreach (var (seed, key) in Draws(content, scene, race))
                {
                    Add(key, Careful(content, scene, race, seed));
                }
            }
        }

        if (args.Contains("--write"))
        {
            var file = Path.Combine(RepoRoot(), "content", MedalTimes.FileName);
            File.WriteAllText(file, Json(Merged(times, file)));
            Console.WriteLine($"wrote {times.Count} courses to {file}");
        }

        return 0;
    }

    private static double Medal(double careful, double factor) => Math.Ceiling(careful * factor * 10 - 1e-6) / 10;

    // author, gold, silver, bronze as the file writes them
    private static string Spread(double careful) =>
        string.Join(", ", new[] { Author, Gold, Silver, Bronze }.Select(f => Secs(Medal(careful, f))));

    private static HeadlessHost Load(ContentLibrary content, string scene, int race, int seed)
    {
        SharedState.ResetAll();
        RaceModes.SetCounter(scene, race);
        var host = new HeadlessHost(content, seed);
        host.Load(scene);
        host.Step();
        return host;
    }

    /// <summary>For every course the scene's draw can bring for this variant, the first seed that draws it.</summary>
    private static List<(int Seed, string Key)> Draws(ContentLibrary content, string scene, int race)
    {
        int layouts = scene == "Desert" ? 10 : 1;
        var found = new List<(int, string)>();
        var seen = new HashSet<string>();
        for (int seed = 1; seed < 5000 && found.Count < layouts; seed++)
        {
            var host = Load(content, scene, race, seed);
            var key = RaceCourse.Find(host.Runtime)!.Key;
            if (seen.Add(key))
            {
                found.Add((seed, key));
            }
        }

        found.Sort((a, b) => string.CompareOrdinal(a.Item2, b.Item2));
        return found;
    }

    /// <summary>
    /// The fastest careful run alone, from "Go!", over every target speed at the lips. Mostly the highest target that
    /// finishes, but not always: a run too fast for a trunk can glance off it, slide along the wall and still finish,
    /// later than a slower target's clean run.
    /// </summary>
    private static double? Careful(ContentLibrary content, string scene, int race, int seed)
    {
        double? fastest = null;
        for (float target = 30; target >= 8; target -= 2)
        {
            var host = Load(content, scene, race, seed);
            host.StepSeconds(1);
            var course = RaceCourse.Find(host.Runtime)!;
            var lips = ModesBalanceBench.Lips(host, course.Course.Node);
            var careful = new ModesBalanceBench.Careful(target);
            foreach (var opponent in host.Find("Opponents")!.Children)
            {
                opponent.SetActive(false);
            }

            var r = ScriptedRace.Run(host, course.Course.Node, null, "none", TimeLimit, (t, z, speed) => careful.Drive(t, z, speed, lips), idle: false, alone: true, trace: null);
            if (r.Kind == "finish" && (fastest is null || r.Time - GoAfterStart < fastest))
            {
                fastest = r.Time - GoAfterStart;
            }
        }

        return fastest;
    }

    // the courses measured now, over the file's others (a run for one scene keeps the rest)
    private static SortedDictionary<string, string> Merged(SortedDictionary<string, double> careful, string file)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (File.Exists(file))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var course in doc.RootElement.GetProperty("courses").EnumerateObject())
            {
                all[course.Name] = string.Join(", ", course.Value.EnumerateArray().Select(v => Secs(v.GetDouble())));
            }
        }

        foreach (var (course, c) in careful)
        {
            all[course] = Spread(c);
        }

        return all;
    }

    private static string Json(SortedDictionary<string, string> courses)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"comment\": \"Written by `dotnet run -c Release --project bench/Bench -- medals --write`: per course [author, gold, silver, bronze], seconds from Go!: the author time is a careful player's own in the jeep, raced alone; gold is 4 % over it, silver 12 %, bronze 30 %, each rounded up to 0.1 s. Re-run it after changing a course or the jeep.\",\n  \"courses\": {\n");
        int i = 0;
        foreach (var (course, times) in courses)
        {
            sb.Append("    \"").Append(course).Append("\": [").Append(times).Append(']').Append(++i < courses.Count ? ",\n" : "\n");
        }

        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    /// <summary>The repository's folder, from the working folder up; the benches that write content need it.</summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TorqueDash.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("run the bench from inside the repository");
    }

    private static string Secs(double t) => t.ToString("F1", CultureInfo.InvariantCulture);
}
