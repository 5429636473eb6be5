using System.Numerics;
using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// The sun's orthographic view for the shadow map: a square box seen along the sunlight, centred on a point
/// ahead of the camera on its level heading, so it covers from a little behind the camera to about
/// <see cref="AheadMetres"/> + <see cref="HalfWidthMetres"/> ahead. The centre moves in whole shadow-map
/// texels, so shadow edges stay still while the camera drives. Matrices are raylib's (column vectors).
/// </summary>
internal readonly struct LightFrustum
{
    /// <summary>How far ahead of the camera the box is centred, metres.</summary>
    public const float AheadMetres = 55f;

    /// <summary>Half the side of the box across the sunlight, metres.</summary>
    public const float HalfWidthMetres = 75f;

    /// <summary>Half the depth of the box along the sunlight, metres: casters this far sunwards of the centre still count.</summary>
    public const float HalfDepthMetres = 150f;

    private LightFrustum(Matrix4x4 view, Matrix4x4 projection, Vector3 sun, float texelMetres, Vector2 centre, float halfWidth, float depthCentre, float halfDepth)
    {
        Centre = centre;
        HalfWidth = halfWidth;
        DepthCentre = depthCentre;
        HalfDepth = halfDepth;
        View = view;
        Projection = projection;
        Sun = sun;
        TexelMetres = texelMetres;
    }

    public Matrix4x4 View { get; }

    /// <summary>The box's centre across the sunlight, metres in the sun's view.</summary>
    public Vector2 Centre { get; }

    public Matrix4x4 Projection { get; }

    /// <summary>Half the side of the box across the sunlight, metres.</summary>
    public float HalfWidth { get; }

    /// <summary>How far along the sunlight the box's middle lies from the view's origin, metres.</summary>
    public float DepthCentre { get; }

    /// <summary>Half the box's depth along the sunlight, metres.</summary>
    public float HalfDepth { get; }

    /// <summary>The box's whole depth along the sunlight, metres: the span of the map's depth 0 to 1.</summary>
    public float DepthMetres => 2f * HalfDepth;

    /// <summary>World to the map's clip space: x and y in [-1, 1] inside the box, z in [-1, 1] from sunwards to away.</summary>
    public Matrix4x4 ViewProjection => Raymath.MatrixMultiply(View, Projection);

    /// <summary>Unit direction the sunlight travels.</summary>
    public Vector3 Sun { get; }

    /// <summary>Side of one shadow-map texel, metres.</summary>
    public float TexelMetres { get; }

    /// <summary>Where the per-frame box is centred: <see cref="AheadMetres"/> ahead of the camera on its level heading.</summary>
    /// <param name="cameraPosition">The active camera's world position.</param>
    /// <param name="cameraForward">The active camera's forward; only its level heading counts.</param>
    public static Vector3 Focus(Vector3 cameraPosition, Vector3 cameraForward)
    {
        var heading = new Vector3(cameraForward.X, 0f, cameraForward.Z);

        // a camera looking straight down has no heading: centre the box under it
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.Zero;
        return cameraPosition + heading * AheadMetres;
    }

    /// <param name="sunDirection">Direction the sunlight travels; straight down when zero.</param>
    /// <param name="cameraPosition">The active camera's world position.</param>
    /// <param name="cameraForward">The active camera's forward; only its level heading counts.</param>
    /// <param name="mapSize">Texels along a side of the shadow map.</param>
    public static LightFrustum Fit(Vector3 sunDirection, Vector3 cameraPosition, Vector3 cameraForward, int mapSize) =>
        Around(sunDirection, Focus(cameraPosition, cameraForward), HalfWidthMetres, mapSize);

    /// <summary>A box <paramref name="halfWidth"/> metres each way across the sunlight around <paramref name="focus"/>, snapped to whole texels, <paramref name="halfDepth"/> metres each way along it.</summary>
    public static LightFrustum Around(Vector3 sunDirection, Vector3 focus, float halfWidth, int mapSize, float halfDepth = HalfDepthMetres)
    {
        var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var view = SunView(sun);
        var centre = Raymath.Vector3Transform(focus, view);

        // the view looks down its -z, so the focus lies -centre.Z along the sunlight
        return Build(view, sun, centre, -centre.Z, halfWidth, halfDepth, 2f * halfWidth / mapSize);
    }

    /// <summary>
    /// A box <paramref name="halfWidth"/> metres each way around <paramref name="focus"/> inside <paramref name="outer"/>:
    /// the same sun, texel grid and depth range, so its map is a window of the outer one texel for texel, depth
    /// for depth, and the outer map can be copied into it.
    /// </summary>
    public static LightFrustum Within(in LightFrustum outer, Vector3 focus, float halfWidth)
    {
        var centre = Raymath.Vector3Transform(focus, outer.View);
        return Build(outer.View, outer.Sun, centre, outer.DepthCentre, halfWidth, outer.HalfDepth, outer.TexelMetres);
    }

    /// <summary>How far along the sunlight <paramref name="focus"/> lies from the view's origin, metres.</summary>
    public float DepthOf(Vector3 focus) => -Raymath.Vector3Transform(focus, View).Z;

    private static Matrix4x4 SunView(Vector3 sun)
    {
        // world up would be parallel to a sun overhead
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Raymath.MatrixLookAt(Vector3.Zero, sun, up);
    }

    private static LightFrustum Build(Matrix4x4 view, Vector3 sun, Vector3 centre, float depthCentre, float halfWidth, float halfDepth, float texel)
    {
        float x = MathF.Floor(centre.X / texel) * texel;
        float y = MathF.Floor(centre.Y / texel) * texel;
        var projection = Raymath.MatrixOrtho(
            x - halfWidth, x + halfWidth, y - halfWidth, y + halfWidth,
            depthCentre - halfDepth, depthCentre + halfDepth);
        return new LightFrustum(view, projection, sun, texel, new Vector2(x, y), halfWidth, depthCentre, halfDepth);
    }

    /// <summary>
    /// The texels of a map of <paramref name="mapSize"/> a side that a box (<paramref name="min"/> to
    /// <paramref name="max"/> in the space <paramref name="world"/> places in the world) can cover, with
    /// <paramref name="margin"/> texels around it, cut to the map.
    /// </summary>
    public TexelRect Texels(Vector3 min, Vector3 max, in Matrix4x4 world, int mapSize, int margin)
    {
        var toMap = Matrix4x4.Transpose(ViewProjection);
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, world), 1f), toMap);
            float x = (clip.X / clip.W * 0.5f + 0.5f) * mapSize;
            float y = (clip.Y / clip.W * 0.5f + 0.5f) * mapSize;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }

        int x0 = Math.Clamp((int)MathF.Floor(left) - margin, 0, mapSize);
        int y0 = Math.Clamp((int)MathF.Floor(bottom) - margin, 0, mapSize);
        int x1 = Math.Clamp((int)MathF.Ceiling(right) + margin, 0, mapSize);
        int y1 = Math.Clamp((int)MathF.Ceiling(top) + margin, 0, mapSize);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where a world point lands in the map: x, y in [0, 1] inside the box, z the depth in [0, 1].</summary>
    public Vector3 MapCoordinates(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), Matrix4x4.Transpose(ViewProjection));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return ndc * 0.5f + new Vector3(0.5f);
    }
}
