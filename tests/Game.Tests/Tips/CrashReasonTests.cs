/*
 * Drives or drops a vehicle into a crash in the real scenes and checks that the HUD names the
 * reason until the scene reloads. The host is stepped through three stages: waiting for the start
 * signal, waiting for the player object to be switched off, and watching the label until a second
 * scene load.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Tips;

namespace TorqueDash.Game.Tests.Tips;

/// <summary>
/// Every crash says why before its restart. Flat out in the quarry the vehicle met the beam 8.8 s after "Go!" every
/// time and the race just restarted.
/// </summary>
public sealed class CrashReasonTests
{
    [Theory]
    [InlineData("race1backup", 0, "flat out", CrashReason.Overhead)]
    [InlineData("Forest", 0, "dropped on the roof", CrashReason.Flipped)]
    public void The_crash_says_why_until_the_reload(string scene, int car, string how, string expected)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        // Set after the reset, which would undo it, and before the scene loads.
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1);
        host.Load(scene);
        host.StepSeconds(1);
        var player = host.Runtime.FindActiveWithTag("Player")!;
        host.Tap("start");
        while (!FalseStart.goodtogo)
        {
            host.Step();
        }

        if (how == "flat out")
        {
            host.Press("drive");
        }
        else
        {
            // For the roof case this is half a turn about the forward axis.
            var turn = how == "dropped on the roof" ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.4f);
            // Lifted by 3 and moved 10 ahead, so the vehicle falls onto the course upside down.
            player.Position += new Vector3(0, 3f, 10);
            player.Rotation = turn;
        }

        double go = host.Seconds;
        // A crash shows as the player being deactivated; the 20 s limit keeps a vehicle that
        // survives from looping forever.
        while (player.ActiveSelf && host.Seconds < go + 20)
        {
            host.Step();
        }

        Assert.False(player.ActiveSelf, "no crash");
        double crashed = host.Seconds;
        var reason = host.Find("HUD/CrashReason")!;
        // The load above is the first entry, so a second one means that the race has restarted.
        while (host.SceneLoads.Count == 1)
        {
            // The label gets 0.1 s to appear, then must stay up with the same text on every step.
            if (host.Seconds > crashed + 0.1)
            {
                Assert.True(reason.ActiveInHierarchy, $"no reason {host.Seconds - crashed:F2} s after the crash");
                Assert.Equal(expected, host.LabelText("HUD/CrashReason"));
            }

            host.Step();
        }
    }
}
