using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The program draws what the scene holds: pictures checked by colours in regions, not against a golden image.</summary>
public class ScreenshotTests
{
    private static bool Sky((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 40;

    private static bool Grass((byte R, byte G, byte B) c) => c.G > c.R + 15 && c.G > c.B + 15 && !Sky(c);

    private static Screenshot Take(string scene, params string[] extra)
    {
        var file = TestPaths.TempFile(scene + ".png");
        var save = TestPaths.TempFile(scene + ".db");
        var (code, _, err) = TestPaths.RunProgram(
            [.. extra, "--scene", scene, "--screenshot", file, "--frames", "8", "--mute", "--save", save, "--width", "1280", "--height", "720"]);
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        return Screenshot.Load(file);
    }

    [WindowFact]
    public void A_shape_moved_after_it_was_first_drawn_is_drawn_where_it_is_now()
    {
        // the post is merged with the still shapes in the first frame, on the left; its frame hook then takes it to the right
        var shot = Take("mover", "--content", TestPaths.TestContent);
        var post = shot.Find(0, 0, 1, 1, c => c.R > 150 && c.G > 150 && c.B < 100);
        Assert.True(post.Count > 500, $"the yellow post should show, found {post.Count} yellow pixels");
        Assert.True(post.MeanX > 0.6, $"the post has moved to the right, its mean x is {post.MeanX:F2}");
        Assert.Equal(0, shot.Find(0, 0, 0.45, 1, c => c.R > 150 && c.G > 150 && c.B < 100).Count);
    }

    [WindowFact]
    public void Probe_scene_shows_sky_ground_and_vehicle_with_plus_x_on_the_right()
    {
        var shot = Take("probe", "--content", TestPaths.TestContent);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.Share(0.3, 0.0, 0.7, 0.1, Sky) > 0.9, "the top of the picture should be sky");
        Assert.True(shot.Share(0.0, 0.9, 0.2, 1.0, Grass) > 0.9, "the bottom left should be ground");

        // the sky fades from its top colour (#2060e0) at the top of the picture towards the horizon's (#80b0f0)
        Assert.True(shot.Share(0.3, 0.0, 0.7, 0.03, c => c.R < 60 && c.G < 120 && c.B > 200) > 0.9, "the top of the sky should have the sky's top colour");

        var vehicle = shot.Find(0.3, 0.4, 0.7, 1.0, c => c.R > 120 && c.G < 70 && c.B < 70);
        Assert.True(vehicle.Count > 2000, $"the red vehicle should fill the middle, found {vehicle.Count} red pixels");
        Assert.InRange(vehicle.MeanX, 0.45, 0.55);
        var wheels = shot.Find(0.3, 0.4, 0.7, 1.0, c => c.R < 40 && c.G < 40 && c.B < 40);
        Assert.True(wheels.Count > 100, "the black wheels should show under the vehicle");

        // the post stands at +x: in a left-handed world it is on the right of a camera looking along +z
        var post = shot.Find(0, 0, 1, 1, c => c.R > 150 && c.G > 150 && c.B < 100);
        Assert.True(post.Count > 500, $"the yellow post should show, found {post.Count} yellow pixels");
        Assert.True(post.MeanX > 0.6, $"the post at +x should be on the right, its mean x is {post.MeanX:F2}");
    }

    [WindowFact]
    public void Test_track_shows_sky_ground_and_the_jeep()
    {
        var shot = Take("testTrack");
        Assert.True(shot.Share(0.0, 0.0, 1.0, 0.1, Sky) > 0.6, "the top of the test track should be sky");
        Assert.True(shot.Share(0.0, 0.8, 0.15, 1.0, Grass) > 0.8, "the bottom left of the test track should be grass");

        // the jeep's deep green stands out from the paler grass and the grey road
        var jeep = shot.Find(0.35, 0.45, 0.65, 1.0, c => c.G > 60 && c.G > c.R * 1.8 && c.G > c.B * 1.8);
        Assert.True(jeep.Count > 1500, $"the jeep should stand in the middle, found {jeep.Count} of its pixels");
    }
}
