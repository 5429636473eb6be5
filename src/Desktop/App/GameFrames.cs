using TorqueDash.Desktop.Menus;
using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Trial;

namespace TorqueDash.Desktop.App;

/// <summary>
/// Real time becomes game frames of 1/60 s, as in the runner, whatever the display's rate, so a run repeats to the
/// step. A replay being watched runs slower, faster or not at all, and may jump first.
/// </summary>
internal sealed class GameFrames(GameRuntime runtime, WindowMenus menus)
{
    /// <summary>Ticks of one game frame: 1/60 s, the runner's frame.</summary>
    public const int Ticks = 10;

    private readonly FrameClock clock = new();
    private double gameTicks;

    /// <summary>Runs as many game frames as the real <paramref name="seconds"/> since the last call hold (0, 1 or more).</summary>
    public void Run(double seconds)
    {
        var viewing = TrialSession.Of(runtime) is { Replay: not null } watched ? watched : null;
        gameTicks += clock.Advance(seconds) * (viewing?.Viewer.Speed ?? 1);
        if (viewing is { Viewer.SeekStep: >= 0 } && !runtime.Frozen)
        {
            viewing.SeekNow();
        }

        if (runtime.Frozen)
        {
            // frozen, a frame only takes the input of the menu on top, so every picture runs one
            RunOne();
            gameTicks = 0;
        }

        while (gameTicks >= Ticks)
        {
            RunOne();
            gameTicks -= Ticks;
        }
    }

    private void RunOne()
    {
        runtime.RunFrame(Ticks);
        menus.AfterGameFrame();
    }
}
