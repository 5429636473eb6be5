using System.Globalization;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;

namespace TorqueDash.Bench;

/// <summary>
/// Screenshots of a race as a player sees it: the scene is played at 60 frames a second of game time (whatever the wall clock does, and with one seed, so two builds show the same world) with "start" pressed and
/// "drive" held from "Go!", and the first frames at or after the given seconds of game time are saved as PNGs.
/// Args: SCENE SECONDS... [--out DIR] [--vehicle N] [--release-at SECONDS] [--still] [--boom SECONDS] (--still presses nothing: menus; --boom sets off an explosion ahead of the camera). Needs a display.
/// </summary>
public sealed class LookBench : IBench
{
    public string Name => "look";

    public string Description => "screenshots of a race scene with drive held, at the given seconds (needs a display)";

    public int Run(string[] args)
    {
        var rest = new List<string>(args);
        string dir = Take(rest, "--out") ?? Path.GetTempPath();
        int vehicle = int.TryParse(Take(rest, "--vehicle"), out var v) ? v : 0;
        double release = double.TryParse(Take(rest, "--release-at"), CultureInfo.InvariantCulture, out var r) ? r : double.MaxValue;
        bool still = rest.Remove("--still");
        double boom = double.TryParse(Take(rest, "--boom"), CultureInfo.InvariantCulture, out var b) ? b : double.MaxValue;
        if (rest.Count < 2)
        {
            Console.Error.WriteLine("look: SCENE SECONDS... [--out DIR] [--vehicle N] [--release-at SECONDS] [--still] [--boom SECONDS]");
            return 2;
        }

        string scene = rest[0];
        var times = rest.Skip(1).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).Order().ToList();
        var content = Game.GameAssembly.OpenContent();
        Game.Menus.SwitchVehicle.carNum = vehicle;
        using var app = new DesktopApp(new DesktopOptions { Width = 1280, Height = 720, TargetFps = 60, Mute = true, FixedFrameSeconds = 1.0 / 60 }, content, RaceDriver.Services, new Random(1));
        if (!app.LoadFirstScene(scene))
        {
            return 1;
        }

        Game.Menus.SwitchVehicle.carNum = vehicle;
        var driver = new RaceDriver(app);
        int next = 0;
        while (next < times.Count && !app.ShouldClose)
        {
            double t = app.Runtime.Time.Seconds;
            string? shot = null;
            if (t >= times[next])
            {
                shot = Path.Combine(dir, $"look-{scene}-{vehicle}-{times[next]:F1}.png");
                next++;
            }

            if (t >= boom)
            {
                // an explosion 12 m ahead of the drawing camera, to look at the effect itself
                boom = double.MaxValue;
                var eye = app.Runtime.ActiveCamera?.Node;
                if (eye is not null)
                {
                    var ahead = eye.Position + new System.Numerics.Vector3(eye.Forward.X, 0, eye.Forward.Z) * 14f;
                    app.Runtime.Instantiate(content.GetPrefab("fx_explosion"), ahead with { Y = eye.Position.Y - 3.5f }, System.Numerics.Quaternion.Identity);
                }
            }

            if (still)
            {
                app.Frame(shot);
            }
            else
            {
                // drive from "Go!": held during the countdown it is a false start, and the restart never saw the held key again
                driver.Frame(Game.Race.FalseStart.goodtogo && t < release, shot);
            }
            if (shot is not null)
            {
                Console.WriteLine(shot);
            }
        }

        return 0;
    }

    private static string? Take(List<string> args, string name)
    {
        int i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count)
        {
            return null;
        }

        string value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }
}
