using System.Numerics;
using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// The sky's gradient, drawn behind everything solid once that is drawn, so only the pixels that show sky
/// are filled: from the top colour at the top of the screen to the horizon's three quarters of the way down.
/// The screen was cleared to the horizon's colour, which the lower quarter keeps.
/// </summary>
internal static class SkyPass
{
    /// <summary>As far back as depth goes, so every drawn shape stands in front.</summary>
    private const float Depth = 0.99999f;

    /// <summary>Where three quarters of the way down the screen lies in clip space.</summary>
    private const float HorizonY = -0.5f;

    /// <summary>Call in the 3D pass, after the solid shapes and before the see-through ones.</summary>
    public static void Draw(Engine.Rendering.Color top, Engine.Rendering.Color horizon)
    {
        Rlgl.DrawRenderBatchActive();

        // the corners are given in clip space: no view, no projection while the quad is drawn
        var projection = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var t = top.ToRaylib();
        var h = horizon.ToRaylib();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(-1f, 1f, Depth);
        Rlgl.Color4ub(h.R, h.G, h.B, 255);
        Rlgl.Vertex3f(-1f, HorizonY, Depth);
        Rlgl.Vertex3f(1f, HorizonY, Depth);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(1f, 1f, Depth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }
}
