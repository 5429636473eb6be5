/*
 * Tests which key, pad button and label a screen button ends up with. Shortcuts turns names into
 * keys and labels, while Bindings.Of combines a button's own data with the player's bindings. Some
 * tests sweep the shipped buttons and collect all faults before failing; others load a scene in
 * the headless host, tap through to a screen and look at the buttons there. Tests that use the
 * host reset the shared state first, since it outlives a single host.
 */
using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.Tests.Input;

public class ShortcutTests
{
    /// <summary>
    /// With an empty own shortcut the table decides by button name, so houseAdClose gives Escape,
    /// but Space written on the button wins. An unknown name does not fall back to the table: it
    /// gives the Null key and an empty label.
    /// </summary>
    [Theory]
    [InlineData("", "houseAdClose", KeyboardKey.Escape, "[Esc]")]
    [InlineData("Space", "houseAdClose", KeyboardKey.Space, "[Space]")]
    [InlineData("Esc", "whatever", KeyboardKey.Escape, "[Esc]")]
    [InlineData("enter", "drive", KeyboardKey.Enter, "[Enter]")]
    [InlineData("2", "x", KeyboardKey.Two, "[2]")]
    [InlineData("NoSuchKey", "drive", KeyboardKey.Null, "")]
    [InlineData("", "noShortcutForThis", KeyboardKey.Null, "")]
    [InlineData("", "drive", KeyboardKey.Null, "")]
    public void Own_shortcut_wins_over_the_table_and_unknown_names_give_none(string own, string button, KeyboardKey key, string label)
    {
        var name = Shortcuts.KeyName(own, button);
        Assert.Equal(key, Shortcuts.Key(name));
        Assert.Equal(label, Shortcuts.Label(name));
    }

