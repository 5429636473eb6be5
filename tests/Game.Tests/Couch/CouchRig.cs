using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Couch;

namespace TorqueDash.Game.Tests.Couch;

/// <summary>
/// A couch race on the shipped content. Times are from the race scene's load (<see cref="Origin"/>): "start" is pressed
/// at <see cref="StartAt"/>, so "Go!" comes at <see cref="GoAt"/>.
/// </summary>
internal sealed class CouchRig
{
    public const double StartAt = 0.5;
    public const double GoAt = StartAt + 2.25;

    public CouchRig(string course, int players, bool opponent = false, int seed = 1)
        : this(course, seed, parsed => CouchSetup.Plain(parsed, players, opponent: opponent))
    {
    }

    public CouchRig(string course, int seed, Func<CouchCourse, CouchSetup> setup)
    {
        SharedState.ResetAll();
        Host = new HeadlessHost(GameAssembly.OpenContent(), seed);
        CouchCourse.TryParse(course, out var parsed, out var problem);
        Assert.True(problem == "", problem);
        Director = CouchDirector.Begin(Host.Runtime, setup(parsed));
        Host.Load(parsed.Scene);
    }

    public HeadlessHost Host { get; }

    public CouchDirector Director { get; }

    /// <summary>Game time of the current race scene's load.</summary>
    public double Origin { get; set; }

    /// <summary>Game time from the race scene's load.</summary>
    public double Now => Host.Seconds - Origin;

    public CouchRace Race => Host.Runtime.All<CouchRace>().Last(r => r.Node.IsActiveAndStaying && !r.Node.IsRemoved);

    public CouchPlayer Player(int number) => Race.Players[number - 1];

    /// <summary>Runs to game time <paramref name="seconds"/>, pressing "start" and each player's button at their time on the way.</summary>
    public void RunTo(double seconds, params (int Player, double At)[] presses)
    {
        while (Now < seconds - 1e-9)
        {
            double next = Now + Host.FrameTicks / 600.0;
            if (Crosses(StartAt, next))
            {
                Host.Press("start");
            }

            foreach (var (player, at) in presses)
            {
                if (Crosses(at, next))
                {
                    Host.Press(CouchSeat.DriveButtonOf(player));
                }
            }

            Host.Step();
            Host.Release("start");
        }
    }

    /// <summary>Runs until every player is home or <paramref name="limit"/> seconds have passed.</summary>
    public void RunHome(double limit, params (int Player, double At)[] presses)
    {
        while (Now < limit && !Race.Over)
        {
            RunTo(Now + 0.5, presses);
        }
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private bool Crosses(double at, double next) => Now < at - 1e-9 && next >= at - 1e-9;
}
