/*
 * Checks that StartCar activates the chosen vehicle with its camera and raises that vehicle's
 * torque by its upgrade level. Race does the setting up: it resets the shared state, applies the
 * wanted progress, builds the ten nodes, hands them to a StartCar and runs one frame. The tests
 * then read the nodes' active flags and wheel drives.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Driving;

public sealed class StartCarTests
{
    /// <summary>
    /// Each name serves as both the node's name and the StartCar field it is assigned to, so it
    /// must match a public field exactly. The position in the list also decides the authored state
    /// of the node.
    /// </summary>
    private static readonly string[] order = { "jeep1", "jeepCam", "boxTruck1", "boxCam", "monsterJeep", "monsterJeepCam", "monsterBoxTruck", "monsterBoxTruckCam", "fiesta", "fiestaCam" };

    /// <summary>The ten nodes (vehicles with a wheel drive of 300), authored in a mix of states, and a StartCar naming them.</summary>
    private static (HeadlessHost Host, Dictionary<string, SceneNode> Nodes) Race(int carNum, Action? progress = null)
    {
        SharedState.ResetAll();
        // Has to run after the reset, which would otherwise undo the levels, and before the frame
        // in which StartCar uses them.
        progress?.Invoke();
        var host = new HeadlessHost(GameAssembly.OpenContent());
        var nodes = new Dictionary<string, SceneNode>();
        var start = new StartCar();
        for (int i = 0; i < order.Length; i++)
        {
            var node = new SceneNode(order[i]);
            if (!order[i].EndsWith("Cam", StringComparison.Ordinal))
            {
                node.AddComponent(new WheelDrive());
            }

            // Positions 0, 3, 6 and 9 start inactive and the others active, so the choice has to
            // switch some nodes on and others off.
            node.SetActive(i % 3 != 0);
            host.Runtime.AddRoot(node);
            nodes[order[i]] = node;
            typeof(StartCar).GetField(order[i])!.SetValue(start, node);
        }

        SwitchVehicle.carNum = carNum;
        var holder = new SceneNode("Spawner");
        holder.AddComponent(start);
        host.Runtime.AddRoot(holder);
        host.Step();
        return (host, nodes);
    }

    /// <summary>
    /// Vehicle numbers do not follow the order of the name list: 1 is the monster jeep and 2 the
    /// box truck.
    /// </summary>
    [Theory]
    [InlineData(0, "jeep1", "jeepCam")]
    [InlineData(1, "monsterJeep", "monsterJeepCam")]
    [InlineData(2, "boxTruck1", "boxCam")]
    [InlineData(3, "monsterBoxTruck", "monsterBoxTruckCam")]
    [InlineData(4, "fiesta", "fiestaCam")]
    public void The_chosen_vehicle_and_its_camera_are_the_only_two_active_nodes(int carNum, string vehicle, string camera)
    {
        var (_, nodes) = Race(carNum);
        foreach (var name in order)
        {
            Assert.Equal(name == vehicle || name == camera, nodes[name].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_vehicle_number_out_of_range_leaves_every_node_as_authored_and_adds_nothing(int carNum)
    {
        var (_, nodes) = Race(carNum);
        for (int i = 0; i < order.Length; i++)
        {
            Assert.Equal(i % 3 != 0, nodes[order[i]].ActiveSelf);
        }

        // Camera nodes have no wheel drive, and OfType drops the nulls they give; 300 is the
        // torque without a bonus.
        Assert.All(nodes.Values.Select(n => n.GetComponent<WheelDrive>()).OfType<WheelDrive>(), d => Assert.Equal(300f, d.maxTorque));
    }

    /// <summary>
    /// Each level up to 3 is worth 50 more, and only the bonus of the level reached is added: level
    /// 2 gives 300 + 100 = 400. Levels below 1 add nothing, and 7 gives the same 450 as level 3.
    /// </summary>
    [Theory]
    [InlineData(-2, 300f)]
    [InlineData(0, 300f)]
    [InlineData(1, 350f)]
    [InlineData(2, 400f)]
    [InlineData(3, 450f)]
    [InlineData(7, 450f)]
    public void The_upgrade_level_of_the_chosen_vehicle_adds_one_bonus_from_the_table(int level, float torque)
    {
        foreach (var (carNum, vehicle) in new[] { (0, "jeep1"), (1, "monsterJeep"), (2, "boxTruck1"), (3, "monsterBoxTruck"), (4, "fiesta") })
        {
            // every other vehicle's level is 9, so reading the wrong one shows
            var (_, nodes) = Race(carNum, () =>
            {
                int Level(int n) => n == carNum ? level : 9;
                GameController.upJeep = Level(0);
                GameController.upMonsterJeep = Level(1);
                GameController.upBoxTruck = Level(2);
                GameController.upMonsterBoxTruck = Level(3);
                GameController.upFiesta = Level(4);
            });
            Assert.Equal(torque, nodes[vehicle].GetComponent<WheelDrive>()!.maxTorque);
        }
    }
}
