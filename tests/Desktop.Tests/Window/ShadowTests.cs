using System.Numerics;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The sun's shadows: drawn on the ground beside what stands on it, gone with --no-shadows.</summary>
public class ShadowTests
{
    // ground in shade: green, but well under the sunlit ground's brightness (about 208 in green on the probe)
    internal static bool ShadedGround((byte R, byte G, byte B) c) => c.G > c.R + 15 && c.G > c.B + 15 && c.G < 120;

    private static Screenshot TakeProbe(string name, params string[] extra)
    {
        var file = TestPaths.TempFile(name + ".png");
        var (code, _, err) = TestPaths.RunProgram(
            [.. extra, "--content", TestPaths.TestContent, "--scene", "probe", "--screenshot", file, "--frames", "8", "--mute",
             "--save", TestPaths.TempFile(name + ".db"), "--width", "1280", "--height", "720"]);
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        return Screenshot.Load(file);
    }

    [WindowFact]
    public void Vehicle_and_post_shade_the_ground_unless_shadows_are_off()
    {
        // the default sun travels to -x and +z: the vehicle's shadow lies under and beside it, the post's to its left
        var on = TakeProbe("shadows-on");
        var underVehicle = on.Find(0.35, 0.6, 0.65, 0.8, ShadedGround);
        Assert.True(underVehicle.Count > 1000, $"the vehicle should shade the ground around its wheels, found {underVehicle.Count} shaded pixels");
        var besidePost = on.Find(0.6, 0.5, 0.75, 0.6, ShadedGround);
        Assert.True(besidePost.Count > 300, $"the post should cast its shadow to its left, found {besidePost.Count} shaded pixels");

        // no acne: sunlit ground away from anything stays evenly lit
        Assert.Equal(0, on.Find(0.0, 0.8, 0.3, 1.0, ShadedGround).Count);

        var off = TakeProbe("shadows-off", "--no-shadows");
        Assert.Equal(0, off.Find(0.0, 0.4, 1.0, 1.0, ShadedGround).Count);
    }
}

/// <summary>Shadows of what moves, drawn each frame over the still ones.</summary>
[Collection(WindowCollection.Name)]
public class MovingShadowTests(WindowThread window)
{
    [WindowFact]
    public void A_vehicle_driving_off_leaves_no_shadow_where_it_was()
    {
        var file = TestPaths.TempFile("moving-shadow.png");
        window.Run(() =>
        {
            Assert.True(window.App.Runtime.LoadSceneNow("probe"));
            window.App.Frame();
            var vehicle = window.App.Runtime.Roots.Single(n => n.Name == "Vehicle");

            // it drives off to the right a metre and a half a frame, each step drawn, then leaves the view
            for (int step = 1; step <= 6; step++)
            {
                vehicle.Position = new Vector3(1.5f * step, 0.8f, 10f);
                window.App.Frame();
            }

            vehicle.Position = new Vector3(80f, 0.8f, 10f);
            window.App.Frame();
            window.App.Frame(file);
            return 0;
        });

        // where it stood and where it drove is sunlit ground again (the post's shadow lies above this)
        var shot = Screenshot.Load(file);
        var left = shot.Find(0.3, 0.62, 0.9, 1.0, ShadowTests.ShadedGround);
        Assert.True(left.Count == 0, $"{left.Count} shaded pixels are left where the vehicle was");
    }
}

