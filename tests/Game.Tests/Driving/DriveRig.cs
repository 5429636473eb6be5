/*
 * Builds a small vehicle for driving tests in two stages. The constructor makes the host, the
 * wheels and the drive but keeps the vehicle out of the runtime, so a test can still adjust them;
 * Start then adds the vehicle and runs its first frame.
 */
using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Driving;

/// <summary>A vehicle node with a wheel drive and named wheels at given forward offsets, in a headless host with no UI.</summary>
internal sealed class DriveRig
{
    public DriveRig(WheelDriveBase drive, params (string Name, float Z)[] wheels)
    {
        Content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Host = new HeadlessHost(Content);
        Host.Input.RequireVisibleButton = false;
        Vehicle = new SceneNode("Vehicle");
        foreach (var (name, z) in wheels)
        {
            // The last letter picks the side: "a0l" goes to x = -1, and a name ending in anything
            // else, such as "a0r", to x = 1.
            var node = new SceneNode(name) { LocalPosition = new Vector3(name.EndsWith('l') ? -1 : 1, 0, z) };
            node.AddComponent(new WheelCollider());
            Vehicle.AddChild(node);
        }

        Drive = Vehicle.AddComponent(drive);
    }

    public ContentLibrary Content { get; }

    public HeadlessHost Host { get; }

    public SceneNode Vehicle { get; }

    public WheelDriveBase Drive { get; }

    public WheelCollider Wheel(string name) => Vehicle.Find(name)!.GetComponent<WheelCollider>()!;

    /// <summary>
    /// Returns the rig itself, so the call can be chained onto the constructor.
    /// </summary>
    public DriveRig Start()
    {
        Host.Runtime.AddRoot(Vehicle);
        Host.Step();
        return this;
    }
}
