/*
 * Holds the dependency rules between the built assemblies and two conventions of the source tree.
 * The dependency tests query the engine, game and desktop assemblies through NetArchTest and pass
 * the outcome to AssertHolds, which names the offending types. The other two read source files and
 * README.md below RepoRoot, so they need the repository around the test output, not just the
 * binaries. Core and Layers are kept by hand: a game folder missing from both is outside the core
 * rule.
 */
using System.Reflection;
using NetArchTest.Rules;

namespace TorqueDash.Desktop.Tests.Architecture;

/// <summary>What may name what, read from the built assemblies (so a fully qualified name is caught as well as a using).</summary>
public class ArchitectureTests
{
    /// <summary>
    /// Ends in a dot so that a folder or type name can be appended directly.
    /// </summary>
    private const string Game = "TorqueDash.Game.";

    /// <summary>The game's core: the rules a race, the garage, the menus and the ads run on.</summary>
    public static readonly string[] Core = ["State", "Driving", "Race", "Opponents", "Menus", "Audio", "Ads"];

    /// <summary>The layers built around the core.</summary>
    public static readonly string[] Layers = ["Hud", "Results", "Records", "Ghosts", "Tips", "Feel", "Settings", "World", "Trial", "Replays", "Couch", "Garage", "Feedback", "HouseAds", "Recovery", "Bonus"];

    // the core types the desktop needs, and why
    private static readonly string[] desktopMayName =
    [
        Game + "Race.StartRace", // a race is on screen while one is active: pause, race bindings
        Game + "State.Vehicles", // the couch lobby offers the vehicles the save owns
        Game + "Menus.SwitchVehicle", // ... starting from the garage's choice
    ];

    /// <summary>
    /// One type is named from each assembly only to get hold of that assembly; another type from it
    /// would serve as well.
    /// </summary>
    private static readonly Assembly engine = typeof(Engine.Scenes.SceneNode).Assembly;
    private static readonly Assembly game = typeof(TorqueDash.Game.GameAssembly).Assembly;
    private static readonly Assembly desktop = typeof(TorqueDash.Desktop.App.DesktopApp).Assembly;

    /// <summary>
    /// Makes each core folder a test case of its own, so a failure shows which folder broke the
    /// rule.
    /// </summary>
    public static TheoryData<string> CoreNames => new(Core);

    [Theory]
    [MemberData(nameof(CoreNames))]
    public void A_core_folder_names_no_layer(string folder) =>
        AssertHolds(Types.InAssembly(game).That().ResideInNamespace(Game + folder)
            .ShouldNot().HaveDependencyOnAny(Layers.Select(l => Game + l).ToArray()).GetResult());

    /// <summary>
    /// Keeps the engine at the bottom: it may not refer to the projects built on it, nor to the
    /// window library.
    /// </summary>
    [Fact]
    public void The_engine_names_no_game_desktop_or_window_type() =>
        AssertHolds(Types.InAssembly(engine)
            .ShouldNot().HaveDependencyOnAny("TorqueDash.Game", "TorqueDash.Desktop", "TorqueDash.Headless", "Raylib_cs").GetResult());

    [Fact]
    public void The_game_names_no_window_or_physics_library_type() =>
        AssertHolds(Types.InAssembly(game).ShouldNot().HaveDependencyOnAny("Raylib_cs", "Jitter2").GetResult());

    [Fact]
    public void The_desktop_names_only_the_core_types_it_needs()
    {
        // The forbidden types are collected by reflection, so a new core type is closed to the
        // desktop until it is added to desktopMayName. The namespace must equal a core folder
        // exactly; types in a deeper namespace are not collected.
        var ruleTypes = game.GetTypes()
            .Where(t => t.Namespace is { } ns && Core.Any(p => ns == Game + p) && !desktopMayName.Contains(t.FullName))
            .Select(t => t.FullName!)
            .ToArray();
        AssertHolds(Types.InAssembly(desktop).ShouldNot().HaveDependencyOnAny(ruleTypes).GetResult());
    }

    [Fact]
    public void Every_file_declares_the_namespace_its_folder_names()
    {
        // src/Game/Race/X.cs is TorqueDash.Game.Race; tests/Game.Tests/Race/X.cs is TorqueDash.Game.Tests.Race
        var root = RepoRoot();
        // Mismatches are gathered and asserted once at the end, so one run shows them all.
        var wrong = new List<string>();
        foreach (var top in new[] { "src", "tests", "bench" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, since the checks and the split below look for
                // "/".
                var rel = Path.GetRelativePath(Path.Combine(root, top), file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/"))
                {
                    continue;
                }

                // Drops the file name and joins the folders:
                // "Desktop.Tests/App/FrameClockTests.cs" gives "TorqueDash.Desktop.Tests.App".
                var folders = rel.Split('/')[..^1];
                var expected = "TorqueDash." + string.Join('.', folders);
                var declared = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
                // A file without a namespace line passes. The semicolon is part of the comparison,
                // so a namespace with a braced body is reported even if its name is right.
                if (declared is not null && declared != $"namespace {expected};")
                {
                    wrong.Add($"{top}/{rel}: {declared}, expected {expected}");
                }
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void The_readme_names_every_source_folder_and_bench()
    {
        var root = RepoRoot();
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // Only the text from this heading onwards counts. Renaming the heading makes IndexOf
        // return -1, and the slice then throws.
        var built = readme[readme.IndexOf("## How it is built", StringComparison.Ordinal)..];
        var missing = new List<string>();
        foreach (var project in new[] { "Engine", "Game", "Desktop" })
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.Combine(root, "src", project)))
            {
                var name = Path.GetFileName(dir);
                // The README has to hold the folder name in backticks with a trailing slash, in
                // the same case.
                if (name is not ("bin" or "obj") && !built.Contains($"`{name}/`", StringComparison.Ordinal))
                {
                    missing.Add($"src/{project}/{name}");
                }
            }
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "bench", "Bench"), "*.cs"))
        {
            // Finds the bench's name in its source text, first match only; a file without such a
            // property is passed over.
            var bench = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(file), @"string Name => ""([^""]+)""");
            if (bench.Success && !built.Contains($"`{bench.Groups[1].Value}`", StringComparison.Ordinal))
            {
                missing.Add("bench " + bench.Groups[1].Value);
            }
        }

        Assert.Empty(missing);
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder to the first folder that holds TorqueDash.slnx.
        // Parent is null at the top of the drive, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TorqueDash.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("no TorqueDash.slnx above " + AppContext.BaseDirectory);
    }

    private static void AssertHolds(TestResult result)
    {
        // FailingTypes can be null, hence the empty fallback; the message is built even when the
        // rule holds.
        var failing = (result.FailingTypes ?? []).Select(t => $"{t.FullName}: {t.Explanation}");
        Assert.True(result.IsSuccessful, string.Join("\n", failing));
    }
}
