using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Recovery;

/// <summary>
/// Puts a racing opponent that has made no forward progress (along +z) for <see cref="stuckSeconds"/>, or has lain on
/// its side or roof for <see cref="overturnedSeconds"/>, back on its wheels on its own lane, level with the furthest
/// point it reached (or the first level road ahead of it, out of a pit or off a ramp), so the opponent reaches the finish on every course.
/// An opponent held by its brake flag (a crossing) or not released yet is not stuck.
/// </summary>
[RequiresComponent(typeof(WheelDriveBase))]
[RequiresComponent(typeof(RigidBody))]
public sealed class OpponentRecovery : Component
{
    /// <summary>Seconds without forward progress before the opponent is put back.</summary>
    public float stuckSeconds = 4f;

    /// <summary>Seconds on the side or roof before the opponent is put back.</summary>
    public float overturnedSeconds = 2f;

    /// <summary>Metres the opponent must gain on its best distance to count as progress.</summary>
    public float progressMetres = 1f;

    private const float SearchStep = 2f;
    private const int SearchSteps = 40;

    /// <summary>Metres before and after the spot where road must be found too.</summary>
    private const float Wheelbase = 2.5f;

    /// <summary>Most the road may rise or fall over <see cref="Wheelbase"/> where the opponent is set down, metres.</summary>
    private const float FlatRise = 0.3f;

    private WheelDriveBase drive = null!;
    private RigidBody body = null!;
    private bool racer;
    private Vector3 grid;
    private Quaternion gridRotation;
    private float rideHeight = float.NaN;
    private float gridGround;
    private float best;
    private long stuckTicks;
    private long overturnedTicks;

    protected override void Start()
    {
        drive = Node.GetComponent<WheelDriveBase>()!;
        body = Node.GetComponent<RigidBody>()!;
        racer = Node.Tag == "AI";
        grid = Node.Position;
        gridRotation = Node.Rotation;
        best = grid.Z;
    }

    protected override void Update()
    {
        if (!racer || !drive.Driving)
        {
            stuckTicks = 0;
            overturnedTicks = 0;
            return;
        }

        float z = Node.Position.Z;
        if (z > best + progressMetres)
        {
            best = z;
            stuckTicks = 0;
        }
        else
        {
            stuckTicks += Runtime.Time.DeltaTicks;
        }

        overturnedTicks = Node.Up.Y < 0.5f ? overturnedTicks + Runtime.Time.DeltaTicks : 0;
        if (stuckTicks >= GameTime.ToTicks(stuckSeconds) || overturnedTicks >= GameTime.ToTicks(overturnedSeconds))
        {
            Recover();
        }
    }

    private void Recover()
    {
        stuckTicks = 0;
        overturnedTicks = 0;
        if (float.IsNaN(rideHeight))
        {
            // measured on the first recovery: at the opponent's start the scenery has not joined the physics world yet
            gridGround = GroundY(grid.Z, grid.Y);
            rideHeight = grid.Y - gridGround;
        }

        for (int i = 0; i < SearchSteps; i++)
        {
            float z = best + i * SearchStep;
            float ground = GroundY(z, Node.Position.Y);
            if (Road(ground) && Flat(ground, GroundY(z - Wheelbase, ground)) && Flat(ground, GroundY(z + Wheelbase, ground)))
            {
                Node.Position = new Vector3(grid.X, ground + rideHeight, z);
                Node.Rotation = gridRotation;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                best = z;
                return;
            }
        }
    }

    private bool Road(float ground) => ground >= gridGround - 0.5f && ground <= gridGround + 6f;

    // level road under the whole vehicle: not a pit's far lip with the tail over the pit, nor a ramp, where a vehicle
    // set down level digs its tail into the slope
    private static bool Flat(float ground, float other) => MathF.Abs(other - ground) < FlatRise;

    // the top of the scenery under the lane at z, from well above (a bar over a ramp is higher than any road); none: far below
    private float GroundY(float z, float near)
    {
        var top = new Vector3(grid.X, near + 30f, z);
        float drop = Runtime.Physics.SweepSphereThroughScenery(top, top - new Vector3(0, 80f, 0), 0.2f);
        return drop >= 80f ? float.MinValue : top.Y - drop - 0.2f;
    }
}
