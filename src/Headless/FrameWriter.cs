/*
 * Turns the state of the headless host into JSON lines, one object per call to Write. Each object
 * joins a snapshot of the moment (time, shared state, race records, vehicles, players, labels)
 * with the entries the host's recorders gained since the previous call, found by keeping a count
 * for each recorder. The list of labels is kept until the tree's version changes and node paths
 * are cached, while label texts are read anew for each line. Call Flush after the last Write to
 * learn of a failed write, because Dispose swallows it.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;

namespace TorqueDash.Headless;

/// <summary>Writes one JSON object per frame: what the frame left behind, and what the recorders got during it.</summary>
internal sealed class FrameWriter : IDisposable
{
    /// <summary>
    /// Indexed by the numeric value of the clock's outcome, so the order must match that enum; a
    /// new outcome needs a name here or the lookup throws.
    /// </summary>
    private static readonly string[] outcomeNames = ["open", "won", "lost", "crashed", "falseStart"];
    /// <summary>
    /// Indexed by the numeric value of a couch player's state, under the same rule.
    /// </summary>
    private static readonly string[] stateNames = ["racing", "restarting", "finished"];

    private readonly Stream output;
    private readonly HeadlessHost host;
    private readonly Utf8JsonWriter json;
    private readonly StateFields fields = new(SharedState.Fields);
    private readonly VehicleReadout vehicles = new();
    private readonly List<(string Path, TextLabel Label)> labels = new();
    /// <summary>
    /// Starting at -1 makes the first call collect the labels, since it differs from any version of
    /// zero or more.
    /// </summary>
    private int labelsVersion = -1;
    /// <summary>
    /// The label paths handed out in the current collection, used to keep the keys of the "labels"
    /// object unique.
    /// </summary>
    private readonly HashSet<string> labelPaths = new(StringComparer.Ordinal);

    // a label's path is the same frame after frame: made once per node (and per repeat number)
    private readonly Dictionary<SceneNode, (SceneNode? Parent, string Name, string? ParentPath, string Path)> paths = new();
    /// <summary>
    /// Numbered paths already built, kept across collections so that a change in the tree does not
    /// build the same strings again.
    /// </summary>
    private readonly Dictionary<(string Path, int Repeat), string> repeats = new();
    /// <summary>
    /// How much of each recorder has been written. If 3 sounds were written and the list now holds
    /// 5, the next line gets entries 3 and 4. This relies on the lists only growing. As the counts
    /// start at zero, the first line also carries what was recorded before it, such as during
    /// loading.
    /// </summary>
    private int sounds;
    private int vibrations;
    private int ads;
    private int analytics;
    private int logLines;
    private int sceneLoads;
    private readonly bool poses;

    /// <summary>
    /// The writer takes over the output stream: Dispose closes it.
    /// </summary>
    public FrameWriter(Stream output, HeadlessHost host, bool poses = false)
    {
        this.output = output;
        this.host = host;
        this.poses = poses;
        json = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public void Write(IReadOnlyList<string> events)
    {
        var runtime = host.Runtime;
        // The JSON writer accepts a single top-level value, so without this reset the second
        // frame's object would throw.
        json.Reset(output);
        json.WriteStartObject();
        json.WriteNumber("frame", runtime.Time.FrameCount);
        json.WriteNumber("ticks", runtime.Time.Ticks);
        json.WriteNumber("time", runtime.Time.Seconds);
        json.WriteString("scene", runtime.ActiveSceneName);

        json.WriteStartObject("state");
        fields.Write(json);
        json.WriteEndObject();

        // The clock is looked up once, so the records and the vehicles' progress refer to the same
        // course. Without a live clock the course is null and the vehicles are still written.
        var clock = LiveClock(runtime);
        WriteRecords(clock);
        WriteVehicles(runtime, clock?.Course);
        WritePlayers(runtime);
        if (poses)
        {
            WritePoses(runtime);
        }

        json.WriteStartObject("labels");
        // Must run before the loop, as it brings the list up to date with the tree; the loop then
        // reads the text each label has now.
        CollectLabels();
        for (int i = 0; i < labels.Count; i++)
        {
            json.WriteString(labels[i].Path, labels[i].Label.Text);
        }

        json.WriteEndObject();

        json.WriteStartArray("sounds");
        var played = host.Audio.Played;
        for (; sounds < played.Count; sounds++)
        {
            json.WriteStartObject();
            json.WriteString("clip", played[sounds].Clip);
            json.WriteNumber("volume", Math.Round(played[sounds].Volume, 4));
            json.WriteEndObject();
        }

        json.WriteEndArray();

        json.WriteStartArray("vibrations");
        var rumbles = host.Haptics.Vibrations;
        for (; vibrations < rumbles.Count; vibrations++)
        {
            json.WriteNumberValue(rumbles[vibrations]);
        }

        json.WriteEndArray();

        WriteNew("ads", host.Ads.Calls, ref ads);
        // The recorder keeps a running total here, not a list, so the frame's share is the
        // difference: a total of 4 after 3 writes 1.
        json.WriteNumber("analyticsStarts", host.Analytics.Starts - analytics);
        analytics = host.Analytics.Starts;
        WriteNew("log", host.Log.Lines, ref logLines);
        WriteNew("sceneLoads", host.SceneLoads, ref sceneLoads);

        json.WriteStartArray("events");
        for (int i = 0; i < events.Count; i++)
        {
            json.WriteStringValue(events[i]);
        }

        json.WriteEndArray();
        json.WriteEndObject();
        // The JSON writer holds its own buffer, so it must be emptied before the newline goes
        // straight to the stream; otherwise the newline would land ahead of the object it ends.
        json.Flush();
        output.WriteByte((byte)'\n');
    }

    /// <summary>Writes out what is buffered; an <see cref="IOException"/> when the output cannot take it.</summary>
    public void Flush()
    {
        json.Flush();
        output.Flush();
    }

    /// <summary>Releases the writer and the output; a failure to write was reported by <see cref="Write"/> or <see cref="Flush"/>.</summary>
    public void Dispose()
    {
        try
        {
            json.Dispose();
            output.Dispose();
        }
        catch (IOException)
        {
            // reported where it happened; what the full disk refused is lost either way
        }
    }

    /// <summary>
    /// Gives the first clock that is live, or null when none is, which makes "records" null.
    /// </summary>
    private static RaceClock? LiveClock(GameRuntime runtime)
    {
        var clocks = runtime.All<RaceClock>();
        for (int i = 0; i < clocks.Count; i++)
        {
            if (clocks[i].IsLive)
            {
                return clocks[i];
            }
        }

        return null;
    }

    // each active vehicle on the course: the player first, then the opponents
    private void WriteVehicles(GameRuntime runtime, RaceCourse? course)
    {
        vehicles.Read(runtime, course);
        json.WriteStartArray("vehicles");
        var readings = vehicles.Readings;
        for (int i = 0; i < readings.Count; i++)
        {
            var r = readings[i];
            json.WriteStartObject();
            json.WriteString("role", r.IsPlayer ? "player" : "opponent");
            json.WriteNumber("progress", Math.Round(r.Progress, 4));
            json.WriteNumber("speed", Math.Round(r.Speed, 3));
            json.WriteBoolean("airborne", r.Airborne);
            json.WriteNumber("pitch", Math.Round(r.Pitch, 2));
            json.WriteNumber("roll", Math.Round(r.Roll, 2));
            json.WriteBoolean("onCourse", r.OnCourse);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    // every body that moves, exactly (floats are written to the bit), so two runs can be compared frame by frame
    private void WritePoses(GameRuntime runtime)
    {
        json.WriteStartArray("poses");
        var bodies = runtime.All<RigidBody>();
        for (int i = 0; i < bodies.Count; i++)
        {
            var node = bodies[i].Node;
            // Static bodies and those on inactive nodes are left out, so the number of entries can
            // change from frame to frame.
            if (bodies[i].isStatic || !node.ActiveInHierarchy)
            {
                continue;
            }

            var p = node.Position;
            var q = node.Rotation;
            // Eight values by position: path, position x, y, z, then rotation x, y, z, w. The path
            // carries no repeat number here, so siblings of the same name share it and only their
            // order tells them apart.
            json.WriteStartArray();
            json.WriteStringValue(PathOf(node));
            json.WriteNumberValue(p.X);
            json.WriteNumberValue(p.Y);
            json.WriteNumberValue(p.Z);
            json.WriteNumberValue(q.X);
            json.WriteNumberValue(q.Y);
            json.WriteNumberValue(q.Z);
            json.WriteNumberValue(q.W);
            json.WriteEndArray();
        }

        json.WriteEndArray();
    }

    // the race clock and the course's record, when a race scene runs
    private void WriteRecords(RaceClock? clock)
    {
        // Matches both when there is no live clock and when the clock has no course.
        if (clock?.Course is not { } course)
        {
            json.WriteNull("records");
            return;
        }

        // The record keeper, run recorder and ghost are looked up on the clock's own node. Each
        // may be missing, and its fields then take their null form instead of being dropped.
        var keeper = clock.Node.GetComponent<RecordKeeper>();
        json.WriteStartObject("records");
        json.WriteString("course", course.Key);
        // The cast forces a fractional division. With 10 ticks to a 60 Hz frame a second has 600,
        // so 1234 ticks become 2.0567.
        json.WriteNumber("clock", Math.Round(clock.ElapsedTicks / (double)GameTime.TicksPerSecond, 4));
        json.WriteString("outcome", outcomeNames[(int)clock.Outcome]);
        if (keeper?.Current is { } best)
        {
            json.WriteNumber("best", Math.Round(best.Ticks / (double)GameTime.TicksPerSecond, 4));
            json.WriteString("medal", Medals.Name(best.Medal));
        }
        else
        {
            json.WriteNull("best");
            json.WriteString("medal", Medals.Name(Medal.None));
        }

        var watch = clock.Node.GetComponent<RunRecorder>()?.Watch;
        // The pattern fails for a missing watch as well as for a negative step, which stands for a
        // finish not yet crossed.
        if (watch is { CrossedStep: >= 0 })
        {
            json.WriteNumber("finishStep", watch.CrossedStep);
        }
        else
        {
            json.WriteNull("finishStep");
        }

        var ghost = clock.Node.GetComponent<GhostCar>();
        // The component alone is not enough: the vehicle is named only when a ghost is present in
        // it.
        if (ghost?.Ghost is not null)
        {
            json.WriteString("ghost", ghost.Vehicle);
        }
        else
        {
            json.WriteNull("ghost");
        }

        json.WriteEndObject();
    }

    // the couch players, when a couch race runs
    private void WritePlayers(GameRuntime runtime)
    {
        var races = runtime.All<CouchRace>();
        CouchRace? race = null;
        // The loop stops at the first live race; finished or idle ones before it leave the
        // variable null.
        for (int i = 0; i < races.Count && race is null; i++)
        {
            race = races[i].IsLive ? races[i] : null;
        }

        if (race is null)
        {
            json.WriteNull("players");
            return;
        }

        json.WriteStartArray("players");
        var players = race.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            json.WriteStartObject();
            json.WriteNumber("number", p.Number);
            json.WriteString("vehicle", CouchVehicles.Name(p.Vehicle));
            json.WriteNumber("progress", Math.Round(race.Progress(p), 4));
            json.WriteNumber("speed", Math.Round(p.Speed, 3));
            // A negative tick count means the player has not finished; zero or more is converted
            // to seconds.
            if (p.FinishTicks >= 0)
            {
                json.WriteNumber("finishTime", Math.Round(p.FinishTicks / (double)GameTime.TicksPerSecond, 4));
            }
            else
            {
                json.WriteNull("finishTime");
            }

            json.WriteString("state", stateNames[(int)p.State]);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// The counter is passed by reference and ends at the list's length, so the next call starts
    /// after the last entry written. The array is written even when nothing is new.
    /// </summary>
    private void WriteNew(string name, List<string> list, ref int seen)
    {
        json.WriteStartArray(name);
        for (; seen < list.Count; seen++)
        {
            json.WriteStringValue(list[seen]);
        }

        json.WriteEndArray();
    }

    // labels of active nodes in hierarchy order; a path shared by siblings gets "[2]", "[3]" ...
    private void CollectLabels()
    {
        // which labels show only changes with the tree; their texts are read every frame
        if (labelsVersion == host.Runtime.TreeVersion)
        {
            return;
        }

        labelsVersion = host.Runtime.TreeVersion;
        labels.Clear();
        labelPaths.Clear();
        var roots = host.Runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectLabels(roots[i]);
        }
    }

    private void CollectLabels(SceneNode node)
    {
        // Returning here skips the whole subtree, so labels below a hidden or departing node are
        // left out too.
        if (!node.ActiveInHierarchy || node.IsRemovalPending)
        {
            return;
        }

        var label = node.GetComponent<TextLabel>();
        if (label is not null)
        {
            var path = PathOf(node);
            var unique = path;
            // Tries numbers until a path is free. For a third sibling at "Menu/Text", the plain
            // path is taken, then "Menu/Text[2]" is taken, and "Menu/Text[3]" is added. A failed
            // lookup sets the variable to null, so it must be assigned before the loop goes on.
            for (int n = 2; !labelPaths.Add(unique); n++)
            {
                if (!repeats.TryGetValue((path, n), out unique!))
                {
                    unique = $"{path}[{n}]";
                    repeats[(path, n)] = unique;
                }
            }

            labels.Add((unique, label));
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectLabels(children[i]);
        }
    }

    // the cached path holds while the node keeps its name and parent and the parent its own path
    private string PathOf(SceneNode node)
    {
        // Resolving the parent first refreshes its path all the way up to the root. An unchanged
        // parent returns the same string instance, so a reference comparison is enough to detect a
        // change above: if "UI" is renamed "HUD", it gets a new string, and "UI/Score" below it is
        // rebuilt as "HUD/Score".
        string? parentPath = node.Parent is null ? null : PathOf(node.Parent);
        if (paths.TryGetValue(node, out var known) && known.Parent == node.Parent && known.Name == node.Name &&
            ReferenceEquals(known.ParentPath, parentPath))
        {
            return known.Path;
        }

        // Clearing costs only rebuilding: parents get new string instances, so entries made from
        // the old ones no longer match and are replaced.
        if (paths.Count > 8192)
        {
            // mostly nodes of scenes long unloaded
            paths.Clear();
        }

        var path = parentPath is null ? node.Name : parentPath + "/" + node.Name;
        paths[node] = (node.Parent, node.Name, parentPath, path);
        return path;
    }
}
