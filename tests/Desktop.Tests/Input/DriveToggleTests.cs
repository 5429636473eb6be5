/*
 * Drives the shipped Forest race without a window to check that DriveToggle turns single presses
 * into lasting driving or braking. Each frame passes the key's state to Apply, steps the host and
 * reads the static flags of PlayerController. Because those flags are shared, the state is reset
 * before the host is built.
 */
using TorqueDash.Desktop.Input;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Desktop.Tests.Input;

public class DriveToggleTests
{
    [Fact]
    public void One_press_drives_letting_go_changes_nothing_and_the_next_press_brakes_in_the_shipped_race()
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(Game.GameAssembly.OpenContent());
        host.Load("Forest");
        host.StepSeconds(1);
        host.Tap("start");
        var toggle = new DriveToggle();

        // (key went down this frame, driving afterwards)
        var frames = new (bool Down, bool Drives)[] { (true, true), (false, true), (false, true), (true, false), (false, false), (true, true) };
        foreach (var (down, drives) in frames)
        {
            // Only a frame with true flips the state. From braking, the six frames give drive,
            // drive, drive, brake, brake, drive, and brake must be the opposite of drive each
            // time.
            toggle.Apply(host.Input, "drive", down);
            host.Step(10);
            Assert.Equal(drives, PlayerController.drive);
            Assert.Equal(!drives, PlayerController.brake);
        }

        // a reload starts from braking, so the first press after it drives
        toggle.Reset(host.Input);
        // The toggle was driving when it was reset, so the step is needed for the race to take up
        // the braking before the flag is read.
        host.Step();
        Assert.False(PlayerController.drive);
        toggle.Apply(host.Input, "drive", true);
        host.Step();
        Assert.True(PlayerController.drive);
    }
}
