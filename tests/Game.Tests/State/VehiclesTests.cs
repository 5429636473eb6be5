/*
 * Pins how vehicle numbers map to the static ownership flags, the upgrade levels and the driven
 * wheels. The vehicle tests write the shared GameController fields and read them back through
 * Vehicles, so each resets that state before it starts; the wheel test is a pure function of its
 * arguments.
 */
using TorqueDash.Engine.State;
using TorqueDash.Game.State;
using DriveType = TorqueDash.Game.Driving.DriveType;

namespace TorqueDash.Game.Tests.State;

public class VehiclesTests
{
    // the bought flags are not in vehicle order: x1 is vehicle 2, x2 vehicle 4, x3 vehicle 1, x4 vehicle 3
    [Theory]
    [InlineData(nameof(GameController.x1), Vehicles.BoxTruck)]
    [InlineData(nameof(GameController.x2), Vehicles.Fiesta)]
    [InlineData(nameof(GameController.x3), Vehicles.MonsterJeep)]
    [InlineData(nameof(GameController.x4), Vehicles.MonsterBoxTruck)]
    public void Each_bought_flag_owns_its_own_vehicle_and_no_other(string flag, int vehicle)
    {
        SharedState.ResetAll();
        // The field is static, so there is no instance to pass.
        typeof(GameController).GetField(flag)!.SetValue(null, true);
        for (int v = 0; v < Vehicles.Count; v++)
        {
            // The jeep is owned without any flag. With x1 set, only the jeep and the box truck may
            // answer true, which also catches a flag that unlocks a second vehicle.
            Assert.Equal(v == vehicle || v == Vehicles.Jeep, Vehicles.Owned(v));
        }
    }

    [Fact]
    public void Each_vehicle_reads_its_own_upgrade_level()
    {
        SharedState.ResetAll();
        (GameController.upJeep, GameController.upMonsterJeep, GameController.upBoxTruck, GameController.upMonsterBoxTruck, GameController.upFiesta) = (1, 2, 3, 4, 5);
        // The five levels differ, so two swapped vehicles would show. Vehicle order is jeep,
        // monster jeep, box truck, monster box truck, fiesta.
        Assert.Equal([1, 2, 3, 4, 5], Enumerable.Range(0, Vehicles.Count).Select(Vehicles.UpgradeLevel));
        SharedState.ResetAll();
    }

    // a wheel on the middle line counts as a front wheel, as the drive has always pushed it
    [Theory]
    [InlineData(DriveType.RearWheelDrive, -1f, true)]
    [InlineData(DriveType.RearWheelDrive, 0f, false)]
    [InlineData(DriveType.RearWheelDrive, 1f, false)]
    [InlineData(DriveType.FrontWheelDrive, -1f, false)]
    [InlineData(DriveType.FrontWheelDrive, 0f, true)]
    [InlineData(DriveType.AllWheelDrive, -1f, true)]
    [InlineData(DriveType.AllWheelDrive, 0f, true)]
    public void A_drive_type_drives_the_wheels_on_its_side(DriveType type, float z, bool driven) =>
        Assert.Equal(driven, Vehicles.Driven(type, z));
}