    [Fact]
    public void Every_button_in_the_shipped_content_has_a_keyboard_shortcut()
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var bindings = new Bindings();
        foreach (var (scene, race, b) in ShippedButtons.All())
        {
            // The Null key is how a button without any shortcut shows itself here.
            if (bindings.Of(b, race).Key == KeyboardKey.Null)
            {
                missing.Add($"{b.button} ({scene}: {b.Node.Path})");
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_button_an_action_covers_takes_its_key_and_pad_from_the_bindings()
    {
        // each action in turn gets a key and a pad button no default uses; its buttons must show them, no other may
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        var buttons = ShippedButtons.All();
        foreach (var action in InputAction.All)
        {
            // New bindings for each action keep F9 and the thumb button from staying with the
            // action tried before.
            var bindings = new Bindings();
            bindings.BindKey(action, "F9");
            bindings.BindPad(action, GamepadButton.LeftThumb);
            foreach (var (scene, race, b) in buttons)
            {
                var (key, pad) = bindings.Of(b, race);
                bool covered = Bindings.ActionOf(b.button, race) == action;
                // F9 must appear on exactly the buttons the action covers, so both a missing and a
                // stray F9 are reported. The pad button is checked on covered buttons only.
                if (covered != (key == KeyboardKey.F9) || covered && pad != GamepadButton.LeftThumb)
                {
                    wrong.Add($"{b.button} in {scene} with {action.Id} bound to F9: {key}, {pad}");
                }
            }
        }

        Assert.Empty(wrong);
    }

    /// <summary>
    /// Each row is a scene and the buttons tapped in order to reach the screen under test; an empty
    /// list means the scene as it stands after loading.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "startMenu", Array.Empty<string>() },
        { "menu", Array.Empty<string>() },
        { "menu", new[] { "menu" } },
        { "menu", new[] { "openSettings" } },
        { "menu", new[] { "openJeepUpgrade" } },
        { "menu", new[] { "nextVehicle", "nextVehicle" } },
        { "Forest", Array.Empty<string>() },
        { "Forest", new[] { "start" } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_key_presses_one_button_name_on_a_screen(string scene, string[] taps)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(Game.GameAssembly.OpenContent());
        host.Load(scene);
        host.Step();
        foreach (var tap in taps)
        {
            host.Tap(tap);
            host.Step(60);
        }

        var bindings = new Bindings();
        // Names are kept in a set per key, so several buttons of the same name count once and only
        // different names on one key are a clash.
        var byKey = new Dictionary<KeyboardKey, SortedSet<string>>();
        foreach (var b in host.Runtime.All<UIButton>())
        {
            var key = bindings.Of(b, InputMapper.IsRace(host.Runtime)).Key;
            // Hidden buttons are left out because the scene also holds panels that are not open,
            // and their keys may repeat those of the visible screen.
            if (key == KeyboardKey.Null || !b.Node.ActiveInHierarchy || host.Runtime.FindVisibleButton(b.button) is null)
            {
                continue;
            }

            if (!byKey.TryGetValue(key, out var names))
            {
                byKey[key] = names = new SortedSet<string>(StringComparer.Ordinal);
            }

            names.Add(b.button);
        }

        var shared = byKey.Where(kv => kv.Value.Count > 1).Select(kv => $"{kv.Key}: {string.Join(", ", kv.Value)}");
        Assert.Empty(shared);
    }

    /// <summary>
    /// A key may be given as a word or as a digit, and the label shows the digit in either case.
    /// </summary>
    [Theory]
    [InlineData("Three", "[3]")]
    [InlineData("Zero", "[0]")]
    [InlineData("9", "[9]")]
    public void Digit_keys_are_written_as_digits(string keyName, string label) =>
        Assert.Equal(label, Shortcuts.Label(keyName));

    [Theory]
    [InlineData("startMenu", "startMenuBegin")]
    [InlineData("startMenu", "startMenuQuit")]
    [InlineData("menu", "nextVehicle")]
    [InlineData("menu", "backVehicle")]
    [InlineData("menu", "menu")]
    [InlineData("menu", "goBack")]
    [InlineData("menu", "nextMode")]
    [InlineData("menu", "exitMenu")]
    [InlineData("menu", "buyBoxTruck")]
    [InlineData("menu", "openJeepUpgrade")]
    [InlineData("menu", "upgradeJeep")]
    [InlineData("menu", "closeJeepUpgrade")]
    [InlineData("menu", "openSettings")]
    [InlineData("menu", "closeSettings")]
    [InlineData("menu", "splash2")]
    [InlineData("Forest", "start")]
    [InlineData("Forest", "drive")]
    [InlineData("Forest", "restart")]
    [InlineData("Forest", "menu")]
    public void A_pad_reaches_every_button_of_the_flow(string scene, string button)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(Game.GameAssembly.OpenContent());
        host.Load(scene);
        host.Step();
        var bindings = new Bindings();
        // Visibility is not checked, so buttons on closed panels are found without opening them
        // first.
        var pads = host.Runtime.All<UIButton>()
            .Where(b => b.button == button)
            .Select(b => bindings.Of(b, InputMapper.IsRace(host.Runtime)).Pad)
            .ToList();

        // This has to be asked separately, because Assert.All passes on an empty list and a
        // misspelt button name would go unnoticed.
        Assert.NotEmpty(pads);
        Assert.All(pads, p => Assert.NotNull(p));
    }

    // the trial panel's course rows carry digits; a pad moves the highlight with the D-pad and picks with A
    [Fact]
    public void A_pad_picks_the_highlighted_trial_row_with_A_and_races_it()
    {
        SharedState.ResetAll();
        Game.Race.Finish.count = 4;
        var host = new HeadlessHost(Game.GameAssembly.OpenContent(), 5);
        host.Load("menu");
        host.Step(20);
        host.Tap("menu");
        host.Step(20);
        host.Tap("trialOpen");
        host.Step(5);
        // Two steps down are expected to leave the highlight on the third row, the one the checks
        // below look for.
        host.Tap("trialDown");
        host.Tap("trialDown");
        host.Step();

        var bindings = new Bindings();
        // Keeps the active buttons that are the visible one of their name and answer to the lower
        // face button. Exactly one may remain, so the rows without the highlight must not react to
        // it.
        var onA = host.Runtime.All<UIButton>()
            .Where(b => b.Node.ActiveInHierarchy && host.Runtime.FindVisibleButton(b.button) == b && bindings.Of(b, inRace: false).Pad == GamepadButton.RightFaceDown)
            .Select(b => b.button)
            .ToList();
        Assert.Equal(["trialRow3"], onA);

        host.Tap("trialRow3");
        host.Step(3);
        // Without a trial session the left side is null and the comparison fails, so this also
        // shows that the tap really started one.
        Assert.Equal(new Game.Replays.TrialCourse("Forest", 3, 1), Game.Trial.TrialSession.Of(host.Runtime)?.Course);
    }
}
