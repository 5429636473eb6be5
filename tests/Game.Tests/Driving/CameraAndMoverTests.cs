/*
 * Checks the camera switches, the mover and the follower on bare nodes, without loading a scene.
 * Each test takes a fresh host from Host, puts its nodes in with Add, then steps frames or taps
 * buttons and reads back active flags, positions and rotations. Frames run at 60 a second, so step
 * counts stand for exact times.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Driving;

public sealed class CameraAndMoverTests
{
    private static HeadlessHost Host()
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent());
        // No scene is loaded, so there is no button on screen; with this left on, the taps would
        // depend on one.
        host.Input.RequireVisibleButton = false;
        return host;
    }

    private static SceneNode Add(HeadlessHost host, string name, bool active = true, Component? component = null)
    {
        var node = new SceneNode(name);
        node.SetActive(active);
        if (component is not null)
        {
            node.AddComponent(component);
        }

        // The node joins the runtime last, with its active state and component already in place,
        // so no frame sees it half built.
        host.Runtime.AddRoot(node);
        return node;
    }

    [Fact]
    public void The_start_camera_shows_until_start_and_the_race_camera_from_then_on()
    {
        var host = Host();
        var cam1 = Add(host, "cam1", active: false);
        var cam2 = Add(host, "cam2", active: true);
        Add(host, "StartCam", component: new StartCam { cam1 = cam1, cam2 = cam2 });
        host.Step();
        // Both nodes were added in the opposite state, so this passes only if StartCam sets the
        // two of them itself.
        Assert.Equal((true, false), (cam1.ActiveSelf, cam2.ActiveSelf));

        host.Tap("start");
        Assert.Equal((false, true), (cam1.ActiveSelf, cam2.ActiveSelf));

        // Switching the start camera back on by hand shows that the state is enforced on later
        // frames too, not just at the press.
        cam1.SetActive(true);
        host.Step();
        Assert.False(cam1.ActiveSelf);
    }

    [Fact]
    public void Switchcam_shows_the_second_view_and_switchcam2_brings_back_the_first()
    {
        var host = Host();
        var first = Add(host, "first");
        var second = Add(host, "second", active: false);
        Add(host, "Switch", component: new SwitchCamera { cam1 = first, cam2 = second });
        Add(host, "Switch2", component: new SwitchCamera2 { cam1 = first, cam2 = second });
        host.Step();
        // Pressing the same button twice tells setting a view from toggling it: a toggle would
        // bring the first view back on the second switchcam.
        foreach (var (button, firstShown) in new[] { ("switchcam", false), ("switchcam", false), ("switchcam2", true), ("switchcam2", true), ("switchcam", false) })
        {
            host.Tap(button);
            Assert.Equal((firstShown, !firstShown), (first.ActiveSelf, second.ActiveSelf));
        }
    }

    [Fact]
    public void A_mover_arrives_after_distance_over_speed_then_stays_on_a_moving_target_at_no_more_than_its_speed()
    {
        var host = Host();
        var target = Add(host, "Target");
        target.Position = new Vector3(0, 0, 3);
        var mover = Add(host, "Mover", component: new Mo { target = target });
        mover.GetComponent<Mo>()!.target = target;
        // The target is 3 units away and 179 frames last 2.98 s, so a mover at 1 unit a second is
        // still just short of it.
        host.Step(179);
        Assert.True(mover.Position.Z < 3f);

        // 3 s of frames, give or take the last float step, then exactly on the target
        host.Step(2);
        Assert.Equal(target.Position, mover.Position);
        host.Step(60);
        Assert.Equal(target.Position, mover.Position);

        target.Position = new Vector3(0, 0, 13);
        host.Step(60);
        // The target jumped 10 units ahead, and 60 frames at 1 unit a second take the mover from 3
        // to 4.
        Assert.InRange(mover.Position.Z, 3.99f, 4.01f);
    }

    [Fact]
    public void A_follower_copies_the_target_position_every_frame_and_keeps_its_rotation()
    {
        var host = Host();
        var target = Add(host, "Target");
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var follower = Add(host, "Follower", component: new Follow { target = target });
        follower.Rotation = turned;
        for (int i = 1; i <= 3; i++)
        {
            // The target turns as well as moves on each pass, so a follower that also copied
            // rotation would fail.
            target.Position = new Vector3(i, 2 * i, -i);
            target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i);
            host.Step();
            Assert.Equal(target.Position, follower.Position);
            Assert.Equal(turned, follower.Rotation);
        }
    }
}
