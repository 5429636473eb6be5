using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Ghosts;

/// <summary>
/// Replays the course's best run as a see-through vehicle, in step with this race's clock from "Go!". The ghost is
/// drawn only: no body, no collider, no trigger. Off when the "ghosts" setting is "off" (read at the race start); a
/// stored run that does not read is skipped with one line in the log.
/// </summary>
public sealed class GhostCar : Component
{
    public RaceClock clock = null!;

    /// <summary>How see-through the ghost is: 0 invisible, 1 solid.</summary>
    public float opacity = 0.45f;

    /// <summary>The tint the ghost's colours are pulled towards, half way.</summary>
    public Color tint = new(0.8f, 0.95f, 1f);

    private Vector3[] positions = [];
    private Quaternion[] rotations = [];
    private bool loaded;

    /// <summary>The drawn ghost; null when there is none this race.</summary>
    public SceneNode? Ghost { get; private set; }

    /// <summary>The name of the vehicle the ghost's run was driven with.</summary>
    public string? Vehicle { get; private set; }

    protected override void Start()
    {
        loaded = false;
        Ghost = null;
        Vehicle = null;
    }

    protected override void Update()
    {
        if (!loaded)
        {
            if (clock.Course is null)
            {
                return;
            }

            loaded = true;

            // a time trial picks its own ghost (and this one when it has none)
            if (Trial.TrialSession.Of(Runtime) is null)
            {
                ShowStored(clock.Course.Key);
            }
        }

        if (Ghost is null)
        {
            return;
        }

        long elapsed = clock.ElapsedTicks;
        long k = elapsed / GhostTrack.SampleTicks;
        if (k >= positions.Length - 1)
        {
            // the run is over: the ghost has crossed the line
            Ghost.SetActive(k == positions.Length - 1);
            k = positions.Length - 1;
            Place((int)k, 0f);
            return;
        }

        Place((int)k, (elapsed - k * GhostTrack.SampleTicks) / (float)GhostTrack.SampleTicks);
    }

    /// <summary>Whether ghosts are on in the settings.</summary>
    public static bool Enabled(SaveStore store) => SettingKeys.Ghosts.IsOn(store);

    private void Place(int k, float between)
    {
        if (between <= 0f)
        {
            Ghost!.Position = positions[k];
            Ghost.Rotation = rotations[k];
            return;
        }

        Ghost!.Position = Vector3.Lerp(positions[k], positions[k + 1], between);
        Ghost.Rotation = Quaternion.Slerp(rotations[k], rotations[k + 1], between);
    }

    /// <summary>Races the course's stored career ghost: its poses, or its inputs raced again out of sight first.</summary>
    public void ShowStored(string course)
    {
        var store = Runtime.Services.SaveStore;
        if (!Enabled(store))
        {
            return;
        }

        var bytes = store.Table(RecordKeeper.GhostTable).BlobOfAtMost(course, GhostTrack.MaxBytes, out var refused);
        if (bytes is null)
        {
            if (refused is not null)
            {
                Runtime.Services.DebugLog.Log($"ghost of {course} skipped: {refused}");
            }

            return;
        }

        if (!StoredGhost.TryRead(bytes, out var track, out var run, out var problem))
        {
            Runtime.Services.DebugLog.Log($"ghost of {course} skipped: {problem}");
            return;
        }

        if (run is not null)
        {
            track = Raced(run, course);
        }

        if (track is not null)
        {
            Show(track, course);
        }
    }

    private GhostTrack? Raced(InputRun run, string course)
    {
        if (!run.SameBuild(Runtime.Content))
        {
            Runtime.Services.DebugLog.Log($"ghost of {course} not raced: it was recorded by another build (the next win replaces it)");
            return null;
        }

        var track = Trial.GhostSimulation.Track(Runtime, run);
        if (track is null)
        {
            Runtime.Services.DebugLog.Log($"ghost of {course} skipped: its run did not finish when raced again");
        }

        return track;
    }

    /// <summary>Races <paramref name="track"/> as this race's ghost instead of the stored one (a time trial's, made from a run's inputs).</summary>
    public void Show(GhostTrack track, string course)
    {
        loaded = true;
        Ghost?.Remove();
        Ghost = null;
        positions = new Vector3[track.Count];
        rotations = new Quaternion[track.Count];
        track.Decode(positions, rotations);
        Vehicle = track.Vehicle;
        var model = Runtime.Roots.Count > 0 ? FindVehicle(track.Vehicle) : null;
        if (model is null || track.Count == 0)
        {
            Runtime.Services.DebugLog.Log($"ghost of {course} skipped: no vehicle '{track.Vehicle}' in this scene");
            return;
        }

        Ghost = GhostModel.Build(Runtime, model, tint, opacity);
        Place(0, 0f);
    }

    // the ghost's vehicle is one of the scene's player vehicles, shown or not; else the one raced now
    private SceneNode? FindVehicle(string name)
    {
        var players = Runtime.Roots;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].Name == "Players" && players[i].Find(name) is { } v)
            {
                return v;
            }
        }

        return clock.Player;
    }
}
