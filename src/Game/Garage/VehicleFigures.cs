using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;
using DriveType = TorqueDash.Game.Driving.DriveType;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Garage;

/// <summary>
/// A vehicle's real figures, read from its prefab: drive torque per driven wheel and how many wheels it drives,
/// the tyres' grip and the weight of the body and wheels.
/// </summary>
public readonly record struct VehicleFigures(float TorquePerWheel, int DrivenWheels, float Grip, float Mass)
{
    /// <summary>Drive torque over all driven wheels with an upgrade level's bonus, newton-metres.</summary>
    public float Power(int upgradeLevel) => (TorquePerWheel + StartCar.TorqueBonus(upgradeLevel)) * DrivenWheels;

    /// <summary>
    /// Reads a vehicle prefab by building a copy under a node that is never shown (so nothing of it starts, drives
    /// or collides) and removing it again.
    /// </summary>
    public static VehicleFigures Read(GameRuntime runtime, NodeTemplate vehicle, SceneNode hidden)
    {
        var copy = runtime.Instantiate(vehicle, default, System.Numerics.Quaternion.Identity, 0, hidden);
        var drive = copy.GetComponent<WheelDriveBase>();
        var body = copy.GetComponent<RigidBody>();
        float mass = body?.mass ?? 0f;
        float grip = 0f;
        int wheels = 0, driven = 0;
        foreach (var child in copy.Children)
        {
            if (child.GetComponent<WheelCollider>() is not { } w)
            {
                continue;
            }

            wheels++;
            mass += w.mass;
            grip += (w.forwardGrip + w.sidewaysGrip) / 2f;
            driven += Vehicles.Driven(drive?.driveType ?? DriveType.RearWheelDrive, child.LocalPosition.Z) ? 1 : 0;
        }

        copy.Remove();
        return new VehicleFigures(drive?.maxTorque ?? 0f, driven, wheels > 0 ? grip / wheels : 0f, mass);
    }
}
