using System.Numerics;
using TorqueDash.Desktop.Rendering;

namespace TorqueDash.Desktop.Tests.Rendering;

/// <summary>Which batches are far enough from the view to be drawn with fewer facets.</summary>
public class DistantTests
{
    // a vehicle-sized box in its own space, placed in the world by a translation (and a turn for one case)
    public static TheoryData<Vector3, float, Vector3, bool> Cases => new()
    {
        // a still cell: its box is in world space already
        { Vector3.Zero, 0f, new Vector3(0, 2, -8), false },
        { Vector3.Zero, 0f, new Vector3(0, 2, -90), true },

        // a vehicle 500 m from the world's origin, the camera 8 m behind it: near, wherever the origin is
        { new Vector3(0, 0, 500), 0f, new Vector3(0, 2, 492), false },
        { new Vector3(300, 0, -400), 90f, new Vector3(292, 2, -400), false },

        // the same vehicle seen from near the origin: far
        { new Vector3(0, 0, 500), 0f, new Vector3(0, 2, 8), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_distant_by_its_place_in_the_world(Vector3 placed, float turnDegrees, Vector3 eye, bool distant)
    {
        var world = Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(placed);
        Assert.Equal(distant, SceneRenderer.IsDistant(world, new Vector3(-1, 0, -2), new Vector3(1, 1.5f, 2), eye));
    }
}
