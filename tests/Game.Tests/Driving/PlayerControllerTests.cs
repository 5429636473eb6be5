/*
 * Checks how PlayerController turns the drive button into its static canDrive, drive and brake
 * flags. The flags belong to the process, not to a node, so Host resets the shared state before
 * each test and runs one frame to get the controller's start over with.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Driving;

public sealed class PlayerControllerTests
{
    private static HeadlessHost Host()
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent());
        host.Input.RequireVisibleButton = false;
        var node = new SceneNode("Player");
        node.AddComponent(new PlayerController());
        // Both flags go up before the first frame so that the controller's start has something to
        // clear.
        PlayerController.drive = true;
        PlayerController.canDrive = true;
        host.Runtime.AddRoot(node);
        host.Step();
        return host;
    }

    [Fact]
    public void Its_start_holds_the_vehicle_on_the_brakes_and_drive_presses_do_nothing_until_driving_is_enabled()
    {
        var host = Host();
        Assert.Equal((false, false, true), (PlayerController.canDrive, PlayerController.drive, PlayerController.brake));
        host.Tap("drive");
        Assert.Equal((false, true), (PlayerController.drive, PlayerController.brake));
    }

    [Fact]
    public void Press_drives_release_brakes_and_both_in_one_frame_leave_it_braking()
    {
        var host = Host();
        // Must follow Host, whose first frame switches driving off again.
        PlayerController.canDrive = true;
        host.Press("drive");
        host.Step();
        Assert.Equal((true, false), (PlayerController.drive, PlayerController.brake));
        host.Release("drive");
        host.Step();
        Assert.Equal((false, true), (PlayerController.drive, PlayerController.brake));

        // With no step in between, one frame sees both the press and the release, and the release
        // has to win.
        host.Press("drive");
        host.Release("drive");
        host.Step();
        Assert.Equal((false, true), (PlayerController.drive, PlayerController.brake));
    }
}
