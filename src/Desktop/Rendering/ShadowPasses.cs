using System.Numerics;
using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// The shadow passes before the main pass: what stands still goes, when the view has moved on, into a wide
/// map drawn along the sunlight, and a copy of it into the live map; each frame the live map gets back the
/// still map's texels where what moves was drawn the frame before, and what moves inside the shadows' reach
/// is drawn into it. The lit pass samples <see cref="Depth"/>.
/// </summary>
internal sealed class ShadowPasses : IDisposable
{
    /// <summary>The near box may drift this far (metres across or along the sunlight) from the still map's centre before that map is drawn again.</summary>
    public const float StillReachMetres = 60f;

    /// <summary>Texels around what moves that its shadow lookups may read (filter taps, the offset off the surface).</summary>
    private const int MovedMarginTexels = 4;

    private readonly ShadowMap live;
    private readonly ShadowMap still;
    private LightFrustum stillLight;
    private bool stillDrawn;
    private int stillVersion;
    private Vector3 stillSun;
    private TexelRect moved;

    private ShadowPasses(ShadowMap live, ShadowMap still)
    {
        this.live = live;
        this.still = still;
    }

    /// <summary>The live map's depth texture, for the lit pass to sample.</summary>
    public Texture2D Depth => live.Depth;

    /// <summary>The passes with both maps, or null (with the reason) when the GL cannot make them.</summary>
    public static ShadowPasses? Create(out string? failure)
    {
        var live = ShadowMap.Create(ShadowMap.StillSize, out failure);
        var still = live is null ? null : ShadowMap.Create(ShadowMap.StillSize, out failure);
        if (live is null || still is null)
        {
            live?.Dispose();
            return null;
        }

        return new ShadowPasses(live, still);
    }

    /// <summary>
    /// Brings the live map up to date for a view at <paramref name="viewPosition"/> looking along
    /// <paramref name="viewForward"/> under a sun travelling along <paramref name="sun"/> (a unit vector),
    /// and gives the lit program the maps' boxes.
    /// </summary>
    /// <returns>The box around the view the shadows reach.</returns>
    public LightFrustum Draw(SceneBatches batches, LitShader lit, Vector3 sun, Vector3 viewPosition, Vector3 viewForward, ref RenderStats stats)
    {
        var focus = LightFrustum.Focus(viewPosition, viewForward);
        var nearLight = default(LightFrustum);
        if (stillDrawn)
        {
            nearLight = LightFrustum.Within(stillLight, focus, LightFrustum.HalfWidthMetres);
        }

        if (!stillDrawn || stillVersion != batches.StillVersion || stillSun != sun ||
            Vector2.Distance(stillLight.Centre, nearLight.Centre) > StillReachMetres ||
            MathF.Abs(stillLight.DepthOf(focus) - stillLight.DepthCentre) > StillReachMetres)
        {
            // deep enough that what moves near the view stays inside it until the map is drawn again
            stillLight = LightFrustum.Around(sun, focus, 2 * LightFrustum.HalfWidthMetres, still.Size, LightFrustum.HalfDepthMetres + StillReachMetres);
            DrawCasters(batches, still, stillLight, new Frustum(stillLight.ViewProjection), moving: false, ref stats);
            live.CopyFrom(still, new TexelRect(0, 0, still.Size, still.Size));
            stats.StillMapDrawn = true;
            stillDrawn = true;
            stillVersion = batches.StillVersion;
            stillSun = sun;
            nearLight = LightFrustum.Within(stillLight, focus, LightFrustum.HalfWidthMetres);
        }
        else
        {
            // what moved last frame drew over the still shadows there: they come back before it is drawn anew
            live.CopyFrom(still, moved);
        }

        moved = DrawCasters(batches, live, stillLight, new Frustum(nearLight.ViewProjection), moving: true, ref stats);
        lit.SetShadows(stillLight, live.Size, nearLight);
        return nearLight;
    }

    public void Dispose()
    {
        live.Dispose();
        still.Dispose();
    }

    /// <summary>
    /// The casting batches that stand still (into a cleared <paramref name="map"/>) or move (over what it
    /// holds) and lie in <paramref name="box"/>, drawn along <paramref name="light"/>; returns the texels the
    /// moving ones can cover.
    /// </summary>
    private static TexelRect DrawCasters(SceneBatches batches, ShadowMap map, in LightFrustum light, in Frustum box, bool moving, ref RenderStats stats)
    {
        if (moving)
        {
            map.BeginOver(light);
        }
        else
        {
            map.Begin(light);
        }

        var caster = map.Material;
        var list = batches.Batches;
        var covered = TexelRect.Empty;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Casts && (b.Root is not null) == moving)
            {
                var world = b.World;
                var (min, max) = b.Bounds;
                if (box.Sees(min, max, world))
                {
                    // a moving shape's shadow is a few dozen soft texels: fewer facets do not show in it
                    (moving ? b.Distant ?? b : b).Draw(world, ref caster, ref stats.ShadowDraws, ref stats.ShadowVertices);
                    if (moving)
                    {
                        covered = covered.Union(light.Texels(min, max, world, map.Size, MovedMarginTexels));
                    }
                }
            }
        }

        map.End();
        return covered;
    }
}
