using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.Tests.Input;

public class ShortcutTests
{
    [Theory]
    [InlineData("", "drive", KeyboardKey.Space, "[Space]")]
    [InlineData("", "menu", KeyboardKey.Escape, "[Esc]")]
    [InlineData("Esc", "whatever", KeyboardKey.Escape, "[Esc]")]
    [InlineData("enter", "drive", KeyboardKey.Enter, "[Enter]")]
    [InlineData("2", "x", KeyboardKey.Two, "[2]")]
    [InlineData("NoSuchKey", "drive", KeyboardKey.Null, "")]
    [InlineData("", "noShortcutForThis", KeyboardKey.Null, "")]
    public void Own_shortcut_wins_over_the_table_and_unknown_names_give_none(string own, string button, KeyboardKey key, string label)
    {
        var name = Shortcuts.KeyName(own, button);
        Assert.Equal(key, Shortcuts.Key(name));
        Assert.Equal(label, Shortcuts.Label(name));
    }

    [Fact]
    public void Every_button_in_the_shipped_content_has_a_keyboard_shortcut()
    {
        var content = Game.GameAssembly.OpenContent();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in content.SceneNames)
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content);
            host.Load(scene);
            host.Step();
            foreach (var b in host.Runtime.All<UIButton>())
            {
                if (Shortcuts.Key(Shortcuts.KeyName(b.shortcut, b.button)) == KeyboardKey.Null)
                {
                    missing.Add($"{b.button} ({scene}: {b.Node.Path})");
                }
            }
        }

        Assert.Empty(missing);
    }
}
