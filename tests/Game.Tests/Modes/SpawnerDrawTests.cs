/*
 * Checks which slot nodes a spawner component switches on when its scene loads. Scene writes a
 * folder with the slots as children of "Slots" and one spawner whose fields point at them; a test
 * then reloads that scene on a single host and reads the active slots back with ActiveOf. The seed
 * is given once and the host kept across reloads, because a new host with the same seed would
 * start the same draws again. The tallies go to Uniformity, which judges the spread.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tests.Modes;

/// <summary>The layout spawners' draws over many loads of one seeded host.</summary>
public class SpawnerDrawTests
{
    private static readonly string[] layoutSlots = ["spawn1", "spawn2"];
    private static readonly string[] jumpSlots1 = Names("j", 1, 10);
    /// <summary>
    /// Numbering starts at 21, so index 0 in a tally for this array is j21.
    /// </summary>
    private static readonly string[] jumpSlots2 = Names("j", 21, 25);
    private static readonly string[] carSlots24 = Names("c", 1, 24);
    private static readonly string[] carSlots5 = Names("c", 1, 5);

    /// <summary>
    /// The reachable count less one must be a key in Uniformity's table of limits: 14 slots need
    /// the entry for 13, 4 slots the entry for 3.
    /// </summary>
    public static TheoryData<string, int, int> CarSpawners => new()
    {
        // spawner, car slots it declares, slots its draw can reach
        { "LevelSpawn", 24, 14 },
        { "AICarSpawnerFinal", 24, 14 },
        { "LevelSpawnerBrawl", 5, 4 },
    };

    [Theory]
    [MemberData(nameof(CarSpawners))]
    public void Car_draw_is_even_over_the_reachable_slots_and_never_reaches_the_rest(string spawner, int declared, int reachable)
    {
        using var content = Scene(spawner);
        var host = content.Load(seed: 7);
        var counts = new int[declared];
        // An even draw gives about 300 hits per reachable slot: 4200 loads for 14 slots, 1200 for
        // 4.
        int loads = reachable * 300;
        for (int i = 0; i < loads; i++)
        {
            host.Load("Props");
            host.Step();
            var active = ActiveOf(host, Names("c", 1, declared));
            Assert.Single(active);
            counts[active[0]]++;
        }

        // Tallies are indexed from 0, so with 14 reachable slots this range covers c15 to c24.
        Assert.All(counts[reachable..], n => Assert.Equal(0, n));
        Uniformity.AssertEven(counts[..reachable], $"{spawner} cars");
    }

    [Fact]
    public void Level_spawn_brings_one_layout_with_one_of_its_own_jumps()
    {
        using var content = Scene("LevelSpawn");
        var host = content.Load(seed: 11);
        var layouts = new int[2];
        var jumps1 = new int[jumpSlots1.Length];
        var jumps2 = new int[jumpSlots2.Length];
        for (int i = 0; i < 2000; i++)
        {
            host.Load("Props");
            host.Step();
            var layout = ActiveOf(host, layoutSlots);
            Assert.Single(layout);
            layouts[layout[0]]++;
            // Index 0 is spawn1, whose jumps are j1 to j10; index 1 is spawn2 with j21 to j25.
            var own = ActiveOf(host, layout[0] == 0 ? jumpSlots1 : jumpSlots2);
            var other = ActiveOf(host, layout[0] == 0 ? jumpSlots2 : jumpSlots1);
            Assert.Single(own);
            Assert.Empty(other);
            (layout[0] == 0 ? jumps1 : jumps2)[own[0]]++;
        }

        Uniformity.AssertEven(layouts, "layouts");
        // Ten jumps are declared for the first layout but only j1 to j5 may come up.
        Assert.All(jumps1[5..], n => Assert.Equal(0, n));
        Uniformity.AssertEven(jumps1[..5], "layout 1 jumps");
        Uniformity.AssertEven(jumps2, "layout 2 jumps");
    }

    [Theory]
    [InlineData("LevelSpawn", "spawn2")]
    [InlineData("LevelSpawn", "j7")]
    [InlineData("LevelSpawn", "j21")]
    [InlineData("LevelSpawn", "c20")]
    [InlineData("LevelSpawnerBrawl", "c5")]
    [InlineData("LevelSpawnerBrawl", "c2")]
    [InlineData("AICarSpawnerFinal", "c3")]
    public void A_slot_active_as_authored_stays_active_whatever_the_draw(string spawner, string authoredActive)
    {
        // The cases mix slots the draw can pick, such as c2, with ones it cannot, such as c20, so
        // a spawner may switch slots on but must not switch an authored one off.
        using var content = Scene(spawner, authoredActive);
        var host = content.Load(seed: 3);
        for (int i = 0; i < 60; i++)
        {
            host.Load("Props");
            host.Step();
            Assert.True(host.Find("Slots/" + authoredActive)!.ActiveSelf);
        }
    }

    [Fact]
    public void Final_spawner_holds_the_second_opponent_after_a_race_that_ended_with_it_released()
    {
        using var content = Scene("AICarSpawnerFinal");
        var host = content.Load();
        // Set after Load, which resets the shared state and would wipe them; the first step then
        // has to clear both.
        StartRace.letsgo = true;
        AI2.AIdrive = true;
        host.Step();
        Assert.False(StartRace.letsgo);
        Assert.False(AI2.AIdrive);
        Assert.Single(ActiveOf(host, carSlots24));
    }

    private static ModesContent Scene(string spawner, string? authoredActive = null)
    {
        // Every name becomes both a spawner field and a node, so the list must follow the fields
        // that spawner declares.
        var slotNames = spawner == "LevelSpawnerBrawl" ? carSlots5 : spawner == "LevelSpawn" ? [.. layoutSlots, .. jumpSlots1, .. jumpSlots2, .. carSlots24] : carSlots24;
        var component = new Dictionary<string, object> { ["type"] = spawner };
        foreach (var name in slotNames)
        {
            component[name] = "Slots/" + name;
        }

        return new ModesContent(new object[]
        {
            new { name = "Slots", children = slotNames.Select(n => new { name = n, active = n == authoredActive }).ToArray() },
            new { name = "Spawner", components = new[] { component } },
        });
    }

    /// <summary>
    /// Returns positions within names, not slot numbers.
    /// </summary>
    private static List<int> ActiveOf(HeadlessHost host, string[] names)
    {
        var active = new List<int>();
        for (int i = 0; i < names.Length; i++)
        {
            if (host.Find("Slots/" + names[i])!.ActiveSelf)
            {
                active.Add(i);
            }
        }

        return active;
    }

    /// <summary>
    /// Both ends are included, so 21 to 25 gives five names.
    /// </summary>
    private static string[] Names(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(k => prefix + k).ToArray();
}
