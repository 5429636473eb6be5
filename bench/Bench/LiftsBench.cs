using System.Diagnostics;
using System.Globalization;
using System.Text;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Tips;

namespace TorqueDash.Bench;

/// <summary>
/// Measures where the careful driver lets go: for every course (scene and variant, seed 1's layout) and every player
/// vehicle, raced alone, one gated jump at a time in course order, it tries letting go over each of a set of speeds
/// (or not at all) with a driver who lets go exactly while the game's "LIFT!" sign shows, and keeps the speed of the
/// fastest run that finishes; no speed where not letting go is as good. `-- lifts [SCENE] [--write]` prints the
/// table and, with --write, content/lifts.json. Runs its courses in child processes, one per core it may use.
/// </summary>
public sealed class LiftsBench : IBench
{
    private static readonly (string Scene, int Variants)[] scenes =
        [("Forest", 11), ("Desert", 15), ("PartyModeForest", 15), ("CityFinal", 1), ("race1backup", 1)];

    private static readonly string[] vehicles = ["jeep1", "monsterJeep", "boxTruck1", "monsterBoxTruck", "fiesta"];

    // NaN first: with a tie, no sign
    private static readonly float[] candidates = [float.NaN, 20f, 18f, 17f, 16f, 15f, 14f, 13f, 12f, 11f, 10f, 8f];

    private const double Limit = 70;
    private const int StartFrame = 60;
    private const int DriveFrame = 198;

    public string Name => "lifts";

    public string Description => "where the careful driver lets go before each gated jump; --write updates content/lifts.json";

    public int Run(string[] args)
    {
        string? only = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        int part = Array.IndexOf(args, "--part");
        if (part >= 0)
        {
            var (k, n) = (int.Parse(args[part + 1], CultureInfo.InvariantCulture), int.Parse(args[part + 2], CultureInfo.InvariantCulture));
            var content = GameAssembly.OpenContent();
            var jobs = Jobs(only);
            for (int i = k; i < jobs.Count; i += n)
            {
                Console.WriteLine(Measure(content, jobs[i].Scene, jobs[i].Race, jobs[i].Car));
            }

            return 0;
        }

        var lines = RunParts(only);
        var courses = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        Console.WriteLine("| course | vehicle | speed per gated jump (m/s, - no sign) | finish with signs | drive held |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var line in lines.Where(l => l.Length > 0).OrderBy(l => l, StringComparer.Ordinal))
        {
            var f = line.Split('|');
            if (f.Length != 5)
            {
                continue;
            }

            Console.WriteLine($"| {f[0]} | {f[1]} | {f[2]} | {f[3]} | {f[4]} |");
            if (!courses.TryGetValue(f[0], out var byVehicle))
            {
                courses[f[0]] = byVehicle = new SortedDictionary<string, string>(StringComparer.Ordinal);
            }

            byVehicle[f[1]] = "[" + string.Join(", ", f[2].Split(',').Select(s => s == "-" ? "null" : s)) + "]";
        }

        if (args.Contains("--write"))
        {
            var file = Path.Combine(MedalsBench.RepoRoot(), "content", LiftTargets.FileName);
            if (only is not null)
            {
                KeepOtherScenes(courses, file, only);
            }

            File.WriteAllText(file, Json(courses));
            Console.WriteLine($"wrote {courses.Count} courses to {file}");
        }

        return 0;
    }

    private static List<(string Scene, int Race, int Car)> Jobs(string? only)
    {
        var jobs = new List<(string, int, int)>();
        foreach (var (scene, variants) in scenes)
        {
            if (only is not null && only != scene)
            {
                continue;
            }

            for (int race = 1; race <= variants; race++)
            {
                for (int car = 0; car < vehicles.Length; car++)
                {
                    jobs.Add((scene, race, car));
                }
            }
        }

        return jobs;
    }

    // the same bench in child processes, each taking every n-th course
    private static List<string> RunParts(string? only)
    {
        int n = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var children = new List<(Process Process, Task<string> Output)>();
        for (int k = 0; k < n; k++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                start.ArgumentList.Add(typeof(LiftsBench).Assembly.Location);
            }

            start.ArgumentList.Add("lifts");
            if (only is not null)
            {
                start.ArgumentList.Add(only);
            }

            start.ArgumentList.Add("--part");
            start.ArgumentList.Add(k.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            var p = Process.Start(start)!;
            children.Add((p, p.StandardOutput.ReadToEndAsync()));
        }

        var lines = new List<string>();
        foreach (var (p, output) in children)
        {
            p.WaitForExit();
            lines.AddRange(output.Result.Split('\n', StringSplitOptions.TrimEntries));
        }

        return lines;
    }

    /// <summary>"course|vehicle|speeds|with signs|drive held", or an empty line for a course without gated jumps.</summary>
    private static string Measure(ContentLibrary content, string scene, int race, int car)
    {
        var (course, hazards) = Course(content, scene, race, car);
        if (hazards == 0)
        {
            return "";
        }

        var targets = Enumerable.Repeat(float.NaN, hazards).ToArray();
        var best = Race(content, scene, race, car, course, targets);
        var held = best;
        // one jump at a time in course order, twice over, keeping only what helps
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < hazards; i++)
            {
                foreach (var c in candidates)
                {
                    if ((float.IsNaN(c) && float.IsNaN(targets[i])) || c == targets[i])
                    {
                        continue;
                    }

                    var trial = (float[])targets.Clone();
                    trial[i] = c;
                    var r = Race(content, scene, race, car, course, trial);
                    if (r < best)
                    {
                        best = r;
                        targets = trial;
                    }
                }
            }
        }

