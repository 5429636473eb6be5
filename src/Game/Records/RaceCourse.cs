using System.Numerics;
using System.Text;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.World;

namespace TorqueDash.Game.Records;

/// <summary>
/// The course being raced: the active <see cref="Course"/> of the scene and, where a spawner drew one, the layout
/// and the jump. Its key names it in the records: "Forest/race4", "Desert/race3/spawn1/j2", "CityFinal/city".
/// </summary>
public sealed class RaceCourse
{
    private readonly Vector3 origin;
    private readonly Vector3 forward;
    private readonly Vector3 right;

    private RaceCourse(string key, Course course, SceneNode? startLine)
    {
        Key = key;
        Course = course;
        origin = course.Node.Position;
        forward = course.Node.Forward;
        right = course.Node.Right;
        Length = MathF.Max(course.Length, 1f);
        StartAlong = startLine is null ? 0f : Math.Clamp(Along(startLine.Position), 0f, Length - 1f);
        var hazards = new List<Hazard>();
        foreach (var child in course.Node.Children)
        {
            if (child.GetComponent<RoadPiece>() is { kind: RoadPieceKind.Ramp } ramp && (ramp.ceiling > 0 || ramp.pit))
            {
                float lip = child.LocalPosition.Z + ramp.length;
                hazards.Add(new Hazard(ramp.ceiling > 0 ? HazardKind.Trunk : HazardKind.Pit, child.LocalPosition.Z, lip, lip + ramp.gap + ramp.landing));
            }
        }

        Hazards = hazards;
    }

    /// <summary>What makes a jump a speed gate: a trunk over the flight (not too fast) or a pit under it (not too slow).</summary>
    public enum HazardKind
    {
        Trunk,
        Pit,
    }

    /// <summary>A gated jump: where its ramp starts, its lip and the end of its landing, metres along the course.</summary>
    public readonly record struct Hazard(HazardKind Kind, float RampStart, float Lip, float LandingEnd);

    /// <summary>The jumps with a trunk or a pit, in course order.</summary>
    public IReadOnlyList<Hazard> Hazards { get; }

    /// <summary>The gated jump whose ramp, flight or landing holds the point, if any.</summary>
    public Hazard? HazardAt(float along)
    {
        for (int i = 0; i < Hazards.Count; i++)
        {
            if (along >= Hazards[i].RampStart && along <= Hazards[i].LandingEnd)
            {
                return Hazards[i];
            }
        }

        return null;
    }

    public string Key { get; }

    public Course Course { get; }

    /// <summary>Metres from the start to the finish.</summary>
    public float Length { get; }

    /// <summary>Metres along the course to the start line (0 without one).</summary>
    public float StartAlong { get; }

    /// <summary>Share of the race run: 0 at the start line, 1 at the finish; negative on the grid, above 1 past the finish.</summary>
    public float RaceProgress(Vector3 position) => (Along(position) - StartAlong) / (Length - StartAlong);

    /// <summary>Metres along the course from its start; negative behind it, past <see cref="Length"/> beyond the finish.</summary>
    public float Along(Vector3 position) => Vector3.Dot(position - origin, forward);

    /// <summary>Metres right of the course's centre line.</summary>
    public float Across(Vector3 position) => Vector3.Dot(position - origin, right);

    /// <summary>
    /// Whether the point lies between the course's edges: over the road's width, from the lead behind the start
    /// to the end of the run-out past the finish, at any height (a jump or a pit is still on the course).
    /// </summary>
    public bool OnCourse(Vector3 position)
    {
        float along = Along(position);
        return MathF.Abs(Across(position)) <= Course.roadWidth / 2 && along >= -Course.lead && along <= Length + Course.runOut;
    }

    /// <summary>Share of the course covered, 0 at the start, 1 at the finish, clamped.</summary>
    public float Progress(Vector3 position) => Math.Clamp(Along(position) / Length, 0f, 1f);

    /// <summary>The course of the running scene, or null while none is active (a menu, a scene without courses).</summary>
    public static RaceCourse? Find(GameRuntime runtime)
    {
        var roots = runtime.Roots;
        Course? course = null;
        SceneNode? layouts = null;
        SceneNode? startLine = null;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name == "Courses")
            {
                course ??= ActiveCourse(root);
            }
            else if (root.Name == "Layouts")
            {
                layouts = root;
            }
            else if (root.Name == "StartLine")
            {
                startLine = root;
            }
        }

        if (course is null)
        {
            return null;
        }

        var key = new StringBuilder(runtime.ActiveSceneName).Append('/').Append(course.Node.Name);
        var layout = layouts is null ? null : ActiveChild(layouts);
        if (layout is not null)
        {
            key.Append('/').Append(layout.Name);
            var jumps = layout.Find("Jumps");
            var jump = jumps is null ? null : ActiveChild(jumps);
            if (jump is not null)
            {
                key.Append('/').Append(jump.Name);
            }
        }

        return new RaceCourse(key.ToString(), course, startLine);
    }

    private static Course? ActiveCourse(SceneNode courses)
    {
        var children = courses.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy && children[i].GetComponent<Course>() is { } c)
            {
                return c;
            }
        }

        return null;
    }

    private static SceneNode? ActiveChild(SceneNode parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                return children[i];
            }
        }

        return null;
    }
}
