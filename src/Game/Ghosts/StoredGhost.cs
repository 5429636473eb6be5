using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Ghosts;

/// <summary>
/// A career course's ghost as the ghosts table keeps it, under the course's key: the run's inputs (a few hundred bytes,
/// raced again out of sight for its poses) or, in saves from before, and for a run no seed can repeat, its poses.
/// </summary>
public static class StoredGhost
{
    /// <summary>Reads a stored ghost: its poses, or the run to race again for them. False with the reason when neither reads.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out GhostTrack? poses, out InputRun? run, out string problem)
    {
        poses = null;
        run = null;
        return GhostTrack.IsPoses(bytes) ? GhostTrack.TryRead(bytes, out poses, out problem) : InputRun.TryRead(bytes, out run, out problem);
    }

    /// <summary>Whether the course's stored ghost can be shown here: false when there is none, it does not read or another build raced it.</summary>
    public static bool Raceable(GameRuntime runtime, string course)
    {
        var bytes = runtime.Services.SaveStore.Table(Records.RecordKeeper.GhostTable).BlobOfAtMost(course, GhostTrack.MaxBytes, out _);
        return bytes is not null && TryRead(bytes, out _, out var run, out _) && (run is null || run.SameBuild(runtime.Content));
    }
}