        string speeds = string.Join(",", targets.Select(t => float.IsNaN(t) ? "-" : t.ToString("F0", CultureInfo.InvariantCulture)));
        return $"{course}|{vehicles[car]}|{speeds}|{Show(best)}|{Show(held)}";
    }

    private static string Show(double time) => time >= Limit ? "no finish" : time.ToString("F2", CultureInfo.InvariantCulture);

    private static HeadlessHost Load(ContentLibrary content, string scene, int race, int car)
    {
        SharedState.ResetAll();
        Finish.count = Finish.desertCount = Finish.brawlCount = Finish.cityCount = race;
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1);
        host.Load(scene);
        host.Step();
        return host;
    }

    private static (string Course, int Hazards) Course(ContentLibrary content, string scene, int race, int car)
    {
        var host = Load(content, scene, race, car);
        var course = RaceCourse.Find(host.Runtime)!;
        return (scene + "/" + course.Course.Node.Name, course.Hazards.Count);
    }

    /// <summary>
    /// Seconds from "Go!" to the finish with the given targets in the game, letting go while "LIFT!" shows; without a
    /// finish, past the limit by less the farther the run got (so of two that never finish the farther one is better).
    /// </summary>
    public static double Race(ContentLibrary content, string scene, int race, int car, string course, float[] targets)
    {
        // in place before the scene's first frame, when the sign reads them
        LiftTargets.Of(content, new TorqueDash.Engine.Services.RecordingDebugLog()).Set(course, vehicles[car], targets);
        var host = Load(content, scene, race, car);
        host.Find("Opponents")?.SetActive(false);
        var raced = RaceCourse.Find(host.Runtime)!;
        var player = host.Find("Players/" + vehicles[car])!;
        var lift = host.Find("HUD/Records/Lift")!;
        host.Step(StartFrame - 2);
        host.Tap("start");
        bool held = false;
        while (host.Seconds < Limit)
        {
            bool want = host.Runtime.Time.FrameCount >= DriveFrame - 1 && !lift.ActiveInHierarchy;
            if (want != held)
            {
                host.Hold("drive", want);
                held = want;
            }

            host.Step();
            if (Finish.win)
            {
                return host.Seconds - (StartFrame / 60.0 + 2.25);
            }

            if (!player.ActiveSelf || host.SceneLoads.Count > 1)
            {
                break;
            }
        }

        // always past the limit, so a long course's far run is never read as a finish
        return Limit + 1000 / (1 + Math.Max(0, raced.Along(player.Position)));
    }

    // a run for one scene rewrites that scene's courses and keeps the file's others as they are
    private static void KeepOtherScenes(SortedDictionary<string, SortedDictionary<string, string>> courses, string file, string scene)
    {
        if (!File.Exists(file))
        {
            return;
        }

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        foreach (var course in doc.RootElement.GetProperty("courses").EnumerateObject())
        {
            if (course.Name.StartsWith(scene + "/", StringComparison.Ordinal))
            {
                continue;
            }

            var byVehicle = courses[course.Name] = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var vehicle in course.Value.EnumerateObject())
            {
                byVehicle[vehicle.Name] = "[" + string.Join(", ", vehicle.Value.EnumerateArray().Select(v => v.GetRawText())) + "]";
            }
        }
    }

    private static string Json(SortedDictionary<string, SortedDictionary<string, string>> courses)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"comment\": \"Written by `dotnet run -c Release --project bench/Bench -- lifts --write`: per course and player vehicle, the speed (m/s) per gated jump in course order over which the careful driver lets go before it (null: no sign, letting go does not pay). Re-run it after changing a course or a vehicle.\",\n");
        sb.Append("  \"courses\": {\n");
        int i = 0;
        foreach (var (course, byVehicle) in courses)
        {
            sb.Append("    \"").Append(course).Append("\": {");
            sb.Append(string.Join(", ", byVehicle.Select(v => $"\"{v.Key}\": {v.Value}")));
            sb.Append(++i < courses.Count ? "},\n" : "}\n");
        }

        sb.Append("  }\n}\n");
        return sb.ToString();
    }
}
