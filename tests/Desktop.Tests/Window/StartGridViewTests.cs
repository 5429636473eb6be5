/*
 * Loads a race scene into a fresh runtime, steps it through the start prompt and the counts 3, 2
 * and 1, and at each moment compares the vehicles' projected boxes with the HUD's rectangles. The
 * theory runs Hidden on the window thread; Hidden drives input and frames and calls Check, which
 * tries each UI scale and window size using Project and HudRects. Misfits are gathered as text, so
 * one failing run lists them together. UIElement's scale and canvas height are static and are
 * overwritten along the way, so the test method saves and restores them.
 */
using System.Numerics;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;
using TorqueDash.Game;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>
/// On the start screen the player sees their own vehicle, and during the countdown both vehicles on the grid: each
/// drawn body, projected through the view as drawn, lies in the picture and under none of the HUD's plates and
/// buttons, at the common window shapes and with the largest UI scale.
/// </summary>
[Collection(WindowCollection.Name)]
public class StartGridViewTests(WindowThread window)
{
    private static readonly (int Width, int Height)[] windows = [(1280, 720), (1280, 800), (1920, 1080)];

    private static readonly float[] uiScales = [1f, 1.2f];

    /// <summary>
    /// An empty view keeps the camera the race starts with; otherwise it names the input pressed
    /// once after the start.
    /// </summary>
    [WindowTheory]
    [InlineData("Forest", 0, "")]
    [InlineData("CityFinal", 0, "")]
    [InlineData("Desert", 0, "")]
    [InlineData("PartyModeForest", 0, "")]
    [InlineData("race1backup", 0, "")]
    [InlineData("Desert", 3, "")]
    [InlineData("CityFinal", 2, "")]
    [InlineData("Desert", 0, "switchcam")]
    public void The_grid_shows_clear_of_the_hud_on_the_start_screen_and_at_each_count(string scene, int vehicle, string view)
    {
        var hidden = window.Run(() =>
        {
            // Read before the try and put back in the finally, so the values return even when an
            // assertion inside Hidden throws.
            float scale = UIElement.UiScale, height = UIElement.CanvasHeight;
            try
            {
                return Hidden(scene, vehicle, view);
            }
            finally
            {
                UIElement.UiScale = scale;
                UIElement.CanvasHeight = height;
            }
        });
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    private static List<string> Hidden(string scene, int vehicle, string view)
    {
        // The reset comes before the vehicle is chosen, so it cannot undo the choice.
        SharedState.ResetAll();
        Game.Menus.SwitchVehicle.carNum = vehicle;
        var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices(), new Random(1));
        Assert.True(runtime.LoadSceneNow(scene));
        // Chosen again after the load, so the frames below run with this vehicle whatever the load
        // did to the static.
        Game.Menus.SwitchVehicle.carNum = vehicle;
        Frames(runtime, 30);
        var hidden = new List<string>();
        var player = runtime.FindActiveWithTag("Player")!;

        // on the start screen the player's own vehicle shows beside the start prompt
        Check(runtime, [player], "the start screen", hidden, $"{scene}, vehicle {vehicle}");
        // The input is held across one frame and then released, so a frame runs with it down.
        runtime.Input.Press("start");
        Frames(runtime, 1);
        runtime.Input.Release("start");
        if (view.Length > 0)
        {
            // the other view, as its button picks it
            Frames(runtime, 1);
            runtime.Input.Press(view);
            Frames(runtime, 1);
            runtime.Input.Release(view);
        }

        var count = runtime.Roots.First(r => r.Name == "HUD").Find("Count")!.GetComponent<TextLabel>()!;
        foreach (var shown in new[] { "3", "2", "1" })
        {
            // a little into each count, once the view has settled from the step before
            for (int i = 0; i < 200 && count.Text != shown; i++)
            {
                Frames(runtime, 1);
            }

            // The wait gives up after 200 frames, so a count that is never shown fails here
            // instead of looping for good.
            Assert.Equal(shown, count.Text);
            Frames(runtime, 20);
            // Proves which camera is live. Without this, the switchcam row could pass while
            // looking through the near view again.
            Assert.Equal(view.Length > 0 ? "Far" : "Near", runtime.ActiveCamera!.Node.Name);
            var grid = new List<SceneNode> { player };
            var opponents = new List<SceneNode>();
            runtime.ListActiveWithTag("AI", opponents);
            // Only opponents less than 25 units from the player count as on the grid. The
            // assertion below then needs at least one of them, so the check cannot pass on the
            // player alone.
            grid.AddRange(opponents.Where(o => Vector3.Distance(o.Position, player.Position) < 25f));
            Assert.True(grid.Count >= 2, $"{scene}: no opponent on the grid");
            Check(runtime, grid, $"\"{shown}\"", hidden, $"{scene}, vehicle {vehicle}{(view.Length > 0 ? ", " + view : "")}");
        }

        return hidden;
    }

