using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Feel.Cameras;

/// <summary>
/// While the countdown runs (the start line still waits for "Go!"), moves the race view back and aside, keeping its
/// direction, until the followed vehicle and the opponents on the grid beside it lie inside <see cref="left"/> ..
/// <see cref="bottom"/> of the picture: the part the race HUD leaves clear (the speed, the drive hint and DRIVE fill
/// the lower right, where the opponent's lane would be). From "Go!" the view glides back to its place over
/// <see cref="easeSeconds"/>. <see cref="ChaseFeel"/> draws the view with <see cref="Offset"/> added.
/// Sits on a view node of a rig that follows its vehicle, beside its <see cref="Camera"/>.
/// </summary>
public sealed class StartFraming : Component
{
    /// <summary>The clear part of the picture, as shares of its width (from the left) and height (from the top).</summary>
    public float left = 0.05f;
    public float right = 0.68f;
    public float top = 0.26f;
    public float bottom = 0.8f;

    /// <summary>Width over height of the narrowest window framed for (16:10); wider ones show the vehicles nearer the middle.</summary>
    public float aspect = 1.6f;

    /// <summary>Opponents this near the followed vehicle are on its grid and framed with it, metres.</summary>
    public float reach = 25f;

    /// <summary>Nearest a framed body comes to the view, metres, so an opponent waiting behind the player does not fill the picture.</summary>
    public float nearest = 8f;

    /// <summary>Farthest the view moves back, metres.</summary>
    public float maxBack = 30f;

    /// <summary>How long the view takes to glide back once "Go!" is given, seconds.</summary>
    public float easeSeconds = 0.9f;

    /// <summary>Room the moved view keeps from the scenery, metres.</summary>
    public float clearance = 0.4f;

    private const int MaxVehicles = 8;
    private const float BackStep = 0.25f;

    private readonly List<SceneNode> opponents = new();
    private readonly SceneNode?[] framed = new SceneNode?[MaxVehicles];
    private readonly VehicleBox[] boxes = new VehicleBox[MaxVehicles];
    private readonly Vector3[] points = new Vector3[MaxVehicles * 8];
    private Camera camera = null!;
    private SceneNode? vehicle;
    private Vector3 held;
    private float sinceGo;
    private bool counting;

    /// <summary>World metres the drawn view stands off the node now.</summary>
    public Vector3 Offset { get; private set; }

    protected override void Start()
    {
        camera = Node.GetComponent<Camera>()!;
        vehicle = Node.Parent?.GetComponent<Follow>()?.target;
        Offset = Vector3.Zero;
        held = Vector3.Zero;
        counting = false;
        sinceGo = easeSeconds;
        Array.Clear(framed);
    }

    protected override void Update()
    {
        if (camera is null || vehicle is null)
        {
            return;
        }

        if (CountdownRuns())
        {
            counting = true;
            sinceGo = 0f;
            held = Framed();
            Offset = held;
            return;
        }

        if (!counting)
        {
            return;
        }

        // from "Go!" on, the offset held at the last countdown frame fades out smoothly
        sinceGo += Time.DeltaTime;
        float t = Math.Clamp(sinceGo / MathF.Max(easeSeconds, 1e-3f), 0f, 1f);
        float keep = 1f - t * t * (3f - 2f * t);
        Offset = held * keep;
        if (t >= 1f)
        {
            counting = false;
        }
    }

    // the start line is still armed: "start" was pressed (this view is up) and "Go!" not given yet
    private bool CountdownRuns()
    {
        if (FalseStart.goodtogo || !PlayerController.canDrive)
        {
            return false;
        }

        var lines = Runtime.All<FalseStart>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Node.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    // where the view must stand, off its node, for every framed body to lie in the clear part of the picture
    private Vector3 Framed()
    {
        int count = CollectPoints();
        var rotation = Node.Rotation;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var from = Node.Position;
        float ty = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        float tx = ty * aspect;

        // the clear part in view coordinates: x right and y up, -1 .. 1
        float xl = 2f * left - 1f, xr = 2f * right - 1f;
        float yt = 1f - 2f * top, yb = 1f - 2f * bottom;

        // keeping the direction, moving the view back by b, right by s and up by h shifts every point by -s, -h, +b:
        // the range of s (and of h) that keeps all of them inside only widens as b grows, so the first b that fits is taken
        float s = 0f, h = 0f, back = 0f;
        for (float b = 0f; b <= maxBack; b += BackStep)
        {
            float sLo = float.NegativeInfinity, sHi = float.PositiveInfinity, hLo = float.NegativeInfinity, hHi = float.PositiveInfinity;
            bool ahead = true;
            for (int i = 0; i < count; i++)
            {
                var d = points[i] - from;
                float x = Vector3.Dot(d, r), y = Vector3.Dot(d, u), z = Vector3.Dot(d, f) + b;
                ahead &= z >= nearest;
                sLo = MathF.Max(sLo, x - xr * tx * z);
                sHi = MathF.Min(sHi, x - xl * tx * z);
                hLo = MathF.Max(hLo, y - yt * ty * z);
                hHi = MathF.Min(hHi, y - yb * ty * z);
            }

            back = b;
            // as little aside and up as fits: a view that already shows the grid stays where it is
            s = count == 0 ? 0f : Math.Clamp(0f, MathF.Min(sLo, sHi), MathF.Max(sLo, sHi));
            h = count == 0 ? 0f : Math.Clamp(0f, MathF.Min(hLo, hHi), MathF.Max(hLo, hHi));
            if (ahead && sLo <= sHi && hLo <= hHi)
            {
                break;
            }
        }

        var offset = s * r + h * u - back * f;
        float length = offset.Length();
        if (length < 1e-4f)
        {
            return Vector3.Zero;
        }

        // never into a wall or a building behind the grid: as far as the way is free
        float free = Runtime.Physics.SweepSphereThroughScenery(from, from + offset, clearance);
        return offset * (Math.Clamp(free, 0f, length) / length);
    }

    private int CollectPoints()
    {
        var followed = vehicle!;
        Runtime.ListActiveWithTag("AI", opponents);
        int n = 0;
        Note(followed, ref n);
        for (int i = 0; i < opponents.Count && n < MaxVehicles; i++)
        {
            if (Vector3.Distance(opponents[i].Position, followed.Position) <= reach)
            {
                Note(opponents[i], ref n);
            }
        }

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            count = boxes[i].Corners(framed[i]!, points, count);
        }

        return count;
    }

    // the box of each vehicle is measured once, when it is first framed
    private void Note(SceneNode node, ref int n)
    {
        if (!ReferenceEquals(framed[n], node))
        {
            framed[n] = node;
            boxes[n] = VehicleBox.Measure(node);
        }

        n++;
    }
}
