using System.Numerics;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Game.Couch;

/// <summary>Where a crashed couch vehicle comes back: on its own lane, level with the furthest point it reached, on road (never in a pit).</summary>
internal static class Respawn
{
    private const float SearchStep = 2f;
    private const int SearchSteps = 40;
    private const float Drop = 0.5f;

    public static Vector3 OnRoad(GameRuntime runtime, Vector3 grid, Vector3 furthest)
    {
        float gridGround = GroundY(runtime, grid.X, grid.Z, grid.Y);
        float rideHeight = grid.Y - gridGround;
        for (int i = 0; i < SearchSteps; i++)
        {
            float z = furthest.Z + i * SearchStep;
            float ground = GroundY(runtime, grid.X, z, furthest.Y);
            if (ground >= gridGround - 0.5f && ground <= gridGround + 6f)
            {
                return new Vector3(grid.X, ground + rideHeight + Drop, z);
            }
        }

        return new Vector3(grid.X, furthest.Y + Drop, furthest.Z);
    }

    // the top of the scenery under the lane at z, from well above; none: far below
    private static float GroundY(GameRuntime runtime, float x, float z, float near)
    {
        var top = new Vector3(x, near + 30f, z);
        float drop = runtime.Physics.SweepSphereThroughScenery(top, top - new Vector3(0, 80f, 0), 0.2f);
        return drop >= 80f ? float.MinValue : top.Y - drop - 0.2f;
    }
}