    // each body, through the view drawn now, lies in the picture and under none of the shown plates and buttons
    private static void Check(GameRuntime runtime, List<SceneNode> bodies, string moment, List<string> hidden, string race)
    {
        // No frame runs inside this method, so camera and bodies stand still while only the UI
        // scale and window size change.
        var camera = runtime.ActiveCamera!;
        foreach (var ui in uiScales)
        {
            UIElement.UiScale = ui;
            foreach (var (w, h) in windows)
            {
                var canvas = CanvasTransform.Fit(w, h);
                // Scale and canvas height are both set before HudRects reads the elements'
                // rectangles for this combination.
                UIElement.CanvasHeight = canvas.Height;
                var hud = HudRects(runtime, canvas);
                foreach (var body in bodies)
                {
                    var where = $"{race}, at {moment}, {w}x{h}, UI {ui:P0}: {body.Parent?.Name}/{body.Name}";
                    // Without a projected rectangle there is nothing to compare, so the body is
                    // reported once and the other checks are skipped.
                    if (Project(camera, body, w, h) is not { } seen)
                    {
                        hidden.Add($"{where} is behind the view");
                        continue;
                    }

                    // A rectangle that just touches the window's edge still counts as inside.
                    if (seen.X < 0 || seen.Y < 0 || seen.X + seen.Width > w || seen.Y + seen.Height > h)
                    {
                        hidden.Add($"{where} leaves the picture ({seen})");
                    }

                    foreach (var (path, rect) in hud)
                    {
                        if (Overlap(seen, rect))
                        {
                            hidden.Add($"{where} lies under {path}");
                        }
                    }
                }
            }
        }
    }

    // the window rectangle around every drawn shape of the body, as the renderer projects it
    private static Rect? Project(Camera camera, SceneNode body, int w, int h)
    {
        var eye = camera.ViewPosition;
        var (right, up, forward) = (camera.ViewRight, camera.ViewUp, camera.ViewForward);
        // Dividing by 360 rather than 180 gives half the angle in radians. A field of view of 60
        // gives ty = tan 30° = 0.577, and at 1280x720 tx = 0.577 * 1280 / 720 = 1.026.
        float ty = MathF.Tan(camera.ViewFieldOfView * MathF.PI / 360f), tx = ty * w / h;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var node in Subtree(body))
        {
            foreach (var mesh in node.Components.OfType<MeshRenderer>())
            {
                // With row vectors the leftmost matrix applies first: the mesh's own rotation,
                // then its offset, then the node's place in the world.
                var place = Matrix4x4.CreateFromQuaternion(ContentJson.Euler(mesh.rotation)) * Matrix4x4.CreateTranslation(mesh.offset) * node.WorldMatrix;
                for (int i = 0; i < 8; i++)
                {
                    // The three bits of i pick the signs, so 0 to 7 visits each corner of the box;
                    // i = 5 gives (1, -1, 1).
                    var corner = mesh.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                    var d = Vector3.Transform(corner, place) - eye;
                    float z = Vector3.Dot(d, forward);
                    // A single corner at or before the near plane rejects the whole body, as
                    // dividing by a zero or negative depth would give a meaningless point.
                    if (z <= camera.near)
                    {
                        return null;
                    }

                    // Maps -1..1 across the view to 0..w: a corner halfway to the right edge lands
                    // at (0.5 + 1) * 0.5 * 1280 = 960.
                    float sx = (Vector3.Dot(d, right) / (z * tx) + 1f) * 0.5f * w;
                    // Subtracted from one because window y grows downwards: halfway to the top
                    // edge at height 720 gives 180.
                    float sy = (1f - Vector3.Dot(d, up) / (z * ty)) * 0.5f * h;
                    (x0, y0, x1, y1) = (MathF.Min(x0, sx), MathF.Min(y0, sy), MathF.Max(x1, sx), MathF.Max(y1, sy));
                }
            }
        }

        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // the HUD's shown plates and buttons, in window pixels
    private static List<(string Path, Rect Rect)> HudRects(GameRuntime runtime, CanvasTransform canvas)
    {
        var rects = new List<(string, Rect)>();
        foreach (var element in runtime.All<UIPanel>().Cast<UIElement>().Concat(runtime.All<UIButton>()))
        {
            // Full-screen panels are left out, since they would overlap any body in the picture.
            if (!element.Node.IsActiveAndStaying || element is UIPanel { fullScreen: true })
            {
                continue;
            }

            var r = element.CanvasRect;
            var a = canvas.ToWindow(new Vector2(r.Left, r.Top));
            // Only the corner goes through ToWindow; width and height are lengths, so they take
            // the scale alone.
            rects.Add((element.Node.Parent?.Name + "/" + element.Node.Name, new Rect(a.X, a.Y, r.Width * canvas.Scale, r.Height * canvas.Scale)));
        }

        return rects;
    }

    private static IEnumerable<SceneNode> Subtree(SceneNode node)
    {
        // An inactive node ends the walk here, so its children are left out even if they are
        // active themselves.
        if (!node.ActiveSelf)
        {
            yield break;
        }

        yield return node;
        foreach (var child in node.Children)
        {
            foreach (var n in Subtree(child))
            {
                yield return n;
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 is clear of one starting there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static void Frames(GameRuntime runtime, int n)
    {
        for (int i = 0; i < n; i++)
        {
            runtime.RunFrame(10);
        }
    }

    private readonly record struct Rect(float X, float Y, float Width, float Height)
    {
        public override string ToString() => $"{X:F0},{Y:F0} {Width:F0}x{Height:F0}";
    }
}
