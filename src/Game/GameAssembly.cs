using System.Reflection;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.State;

namespace TorqueDash.Game;

/// <summary>The game's component assembly, as hosts hand it to the content loader and the shared state.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>Opens the shipped content with the game's components and registers the shared state.</summary>
    public static ContentLibrary OpenContent(string? root = null)
    {
        SharedState.Register(Assembly);
        return new ContentLibrary(root ?? ContentLibrary.DefaultRoot, Assembly);
    }
}
