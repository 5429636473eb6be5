using Mono.Unix.Native;
using TorqueDash.Engine.Services;
using TorqueDash.Game.State;
using TorqueDash.Game.Tests.Menus;

namespace TorqueDash.Game.Tests.State;

/// <summary>Progress is loaded once per launch and saved on quit, whichever scene the game opens with.</summary>
public class LaunchProgressTests
{
    [Theory]
    [InlineData("splashMenu")]
    [InlineData("startMenu")]
    [InlineData("menu")]
    [InlineData("Forest")]
    [InlineData("CityFinal")]
    [InlineData("Desert")]
    [InlineData("PartyModeForest")]
    [InlineData("race1backup")]
    public void Progress_loads_once_and_is_saved_whatever_scene_opens_first(string scene)
    {
        var store = new MemorySaveStore();
        store.SaveInt("coins", 100);
        store.SaveBool("boughtb1", true);
        var rig = new MenuRig(scene, store);
        rig.Host.Step();
        Assert.Equal(100, CoinController.coins);
        Assert.True(GameController.x1);

        // earned since launch, then the way back to the title: the stored 100 must not come back over it
        CoinController.coins = 777;
        rig.Runtime.LoadScene("splashMenu");
        rig.Host.StepSeconds(1);
        Assert.Equal("splashMenu", rig.Runtime.ActiveSceneName);
        Assert.Equal(777, CoinController.coins);

        rig.Runtime.ApplicationQuit();
        Assert.Equal(777, store.LoadInt("coins"));
        Assert.True(store.LoadBool("boughtb1"));
    }

    [Theory]
    [InlineData(Signum.SIGTERM)]
    [InlineData(Signum.SIGINT)]
    public async Task A_runner_stopped_by_a_signal_saves_and_the_next_launch_has_the_coins(Signum signal)
    {
        var folder = Path.Combine(Path.GetTempPath(), "td-signal-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(folder, "progress.db");
        try
        {
            string[] common = ["--scene", "Forest", "--save", save];
            using (var runner = RunnerProcess.StartWithDefaultSignals("at 0.1 set CoinController.coins 4321\n", [.. common, "--seconds", "36000"]))
            {
                // wait until the coins are set, then stop it the way a terminal or a service manager would
                string? line;
                while ((line = runner.StandardOutput.ReadLine()) is not null && !line.Contains("\"CoinController.coins\":4321", StringComparison.Ordinal))
                {
                }

                Assert.NotNull(line);
                Assert.Equal(0, Syscall.kill(runner.Id, signal));

                // drained without keeping it, so a runner that does not stop fails the test instead of filling memory
                var drained = runner.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                bool stopped = true;
                using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
                {
                    try
                    {
                        await runner.WaitForExitAsync(patience.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        stopped = false;
                        runner.Kill();
                    }
                }

                Assert.True(stopped, "the runner did not stop");
                await drained;
                Assert.True(runner.ExitCode == 0, runner.StandardError.ReadToEnd());
            }

            var next = RunnerProcess.Run("", [.. common, "--frames", "2"]);
            Assert.True(next.ExitCode == 0, next.Errors);
            Assert.Equal(4321, next.Frames[0].State("CoinController.coins").GetInt32());
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
