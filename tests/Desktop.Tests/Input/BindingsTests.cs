/*
 * Tests how keys and pad buttons are bound to actions, stored and checked for conflicts. Binding
 * an input that another action of the same screen holds swaps the two and returns the other
 * action; null means nobody had to give way. AssertNoScreenSharesAnInput goes over all actions
 * after such changes to see that the swap left no clash. Further tests send bindings through the
 * settings table and compare the defaults with the shortcuts on the shipped buttons.
 */
using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Tests.Input;

public class BindingsTests
{
    private static InputAction A(string id) => InputAction.Find(id)!;

    /// <summary>
    /// The holder receives the key the action had before: restart starts on R, so giving it Space
    /// leaves drive with R. The rows therefore depend on the default keys and must change with
    /// them.
    /// </summary>
    [Theory]
    [InlineData("restart", "Space", "drive", "R")]
    [InlineData("view1", "Two", "view2", "1")]
    [InlineData("buy", "U", "upgrades", "B")]
    [InlineData("nextMode", "Enter", "race", "Right")]
    public void A_key_another_action_of_the_screen_has_is_swapped_with_it(string action, string key, string holder, string holderGets)
    {
        var bindings = new Bindings();
        var other = bindings.BindKey(A(action), key);
        Assert.Equal(holder, other?.Id);
        Assert.Equal(key, bindings.Key(A(action)));
        Assert.Equal(holderGets, bindings.Key(A(holder)));
        AssertNoScreenSharesAnInput(bindings);
    }

    [Fact]
    public void The_same_key_on_another_screen_is_no_conflict_and_the_pause_may_share_the_pads_start_with_the_race_start()
    {
        var bindings = new Bindings();
        // Restart and upgrades both end up on U, which is allowed because they belong to different
        // screens.
        Assert.Null(bindings.BindKey(A("restart"), "U"));
        Assert.Equal("U", bindings.Key(A("upgrades")));
        Assert.Null(bindings.BindPad(A(InputAction.Pause), GamepadButton.MiddleRight));
        Assert.Equal(GamepadButton.MiddleRight, bindings.Pad(A("start")));

        // The pad swaps like the keyboard: drive takes the button of restart, and restart gets
        // RightFaceDown, which drive had until now.
        var other = bindings.BindPad(A("drive"), GamepadButton.RightFaceUp);
        Assert.Equal("restart", other?.Id);
        Assert.Equal(GamepadButton.RightFaceDown, bindings.Pad(A("restart")));
        AssertNoScreenSharesAnInput(bindings);
    }

    [Fact]
    public void Bindings_go_through_the_settings_table_and_restoring_the_defaults_leaves_nothing_there()
    {
        var table = new MemorySaveStore().Table(SettingKeys.Table);
        var first = GameSettings.Load(table);
        first.Bindings.BindKey(A("drive"), "W");
        // Null takes the pad button away from the action, and that choice must still be there
        // after loading.
        first.Bindings.BindPad(A("menu"), null);
        first.SaveBindings();

        var second = GameSettings.Load(table);
        Assert.Equal("W", second.Bindings.Key(A("drive")));
        Assert.Null(second.Bindings.Pad(A("menu")));

        second.Bindings.RestoreDefaults();
        second.SaveBindings();
        // Defaults are stored as the absence of an entry, so restoring them has to remove the
        // earlier rows and not write the default values.
        Assert.Empty(table.Keys());
        Assert.True(GameSettings.Load(table).Bindings.IsDefault);
    }

    [Fact]
    public void The_defaults_are_the_keys_written_on_the_shipped_buttons()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (scene, race, b) in ShippedButtons.All())
        {
            var action = Bindings.ActionOf(b.button, race);
            var own = Shortcuts.Key(b.shortcut);
            // Buttons without an action or without a usable shortcut of their own are passed over.
            // The comparison is between keys, not texts, so two spellings of one key agree.
            if (action is not null && own != KeyboardKey.Null && own != Shortcuts.Key(action.DefaultKey))
            {
                wrong.Add($"{b.button} in {scene}: the button says {own}, the action {action.DefaultKey}");
            }
        }

        Assert.Empty(wrong);
    }

    /// <summary>
    /// Lists each action once for its key and once for its pad button, then looks for a screen
    /// where one input occurs twice. The prefixes keep keys and pad buttons apart, an unbound pad
    /// leaves just "pad " and is dropped, and a group is accepted when one of its actions has
    /// GivesWayTo set.
    /// </summary>
    private static void AssertNoScreenSharesAnInput(Bindings bindings)
    {
        var shared = InputAction.All
            .SelectMany(a => new[] { (a.Screen, Input: "key " + Shortcuts.Key(bindings.Key(a)), a), (a.Screen, Input: "pad " + bindings.Pad(a), a) })
            .Where(x => x.Input != "pad ")
            .GroupBy(x => (x.Screen, x.Input))
            .Where(g => g.Count() > 1 && !g.Any(x => x.a.GivesWayTo is not null))
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(x => x.a.Id))}");
        Assert.Empty(shared);
    }
}
