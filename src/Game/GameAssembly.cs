using System.Reflection;

namespace TorqueDash.Game;

/// <summary>The game's component assembly, as hosts hand it to the content loader and the shared state.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>Opens the shipped content with the game's components and registers the shared state.</summary>
    public static TorqueDash.Engine.ContentLibrary OpenContent(string? root = null)
    {
        TorqueDash.Engine.SharedState.Register(Assembly);
        return new TorqueDash.Engine.ContentLibrary(root ?? TorqueDash.Engine.ContentLibrary.DefaultRoot, Assembly);
    }
}
