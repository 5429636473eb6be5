using System.Runtime.CompilerServices;
using System.Text.Json;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Records;

/// <summary>
/// The author, gold, silver and bronze time of every course, from content/medals.json (written by
/// `bench -- medals --write`). The author time is the careful driver's own; the others are spread from it. A time
/// at or under a medal's time earns it. A course the file does not name has
/// no medals; a damaged file gives no medals anywhere, with one line in the log, and races go on.
/// </summary>
public sealed class MedalTimes
{
    /// <summary>The file's name inside the content folder.</summary>
    public const string FileName = "medals.json";

    private static readonly ConditionalWeakTable<ContentLibrary, MedalTimes> loaded = new();

    private readonly Dictionary<string, Times> courses;

    public MedalTimes(Dictionary<string, Times> courses)
    {
        this.courses = courses;
    }

    /// <summary>A course's medal times, in ticks from "Go!" (1/600 s), best first.</summary>
    public readonly record struct Times(long Author, long Gold, long Silver, long Bronze)
    {
        /// <summary>The time a medal needs; 0 for <see cref="Medal.None"/>.</summary>
        public long Of(Medal medal) => medal switch
        {
            Medal.Author => Author,
            Medal.Gold => Gold,
            Medal.Silver => Silver,
            Medal.Bronze => Bronze,
            _ => 0,
        };

        /// <summary>The medal a finish in <paramref name="ticks"/> earns.</summary>
        public Medal MedalFor(long ticks) =>
            ticks <= Author ? Medal.Author : ticks <= Gold ? Medal.Gold : ticks <= Silver ? Medal.Silver : ticks <= Bronze ? Medal.Bronze : Medal.None;

        /// <summary>The medal one better than <paramref name="held"/>; <see cref="Medal.None"/> once the author time is held.</summary>
        public static Medal Next(Medal held) => held >= Medal.Author ? Medal.None : held + 1;
    }

    /// <summary>The medal times of the content, read once per content library.</summary>
    public static MedalTimes Of(ContentLibrary content, DebugLog log)
    {
        if (!loaded.TryGetValue(content, out var times))
        {
            times = Read(Path.Combine(content.Root, FileName), log);
            loaded.AddOrUpdate(content, times);
        }

        return times;
    }

    /// <summary>Reads a medals file: {"courses": {"Forest/race1": [author, gold, silver, bronze], ...}} in seconds.</summary>
    public static MedalTimes Read(string path, DebugLog log)
    {
        var courses = new Dictionary<string, Times>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return new MedalTimes(courses);
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var course in doc.RootElement.GetProperty("courses").EnumerateObject())
            {
                var t = course.Value;
                if (t.ValueKind != JsonValueKind.Array || t.GetArrayLength() != 4)
                {
                    throw new FormatException($"'{course.Name}' needs [author, gold, silver, bronze] seconds");
                }

                var times = new Times(Ticks(t[0]), Ticks(t[1]), Ticks(t[2]), Ticks(t[3]));
                if (times.Author <= 0 || times.Author > times.Gold || times.Gold > times.Silver || times.Silver > times.Bronze)
                {
                    throw new FormatException($"'{course.Name}' needs 0 < author <= gold <= silver <= bronze");
                }

                courses[course.Name] = times;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            log.Log($"medal times: {path} is unusable ({e.Message}); races have no medals");
            courses.Clear();
        }

        return new MedalTimes(courses);
    }

    public bool TryGet(string course, out Times times) => courses.TryGetValue(course, out times);

    /// <summary>The medal a finish in <paramref name="ticks"/> earns on the course.</summary>
    public Medal MedalFor(string course, long ticks)
    {
        return courses.TryGetValue(course, out var t) ? t.MedalFor(ticks) : Medal.None;
    }

    private static long Ticks(JsonElement seconds) => GameTime.ToTicks(seconds.GetDouble());
}
