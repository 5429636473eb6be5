using TorqueDash.Engine.Hosting;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tests.Ghosts;

/// <summary>The one race the ghost tests drive: start, hold "drive" from "Go!", step until the race is decided.</summary>
internal static class HeldRace
{
    public static void Run(HeadlessHost host, Action? eachFrame = null)
    {
        var clock = host.Find("HUD/Records")!.GetComponent<RaceClock>()!;
        host.Tap("start");
        bool held = false;
        for (int frame = 0; clock.Outcome == RaceOutcome.Open; frame++)
        {
            Assert.True(frame < 60 * 60, "the race never ended");
            if (FalseStart.goodtogo && !held)
            {
                host.Press("drive");
                held = true;
            }

            host.Step();
            eachFrame?.Invoke();
        }
    }
}
