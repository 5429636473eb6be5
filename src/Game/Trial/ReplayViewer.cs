using System.Globalization;
using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Feel.Cameras;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Trial;

/// <summary>
/// Watching a run: the timeline with a throttle strip under it (where the run held "drive" and where it lifted), the
/// place in the run, and the buttons for pause, speed, jumps of five seconds, the camera (chase, trackside, orbit)
/// and photo mode. Idle unless the race replays a run.
/// </summary>
public sealed class ReplayViewer : Component
{
    /// <summary>Steps a jump moves: five seconds.</summary>
    public const int JumpSteps = 600;

    public RaceClock clock = null!;
    public SceneNode panel = null!;

    /// <summary>The timeline bar; the strip's segments and the cursor are laid out along it.</summary>
    public UIPanel timeline = null!;
    public UIPanel cursor = null!;

    /// <summary>Where the held segments of the strip go (one panel each, made before the replay starts).</summary>
    public SceneNode strip = null!;
    public TextLabel speedText = null!;
    public TextLabel cameraText = null!;

    public Color heldColor = new(0.2f, 0.85f, 0.35f, 0.95f);

    private static readonly string[] speedNames = ["0.25x", "1x", "2x"];
    private static readonly string[] cameraNames = ["Chase", "Trackside", "Orbit"];

    private TrialSession? session;
    private SceneNode? view;
    private Camera? viewCamera;
    private readonly ViewReach reach = new();
    private ViewerCamera aimed;
    private float orbit;
    private float tracksideAt = float.NaN;
    private int tracksideHeight;
    private static readonly float[] tracksideHeights = [3f, 6f, 9f];
    private int total = 1;

    protected override void Start()
    {
        session = TrialSession.Of(Runtime);
        panel.SetActive(session?.Replay is not null);
        if (session?.Replay is not { } replay)
        {
            return;
        }

        total = Math.Max(2, replay.Run.LastStep + 120);
        BuildStrip(replay.Run);
        view = new SceneNode("ViewerCamera");
        viewCamera = view.AddComponent(new Camera { fieldOfView = 55f });
        view.SetActive(false);
        Runtime.AddRoot(view);
        Show();
    }

    protected override void Update()
    {
        if (session?.Replay is not { } replay || !session.Active)
        {
            return;
        }

        var controls = session.Viewer;
        if (Input.ButtonPressed("viewPause"))
        {
            controls.Paused = !controls.Paused;
        }
        else if (Input.ButtonPressed("viewSlower"))
        {
            controls.SpeedIndex = Math.Max(0, controls.SpeedIndex - 1);
        }
        else if (Input.ButtonPressed("viewFaster"))
        {
            controls.SpeedIndex = Math.Min(ReplayControls.Speeds.Length - 1, controls.SpeedIndex + 1);
        }
        else if (Input.ButtonPressed("viewCamera"))
        {
            controls.Camera = (ViewerCamera)(((int)controls.Camera + 1) % 3);
        }
        else if (Input.ButtonPressed("viewBack"))
        {
            controls.SeekStep = Math.Max(0, replay.Step - JumpSteps);
        }
        else if (Input.ButtonPressed("viewForward"))
        {
            controls.SeekStep = Math.Min(total, replay.Step + JumpSteps);
        }
        else if (Input.ButtonPressed("viewPhoto"))
        {
            controls.PhotoMode = !controls.PhotoMode;
        }

        Place(cursor, replay.Step, 6f);
        Aim(controls.Camera);
        Show();
    }

    private void Show()
    {
        var controls = session!.Viewer;
        speedText.Text = controls.Paused ? "Paused" : speedNames[controls.SpeedIndex];
        cameraText.Text = cameraNames[(int)controls.Camera];
    }

    // one panel per stretch of "drive" held, along the timeline
    private void BuildStrip(InputRun run)
    {
        int from = -1;
        for (int i = 0; i < run.Events.Count; i++)
        {
            var e = run.Events[i];
            if (e.Input == RunInput.DriveDown && from < 0)
            {
                from = e.Step;
            }
            else if (e.Input == RunInput.DriveUp && from >= 0)
            {
                AddSegment(from, e.Step);
                from = -1;
            }
        }

        if (from >= 0)
        {
            AddSegment(from, run.LastStep);
        }
    }

    private void AddSegment(int from, int to)
    {
        var node = new SceneNode("Held" + from.ToString(CultureInfo.InvariantCulture));
        var bar = strip.GetComponent<UIPanel>()!;
        var piece = node.AddComponent(new UIPanel { anchor = bar.anchor, y = bar.y, height = bar.height, color = heldColor, layer = bar.layer + 1 });
        Place(piece, from, Math.Max(2f, (to - from) / (float)total * timeline.width));
        piece.x += piece.width / 2f;
        strip.AddChild(node);
    }

    // an element's left edge at a step of the run, on the timeline
    private void Place(UIPanel element, int step, float width)
    {
        element.width = width;
        element.x = timeline.x - timeline.width / 2f + Math.Clamp(step / (float)total, 0f, 1f) * timeline.width;
    }

    private void Aim(ViewerCamera camera)
    {
        var player = clock.Player;
        if (view is null || player is null)
        {
            return;
        }

        if (camera != aimed)
        {
            aimed = camera;
            reach.Reset();
        }

        if (camera == ViewerCamera.Chase)
        {
            view.SetActive(false);
            return;
        }

        var target = player.Position + new Vector3(0f, 1f, 0f);
        // swept from low on the body, so a wall that would hide the wheels counts too
        var pivot = player.Position + new Vector3(0f, 0.5f, 0f);
        Vector3 wanted;
        if (camera == ViewerCamera.Orbit)
        {
            orbit += 0.5f * Time.DeltaTime;
            // high enough to look over the course's walls
            wanted = target + new Vector3(MathF.Sin(orbit) * 8f, 4.5f, MathF.Cos(orbit) * 8f);
        }
        else
        {
            // a stand every 60 m beside the road, the next one taken once the vehicle is 20 m past
            var course = clock.Course;
            float along = course?.Along(player.Position) ?? player.Position.Z;
            if (float.IsNaN(tracksideAt) || along > tracksideAt + 20f || along < tracksideAt - 80f)
            {
                tracksideAt = MathF.Floor((along + 40f) / 60f) * 60f;
                tracksideHeight = 0;
                reach.Reset();
            }

            var origin = course?.Course.Node.Position ?? Vector3.Zero;
            var forward = course?.Course.Node.Forward ?? Vector3.UnitZ;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var stand = origin + forward * tracksideAt + side * 11f + new Vector3(0f, player.Position.Y - origin.Y, 0f);

            // a wall between stand and vehicle lifts the stand first (only up, within a shot), so the view looks over
            // it rather than coming in against the vehicle
            while (tracksideHeight < tracksideHeights.Length - 1
                && !reach.Clear(Runtime.Physics, pivot, stand + new Vector3(0f, tracksideHeights[tracksideHeight], 0f)))
            {
                tracksideHeight++;
            }

            wanted = stand + new Vector3(0f, tracksideHeights[tracksideHeight], 0f);
        }

        // walls, kerbs, trunks and buildings between the vehicle and the stand bring the view in, as the race views do
        view.Position = reach.Place(Runtime.Physics, pivot, wanted, Time.DeltaTime);
        view.LookAt(target);
        view.SetActive(true);

        // a race view switched on since (after a jump back, the countdown's end) would otherwise draw instead
        if (Runtime.ActiveCamera != viewCamera)
        {
            view.SetActive(false);
            view.SetActive(true);
        }
    }
}
