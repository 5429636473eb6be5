using TorqueDash.Engine.Runtime;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>Game frames of 1/60 s on a runtime with no window of its own, and a button tapped for one of them.</summary>
internal static class RuntimeSteps
{
    public static void Frames(GameRuntime runtime, int n, Action? before = null)
    {
        for (int i = 0; i < n; i++)
        {
            before?.Invoke();
            runtime.RunFrame(10);
        }
    }

    public static void Tap(GameRuntime runtime, string button)
    {
        runtime.Input.Press(button);
        runtime.RunFrame(10);
        runtime.Input.Release(button);
    }
}
