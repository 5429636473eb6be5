using Raylib_cs;

namespace TorqueDash.Desktop.App;

/// <summary>Whether the window is left alone (minimised or without the keyboard): the pause hooks follow it.</summary>
internal interface IWindowState
{
    bool LeftAlone { get; }
}

/// <summary>The real window's state, as raylib sees it.</summary>
internal sealed class RaylibWindowState : IWindowState
{
    public bool LeftAlone => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
}
