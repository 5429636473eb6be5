using System.Collections.Concurrent;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>
/// One game window for a test class, on a thread of its own: raylib and its GL context belong to the
/// thread that opened them, and xunit may run each test on another.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private DesktopApp? app;

    public WindowThread()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        thread.Start();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Run(() =>
            {
                SharedState.ResetAll();
                var content = Game.GameAssembly.OpenContent(TestPaths.TestContent);
                app = new DesktopApp(new DesktopOptions { TargetFps = 60, FixedFrameSeconds = 1.0 / 60 }, content, parts => new RuntimeServices
                {
                    Haptics = parts.Haptics,
                    Device = parts.Device,
                    DebugLog = parts.Log,
                    Audio = parts.Audio,
                });
                return 0;
            });
        }
    }

    internal DesktopApp App => app ?? throw new InvalidOperationException("no window: no display");

    /// <summary>Runs <paramref name="action"/> on the window's thread and waits for it.</summary>
    internal T Run<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try
            {
                done.SetResult(action());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Shows frames on the window's thread.</summary>
    internal void Frames(int count) => Run(() =>
    {
        for (int i = 0; i < count; i++)
        {
            App.Frame();
        }

        return 0;
    });

    public void Dispose()
    {
        if (app is not null)
        {
            Run(() =>
            {
                app.Dispose();
                return 0;
            });
        }

        work.CompleteAdding();
        thread.Join();
    }

    private void Loop()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            action();
        }
    }
}
