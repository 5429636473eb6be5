using System.Runtime.CompilerServices;
using System.Text.Json;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Tips;

/// <summary>
/// For every course and player vehicle, the speed over which the measured careful driver lets go before each gated
/// jump (a trunk or a pit, in course order), from content/lifts.json (written by `bench -- lifts --write`); no speed
/// where lifting loses. The "LIFT!" sign shows exactly where and while that driver lifts. A course or vehicle the
/// file does not name gets no sign; a damaged file gives none anywhere, with one line in the log.
/// </summary>
public sealed class LiftTargets
{
    /// <summary>The file's name inside the content folder.</summary>
    public const string FileName = "lifts.json";

    /// <summary>Metres before a gated jump's lip over which the careful driver may let go (up to 1 m before it).</summary>
    public const float Window = 40f;

    private static readonly ConditionalWeakTable<ContentLibrary, LiftTargets> loaded = new();

    private readonly Dictionary<string, float[]> targets = new(StringComparer.Ordinal);

    /// <summary>The targets of the content, read once per content library.</summary>
    public static LiftTargets Of(ContentLibrary content, DebugLog log)
    {
        if (!loaded.TryGetValue(content, out var t))
        {
            t = Read(Path.Combine(content.Root, FileName), log);
            loaded.AddOrUpdate(content, t);
        }

        return t;
    }

    /// <summary>Reads {"courses": {"Forest/race4": {"jeep1": [13, null], ...}}}, speeds in m/s, null for no sign.</summary>
    public static LiftTargets Read(string path, DebugLog log)
    {
        var read = new LiftTargets();
        if (!File.Exists(path))
        {
            return read;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var course in doc.RootElement.GetProperty("courses").EnumerateObject())
            {
                foreach (var vehicle in course.Value.EnumerateObject())
                {
                    var speeds = new float[vehicle.Value.GetArrayLength()];
                    int i = 0;
                    foreach (var s in vehicle.Value.EnumerateArray())
                    {
                        speeds[i++] = s.ValueKind == JsonValueKind.Null ? float.NaN : s.GetSingle();
                        if (speeds[i - 1] is <= 0 or > 100)
                        {
                            throw new FormatException($"'{course.Name}' {vehicle.Name}: a speed needs 0 to 100 m/s or null");
                        }
                    }

                    read.targets[Key(course.Name, vehicle.Name)] = speeds;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            log.Log($"lift targets: {path} is unusable ({e.Message}); no LIFT! signs");
            read.targets.Clear();
        }

        return read;
    }

    /// <summary>The course's targets for the vehicle (node name, "jeep1"), one per gated jump; NaN: no sign.</summary>
    public float[]? For(string course, string vehicle) => targets.GetValueOrDefault(Key(course, vehicle));

    /// <summary>Puts targets in place, for the bench that measures them.</summary>
    public void Set(string course, string vehicle, float[] speeds) => targets[Key(course, vehicle)] = speeds;

    private static string Key(string course, string vehicle) => course + "|" + vehicle;
}
