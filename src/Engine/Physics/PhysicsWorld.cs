namespace TorqueDash.Engine;

/// <summary>
/// The rigid-body world of the loaded scenes. Steps at a fixed rate from the frame loop; trigger hooks
/// run inside <see cref="Step"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Length of one physics step, in ticks (1/600 s): 5 ticks, 120 steps a second.</summary>
    public const int StepTicks = 5;

    private readonly GameRuntime runtime;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Steps the world. dt, in seconds; fixed; 1/120.</summary>
    public void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
