using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Race;

namespace TorqueDash.Bench;

/// <summary>The loop the balance benches share: a scripted player drives one race until the first decision.</summary>
internal static class ScriptedRace
{
    /// <summary>The opponent strength setting the balance benches race with ("--strength relaxed|normal|fierce").</summary>
    public static string Strength { get; set; } = "normal";

    /// <summary>A seeded host whose settings hold <see cref="Strength"/>.</summary>
    public static HeadlessHost Host(ContentLibrary content, int seed)
    {
        var store = new MemorySaveStore();
        store.Table(SettingKeys.Table).SetText(SettingKeys.Opponents.Key, Strength);
        return new HeadlessHost(content, seed, saveStore: store);
    }

    /// <summary>Takes "--strength NAME" from the arguments, if given.</summary>
    public static void TakeStrength(string[] args)
    {
        int i = Array.IndexOf(args, "--strength");
        if (i >= 0 && i + 1 < args.Length)
        {
            Strength = args[i + 1];
        }
    }

    /// <param name="host">A host with the race scene loaded and settled, not yet started.</param>
    /// <param name="course">The active course; distances are measured from its origin.</param>
    /// <param name="opponentNode">The active opponent, if any.</param>
    /// <param name="opponent">How the opponent is named in the result.</param>
    /// <param name="timeLimit">Seconds after the start press before the race counts as stuck.</param>
    /// <param name="drive">Whether "drive" is held, from the seconds since the start press, the player's z and speed.</param>
    /// <param name="idle">The player never drives: a stuck race is the opponent's.</param>
    /// <param name="alone">No opponent races: reaching the finish is a "finish", not a "win".</param>
    /// <param name="trace">A line to print every half second, from the time, the speed and whether "drive" is held.</param>
    public static BalanceBench.Result Run(HeadlessHost host, SceneNode course, SceneNode? opponentNode, string opponent, double timeLimit,
        Func<double, float, float, bool> drive, bool idle, bool alone, Func<double, float, bool, string>? trace)
    {
        var player = Player(host);
        var body = player.GetComponent<RigidBody>()!;
        host.Tap("start");
        double t0 = host.Seconds;
        bool held = false;
        double nextTrace = 0;
        while (host.Seconds - t0 < timeLimit)
        {
            float speed = body.Velocity.Length();
            bool want = FalseStart.goodtogo && drive(host.Seconds - t0, player.Position.Z, speed);
            if (want != held)
            {
                host.Hold("drive", want);
                held = want;
            }

            host.Step();
            double t = host.Seconds - t0;
            if (trace is not null && t >= nextTrace)
            {
                nextTrace += 0.5;
                Console.WriteLine(trace(t, speed, held));
            }

            if (host.Find("HUD/FalseText")!.ActiveSelf)
            {
                return new BalanceBench.Result("false start", t, opponent);
            }

            if (!player.ActiveSelf)
            {
                return new BalanceBench.Result("crash", t, opponent, player.Position.Z - course.Position.Z);
            }

            if (host.Find("HUD/WinText")!.ActiveSelf)
            {
                return new BalanceBench.Result(alone ? "finish" : "win", t, opponent);
            }

            if (host.Find("HUD/LoseText")!.ActiveSelf)
            {
                return new BalanceBench.Result("loss", t, opponent);
            }
        }

        var stuck = idle && opponentNode is not null ? opponentNode : player;
        return new BalanceBench.Result(stuck.ActiveSelf ? "stuck" : "blown up", double.NaN, opponent, stuck.Position.Z - course.Position.Z);
    }

    /// <summary>The player's vehicle the scene's spawner activated (the jeep unless the vehicle number says otherwise).</summary>
    public static SceneNode Player(HeadlessHost host)
    {
        foreach (var child in host.Find("Players")!.Children)
        {
            if (child.ActiveSelf)
            {
                return child;
            }
        }

        throw new InvalidOperationException("no player vehicle is active");
    }
}
