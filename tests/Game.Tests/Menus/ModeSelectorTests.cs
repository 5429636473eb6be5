/*
 * Checks the race mode selector as reached from the garage: stepping through the five modes,
 * loading a race, the rooftops panels and the way back. Selector opens it in a chosen mode and
 * clears the vibrations, so a test sees just its own haptics. The mode lives in the static
 * SwitchMode.modeNum, which tests read directly, while AssertMode compares the display nodes with
 * the pair listed in shownByMode.
 */
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Menus;

namespace TorqueDash.Game.Tests.Menus;

/// <summary>The mode selector of the shipped "menu" scene, opened with a vehicle's Start button.</summary>
public sealed class ModeSelectorTests
{
    // the two display nodes each mode shows, by modeNum
    private static readonly string[][] shownByMode =
    {
        new[] { "m1", "mountainsRaceMode" },
        new[] { "mbeach5", "beach" },
        new[] { "m2", "hillMode" },
        new[] { "m3", "cityRaceMode" },
        new[] { "m4", "party" },
    };

    /// <summary>
    /// The five pairs of shownByMode together. Checking all ten catches a node left on from the
    /// previous mode, not just a missing one.
    /// </summary>
    private static readonly string[] displays = { "m1", "m2", "m3", "m4", "mbeach5", "hillMode", "mountainsRaceMode", "cityRaceMode", "party", "beach" };

    private static MenuRig Selector(int mode)
    {
        var rig = new MenuRig();
        // Must come after the rig, whose constructor resets the shared state, and before the load,
        // so that the scene starts in this mode.
        SwitchMode.modeNum = mode;
        rig.Host.Load("menu");
        rig.Host.Step();
        // This "menu" is a button, the vehicle's Start, not the scene loaded above.
        rig.Tap("menu");
        Assert.True(rig.Shown("UI/ModeSelector"));
        Assert.False(rig.Shown("UI/Garage"));
        rig.Host.Haptics.Vibrations.Clear();
        rig.Host.Step();
        return rig;
    }

    private static void AssertMode(MenuRig rig, int mode)
    {
        foreach (var d in displays)
        {
            // ActiveSelf looks at the node's own switch, so the check also works while the
            // selector panel above it is closed, as after the return to the garage.
            Assert.Equal(shownByMode[mode].Contains(d), rig.Node("UI/ModeSelector/" + d).ActiveSelf);
        }
    }

    /// <summary>
    /// Next from 4 wraps to 0 and back from 0 wraps to 4. With both in one frame, 2 ends at 2: the
    /// phone vibrates twice, once for each button, yet button2 plays once.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "nextMode" }, 1)]
    [InlineData(4, new[] { "nextMode" }, 0)]
    [InlineData(0, new[] { "backMode" }, 4)]
    [InlineData(3, new[] { "backMode" }, 2)]
    [InlineData(2, new[] { "nextMode", "backMode" }, 2)]
    public void Stepping_wraps_and_shows_exactly_the_modes_two_nodes(int start, string[] buttons, int expected)
    {
        var rig = Selector(start);
        AssertMode(rig, start);
        int before = rig.Host.Audio.Played.Count;

        rig.Tap(buttons);
        rig.Host.Step();

        Assert.Equal(expected, SwitchMode.modeNum);
        AssertMode(rig, expected);
        Assert.Equal(Enumerable.Repeat(50, buttons.Length), rig.Host.Haptics.Vibrations);
        Assert.Equal(1, rig.Played("button2", before));
    }

    /// <summary>
    /// A null scene stands for a mode with nothing to load: the exit panel must stay hidden and the
    /// garage scene must remain.
    /// </summary>
    [Theory]
    [InlineData(0, "Forest")]
    [InlineData(1, "CityFinal")]
    [InlineData(3, "Desert")]
    [InlineData(4, "PartyModeForest")]
    [InlineData(2, null)]
    public void Race_loads_the_shown_modes_scene_0_5_s_later_and_mode_2_only_vibrates(int mode, string? scene)
    {
        var rig = Selector(mode);
        rig.Tap("goBack");
        long pressed = rig.Runtime.Time.Ticks;
        Assert.Equal(new[] { 50 }, rig.Host.Haptics.Vibrations);
        Assert.Equal(scene is not null, rig.Shown("UI/ExitPanel"));

        // Stops on the frame of the scene change, or for mode 2 when the host clock reaches 3 s.
        while (rig.Runtime.ActiveSceneName == "menu" && rig.Host.Seconds < 3)
        {
            rig.Host.Step();
        }

        if (scene is null)
        {
            Assert.Equal("menu", rig.Runtime.ActiveSceneName);
        }
        else
        {
            Assert.Equal(scene, rig.Runtime.ActiveSceneName);
            Assert.Equal(GameTime.ToTicks(0.5), rig.Runtime.Time.Ticks - pressed);
        }
    }

    [Fact]
    public void Race_and_next_in_one_frame_load_the_old_mode_and_the_garage_shows_the_new_one_on_return()
    {
        var rig = Selector(0);
        rig.Tap("goBack", "nextMode");
        // modeNum is already 1 here, half a second before the load, so loading Forest shows that
        // the scene was settled by the press and not read again at the end of the wait.
        Assert.Equal(1, SwitchMode.modeNum);
        rig.Host.StepSeconds(0.5);
        Assert.Equal("Forest", rig.Runtime.ActiveSceneName);

        rig.Host.Load("menu");
        rig.Host.Step();
        AssertMode(rig, 1);
    }

    [Fact]
    public void Rooftops_flashes_then_swaps_its_panels_after_1_2_s()
    {
        var rig = Selector(0);
        rig.Tap("loadRooftops");
        rig.Host.Step();
        Assert.True(rig.Shown("UI/ModeSelector/Flash"));
        Assert.Equal(1, rig.Played("start"));
        Assert.Empty(rig.Host.Haptics.Vibrations);

        // With the extra step above, 1.21 s have passed since the press frame, just beyond the 1.2
        // s wait.
        rig.Host.StepSeconds(1.2);
        Assert.False(rig.Shown("UI/ModeSelector/Flash"));
        Assert.False(rig.Shown("UI/ModeSelector/Multiplayer"));
        Assert.True(rig.Shown("UI/ModeSelector/Rooftops"));
        Assert.True(rig.Shown("UI/ModeSelector/RooftopsShown"));
        // Rooftops swaps panels only; neither the chosen mode nor the scene may change.
        Assert.Equal(0, SwitchMode.modeNum);
        Assert.Equal("menu", rig.Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_garage_button_returns_from_the_selector()
    {
        var rig = Selector(0);
        rig.Tap("exitMenu");
        Assert.False(rig.Shown("UI/ModeSelector"));
        Assert.True(rig.Shown("UI/Garage/j1"));
        Assert.True(rig.Runtime.Input.IsButtonVisible("nextVehicle"));
    }
}
