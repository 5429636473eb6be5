using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Ghosts;

/// <summary>Records the player's vehicle pose 60 times a second from "Go!" until the race is decided.</summary>
public sealed class GhostRecorder : Component
{
    public RaceClock clock = null!;

    /// <summary>This race's run so far; null before the player's vehicle is known.</summary>
    public GhostTrack? Track { get; private set; }

    protected override void Start() => Track = null;

    protected override void Update()
    {
        var player = clock.Player;
        if (player is null)
        {
            return;
        }

        // room for the run is made before "Go!", so racing makes no garbage
        Track ??= new GhostTrack(player.Name);
        if (clock.GoTick < 0)
        {
            return;
        }

        // every sample due by now (one a frame at 60 Hz); the clock stops at the finish, and so does the run
        long due = clock.ElapsedTicks / GhostTrack.SampleTicks;
        while (Track.Count <= due && player.ActiveInHierarchy)
        {
            Track.Add(player.Position, player.Rotation);
        }
    }
}
