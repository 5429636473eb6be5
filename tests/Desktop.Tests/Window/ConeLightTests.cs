using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>A cone is a fan of triangles to one tip, and its light must still run straight up its side.</summary>
public class ConeLightTests
{
    [WindowFact]
    public void Light_up_the_side_facing_the_camera_does_not_change_towards_the_tip()
    {
        var file = TestPaths.TempFile("cone.png");
        var (code, _, err) = TestPaths.RunProgram(
            ["--content", TestPaths.TestContent, "--scene", "cone", "--screenshot", file, "--frames", "8", "--mute",
             "--save", TestPaths.TempFile("cone.db"), "--width", "1280", "--height", "720"]);
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        var shot = Screenshot.Load(file);

        // the cone stands 18 m ahead, its base and tip level with the camera 5 m below and above its middle:
        // the middle column is the line up the side that faces the camera, from just under the tip to the base
        int x = shot.Width / 2;
        int top = (int)(shot.Height * 0.30), bottom = (int)(shot.Height * 0.72);
        // a pixel's centre lies a little round the side from that line, the more where the cone is narrow: a few
        // levels. Light spread plainly over the fan, towards a tip holding one slice's light, changes by some 30.
        var first = shot[x, bottom];
        Assert.True(first.G > first.R + 30 && first.G > first.B + 30, $"the cone should be green at its foot, found {first}");
        for (int y = top; y <= bottom; y++)
        {
            var c = shot[x, y];
            int spread = Math.Max(Math.Abs(c.R - first.R), Math.Max(Math.Abs(c.G - first.G), Math.Abs(c.B - first.B)));
            Assert.True(spread <= 8, $"at {y * 100 / shot.Height}% of the height the cone is {c}, at its foot {first}");
        }
    }
}
