using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Trial;

/// <summary>
/// Turns a run's inputs into the poses a ghost is drawn from: the run is raced again, out of sight, on a runtime of
/// its own with the same content, and the shared game state is put back as it was afterwards. It runs before a race
/// starts, so the race itself pays nothing for it.
/// </summary>
public static class GhostSimulation
{
    /// <summary>Frames raced past the run's last step before giving up on a finish.</summary>
    private const int SpareFrames = 120;

    /// <summary>The player's poses from "Go!" to the finish; null when the run does not finish (another build, a run cut short).</summary>
    public static GhostTrack? Track(GameRuntime live, InputRun run) => Track(live, run, out _);

    /// <summary>
    /// The poses as <see cref="Track(GameRuntime, InputRun)"/>, and the physics step the run crossed the line on when
    /// raced again (-1 when it did not). A career run races its opponents again, at the strength they had.
    /// </summary>
    public static GhostTrack? Track(GameRuntime live, InputRun run, out int finishStep)
    {
        finishStep = -1;
        var fields = SharedState.Fields;
        var saved = new object?[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            saved[i] = fields[i].Field.GetValue(null);
        }

        try
        {
            var store = new MemorySaveStore();
            if (run.Opponents != RunOpponents.None)
            {
                RunOpponentsSetting.Write(store, run.Opponents);
            }

            var host = new HeadlessHost(live.Content, run.Course.Seed, saveStore: store);
            var session = TrialSession.Replaying(host.Runtime, run);
            host.Load(run.Course.Scene);
            long frames = run.LastStep / 2 + SpareFrames;
            RaceClock? clock = null;
            for (long f = 0; f < frames; f++)
            {
                host.Step();
                clock ??= Find<RaceClock>(host.Runtime);
                if (clock is { Outcome: not RaceOutcome.Open })
                {
                    break;
                }
            }

            session.End();
            finishStep = Find<RunRecorder>(host.Runtime)?.Watch?.CrossedStep ?? -1;
            if (finishStep != run.FinishStep)
            {
                live.Services.DebugLog.Log($"a run of {run.Course} crossed the line on step {finishStep} when raced again, recorded on {run.FinishStep}");
            }

            return clock is { Outcome: RaceOutcome.Won } ? clock.Node.GetComponent<GhostRecorder>()?.Track : null;
        }
        finally
        {
            for (int i = 0; i < fields.Count; i++)
            {
                fields[i].Field.SetValue(null, saved[i]);
            }

            // the unseen race leaves a whole runtime behind: collected now, before the start, not as pauses mid-race
            GC.Collect();
        }
    }

    private static T? Find<T>(GameRuntime runtime) where T : Engine.Scenes.Component
    {
        var all = runtime.All<T>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsLive)
            {
                return all[i];
            }
        }

        return null;
    }
}
