using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace TorqueDash.Game.Tests.Stall;

/// <summary>
/// The game's shared state is static, so two races can't run side by side in one load of the game. Each of these
/// loads its own copy of the engine, the game, the physics library and this test assembly (and with them their
/// statics); the rest comes from the default context. One thread uses one copy at a time.
/// </summary>
internal sealed class IsolatedGame : AssemblyLoadContext
{
    private static readonly string[] own = ["TorqueDash.Engine", "TorqueDash.Game", "TorqueDash.Game.Tests", "Jitter2"];
    private static readonly ConcurrentBag<IsolatedGame> pool = new();
    private readonly Assembly tests;

    private IsolatedGame()
        : base("stall race", isCollectible: false)
    {
        tests = LoadFromAssemblyName(typeof(IsolatedGame).Assembly.GetName());
    }

    /// <summary>How many races run at once: half the machine, which is shared.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Runs <see cref="StallRace.Run"/> in a copy of the game no other thread is using.</summary>
    public static string Race(StallCase c) =>
        Run(typeof(StallRace), nameof(StallRace.Run), c.Scene, c.Race, c.Car, c.Seed, c.Driver.ToString());

    /// <summary>
    /// Runs a public static method of this test assembly that returns a string, in a copy of the game no other thread
    /// is using; only strings and numbers cross between the copies.
    /// </summary>
    public static string Run(Type type, string method, params object[] args)
    {
        if (!pool.TryTake(out var game))
        {
            game = new IsolatedGame();
        }

        try
        {
            var run = game.tests.GetType(type.FullName!)!.GetMethod(method)!;
            return (string)run.Invoke(null, args)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return "error: " + e.InnerException;
        }
        finally
        {
            pool.Add(game);
        }
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (Array.IndexOf(own, name.Name) < 0)
        {
            return null;
        }

        return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"));
    }
}
