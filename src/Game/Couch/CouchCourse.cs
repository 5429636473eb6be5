using System.Globalization;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Couch;

/// <summary>
/// A course a couch race can run: a scene of the Forest, Desert or Party mode and one of its course variants,
/// written "Forest/race2". Only courses the save has reached count: race 1 up to the mode's race counter.
/// </summary>
public readonly record struct CouchCourse(string Scene, int Race)
{
    /// <summary>The modes couch races are run in; the city has one street and no variants.</summary>
    public static readonly string[] Scenes = ["Forest", "Desert", "PartyModeForest"];

    /// <summary>The course variant's node name under "Courses".</summary>
    public string Variant => "race" + Race.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Scene + "/" + Variant;

    /// <summary>Reads "Scene/raceK"; the problem in one line when it is not a course of the three modes.</summary>
    public static bool TryParse(string text, out CouchCourse course, out string problem)
    {
        course = default;
        int slash = text.IndexOf('/');
        string scene = slash < 0 ? text : text[..slash];
        if (Array.IndexOf(Scenes, scene) < 0)
        {
            problem = $"'{scene}' is not a couch race mode (Forest, Desert or PartyModeForest)";
            return false;
        }

        int count = RaceModes.CourseCount(scene);
        string variant = slash < 0 ? "" : text[(slash + 1)..];
        if (!variant.StartsWith("race", StringComparison.Ordinal) ||
            !int.TryParse(variant.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int race) || race < 1 || race > count)
        {
            problem = $"'{text}' names no course: give {scene}/race1 to {scene}/race{count.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }

        course = new CouchCourse(scene, race);
        problem = "";
        return true;
    }

    /// <summary>Whether the save has reached this course: its mode's counter is at least the race number.</summary>
    public bool Reached => RaceModes.Counter(Scene) is { } counter && counter >= Race;

    /// <summary>Every reached course of the three modes, in mode and race order.</summary>
    public static List<CouchCourse> AllReached()
    {
        var list = new List<CouchCourse>();
        foreach (var scene in Scenes)
        {
            int last = Math.Min(RaceModes.Counter(scene) ?? 0, RaceModes.CourseCount(scene));
            for (int race = 1; race <= last; race++)
            {
                list.Add(new CouchCourse(scene, race));
            }
        }

        return list;
    }

    /// <summary>A reached course drawn from the generator, other than <paramref name="not"/> when there is a choice.</summary>
    public static CouchCourse Random(Random random, CouchCourse? not = null)
    {
        var all = AllReached();
        if (all.Count > 1 && not is { } skip)
        {
            all.Remove(skip);
        }

        return all.Count == 0 ? new CouchCourse("Forest", 1) : all[random.Next(all.Count)];
    }
}