/// <summary>Where the sun's view box lies around the camera, for any sun.</summary>
public class LightFrustumTests
{
    public static TheoryData<Vector3> Suns => new()
    {
        new Vector3(-0.4f, -1f, 0.3f),
        new Vector3(0f, -1f, 0f),
        new Vector3(0.001f, -1f, 0f),
        new Vector3(1f, -0.2f, 0f),
        Vector3.Zero,
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void Ground_from_behind_the_camera_to_far_ahead_falls_inside_the_map(Vector3 sun)
    {
        var camera = new Vector3(30f, 4f, -200f);
        var forward = Vector3.Normalize(new Vector3(1f, -0.2f, 1f));
        var light = LightFrustum.Fit(sun, camera, forward, ShadowMap.DefaultSize);
        var heading = Vector3.Normalize(forward with { Y = 0 });
        var side = new Vector3(heading.Z, 0, -heading.X);
        // (ahead, across, height) in metres: the track from behind the camera to 125 m on, its sides, a tall tree
        (float Ahead, float Across, float Height)[] points =
            [(-15, 0, 0), (0, 0, 0), (0, 50, 0), (0, -50, 0), (55, 70, 0), (55, -70, 0), (110, 50, 0), (125, 0, 0), (55, 0, 30)];
        foreach (var (ahead, across, height) in points)
        {
            var point = new Vector3(camera.X, 0f, camera.Z) + heading * ahead + side * across + Vector3.UnitY * height;
            var map = light.MapCoordinates(point);
            Assert.True(float.IsFinite(map.X) && float.IsFinite(map.Y) && float.IsFinite(map.Z), $"{point} maps to {map}");
            Assert.True(map.X is >= 0 and <= 1 && map.Y is >= 0 and <= 1 && map.Z is >= 0 and <= 1, $"{(ahead, across, height)} maps to {map}");
        }
    }

    [Fact]
    public void Driving_moves_the_map_in_whole_texels_so_shadow_edges_stay_still()
    {
        var sun = new Vector3(-0.4f, -1f, 0.3f);
        var tree = new Vector3(5f, 0f, 40f);
        var first = LightFrustum.Fit(sun, new Vector3(0, 3, 0), Vector3.UnitZ, ShadowMap.DefaultSize).MapCoordinates(tree);
        for (int step = 1; step <= 20; step++)
        {
            var moved = LightFrustum.Fit(sun, new Vector3(0.013f * step, 3, 0.37f * step), Vector3.UnitZ, ShadowMap.DefaultSize).MapCoordinates(tree);
            var texels = (new Vector2(moved.X, moved.Y) - new Vector2(first.X, first.Y)) * ShadowMap.DefaultSize;
            Assert.True(
                MathF.Abs(texels.X - MathF.Round(texels.X)) < 0.01f && MathF.Abs(texels.Y - MathF.Round(texels.Y)) < 0.01f,
                $"after {step} steps the tree moved {texels} texels in the map");
        }
    }

    [Theory]
    [MemberData(nameof(Suns))]
    public void A_window_of_the_still_map_holds_each_point_at_the_same_texel_and_depth(Vector3 sun)
    {
        // the near map starts as a copy of the still map's texels: a point must land on the same texel, at the
        // same depth, in both, wherever the view has driven since the still map was drawn
        var drawnAt = new Vector3(12f, 1f, -40f);
        var still = LightFrustum.Around(sun, drawnAt, 2 * LightFrustum.HalfWidthMetres, ShadowMap.StillSize, LightFrustum.HalfDepthMetres + 60f);
        foreach (var moved in new[] { Vector3.Zero, new Vector3(37.3f, 2f, 21.9f), new Vector3(-40f, -3f, 40f) })
        {
            var near = LightFrustum.Within(still, drawnAt + moved, LightFrustum.HalfWidthMetres);
            var corner = (near.Centre - new Vector2(near.HalfWidth) - (still.Centre - new Vector2(still.HalfWidth))) / near.TexelMetres;
            Assert.True(MathF.Abs(corner.X - MathF.Round(corner.X)) < 0.01f && MathF.Abs(corner.Y - MathF.Round(corner.Y)) < 0.01f, $"window starts {corner} texels in");
            Assert.True(corner.X >= 0 && corner.Y >= 0 && corner.X + ShadowMap.DefaultSize <= ShadowMap.StillSize && corner.Y + ShadowMap.DefaultSize <= ShadowMap.StillSize, $"window at {corner} leaves the still map");
            foreach (var offset in new[] { new Vector3(3f, 0f, 5f), new Vector3(-20f, 8f, 30f), new Vector3(25f, 0.2f, -10f) })
            {
                var point = drawnAt + moved + offset;
                var inNear = near.MapCoordinates(point);
                var inStill = still.MapCoordinates(point);
                var texel = new Vector2(inNear.X, inNear.Y) * ShadowMap.DefaultSize + new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y));
                Assert.True(Vector2.Distance(texel, new Vector2(inStill.X, inStill.Y) * ShadowMap.StillSize) < 0.01f, $"{point}: texel {texel} in the near map, {new Vector2(inStill.X, inStill.Y) * ShadowMap.StillSize} in the still map");
                Assert.Equal(inStill.Z, inNear.Z, 5);
            }
        }
    }
}
