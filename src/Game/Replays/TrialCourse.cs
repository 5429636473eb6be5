using System.Globalization;

namespace TorqueDash.Game.Replays;

/// <summary>
/// A course a run can be raced on again: the race scene, the race number its selector picks, and the seed the
/// shared generator starts from when the scene loads (which draws a Desert course's land and kicker).
/// Named "Forest/race3", "Desert/race3@12345", "CityFinal/city", "race1backup/quarry".
/// </summary>
public sealed record TrialCourse(string Scene, int Race, int Seed)
{
    /// <summary>The race scenes, in the order their mode number is written in a code.</summary>
    public static readonly string[] Scenes = ["Forest", "Desert", "PartyModeForest", "CityFinal", "race1backup"];

    /// <summary>How many courses each scene's selector holds, in the order of <see cref="Scenes"/>.</summary>
    public static readonly int[] RaceCounts = [11, 15, 15, 1, 1];

    /// <summary>The seed a course is raced with when none is named.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Index of the scene in <see cref="Scenes"/>.</summary>
    public int Mode => Array.IndexOf(Scenes, Scene);

    /// <summary>The name of the course variant: "race3", "city", "quarry".</summary>
    public string Variant => Scene switch
    {
        "CityFinal" => "city",
        "race1backup" => "quarry",
        _ => "race" + Race.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Whether the scene draws its layout from the seed (the Desert's land and kicker).</summary>
    public bool Drawn => Scene == "Desert";

    public override string ToString() => Scene + "/" + Variant + (Drawn || Seed != DefaultSeed ? "@" + Seed.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>Builds a course from a mode number and race; null when either is out of range.</summary>
    public static TrialCourse? Of(int mode, int race, int seed) =>
        mode >= 0 && mode < Scenes.Length && race >= 1 && race <= RaceCounts[mode] ? new TrialCourse(Scenes[mode], race, seed) : null;

    /// <summary>Reads "Scene/variant" with an optional "@seed"; false with the reason when it names no course.</summary>
    public static bool TryParse(string text, out TrialCourse? course, out string problem)
    {
        course = null;
        int seed = DefaultSeed;
        var at = text.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!int.TryParse(text.AsSpan(at + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
            {
                problem = $"the seed after '@' must be a whole number, not '{text[(at + 1)..]}'";
                return false;
            }

            text = text[..at];
        }

        var slash = text.IndexOf('/', StringComparison.Ordinal);
        var scene = slash < 0 ? text : text[..slash];
        var variant = slash < 0 ? "" : text[(slash + 1)..];
        int mode = Array.IndexOf(Scenes, scene);
        if (mode < 0)
        {
            problem = $"no race scene '{scene}' (one of {string.Join(", ", Scenes)})";
            return false;
        }

        int race = 0;
        if (mode >= 3)
        {
            race = variant.Length == 0 || variant == Of(mode, 1, seed)!.Variant ? 1 : 0;
        }
        else if (variant.StartsWith("race", StringComparison.Ordinal))
        {
            int.TryParse(variant.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out race);
        }

        course = Of(mode, race, seed);
        problem = course is null ? $"{scene} has no course '{variant}' (race1 to race{RaceCounts[mode]})" : "";
        return course is not null;
    }
}
