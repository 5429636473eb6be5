using System.Numerics;
using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// The shadow passes before the main pass: what stands still goes into a wide map drawn along the sunlight,
/// and the live map is a copy of it with what moves drawn over; each frame the live map gets back the still
/// map's texels where what moves was drawn the frame before, and what moves inside the shadows' reach is
/// drawn into it. The lit pass samples <see cref="Depth"/>.
/// When the view has drifted part of the way across the still map, or a still batch changed or the sun
/// turned, the next still map is drawn over <see cref="BuildFrames"/> frames into a spare pair of maps (a
/// share of the casters into both each frame, so no frame pays for a whole map and no map is copied whole),
/// while the old pair stays in use; then the pairs trade places.
/// </summary>
internal sealed class ShadowPasses : IDisposable
{
    /// <summary>The near box may drift this far (metres across or along the sunlight) from the still map's centre; past it the map is drawn again at once.</summary>
    public const float StillReachMetres = 60f;

    /// <summary>Past this drift (metres) the next still map is begun around the view, to be ready well before <see cref="StillReachMetres"/>.</summary>
    public const float StartReachMetres = 40f;

    /// <summary>Frames a still map is spread over.</summary>
    public const int BuildFrames = 4;

    /// <summary>Texels around what moves that its shadow lookups may read (filter taps, the offset off the surface).</summary>
    private const int MovedMarginTexels = 4;

    private ShadowMap live;
    private ShadowMap still;
    private ShadowMap nextLive;
    private ShadowMap nextStill;
    private LightFrustum stillLight;
    private bool stillDrawn;
    private int stillVersion;
    private Vector3 stillSun;
    private TexelRect moved;

    // the still map being drawn into the spare pair, and how many of its frames are done (-1: none under way)
    private LightFrustum nextLight;
    private int nextVersion;
    private Vector3 nextSun;
    private int built = -1;

    private ShadowPasses(ShadowMap[] maps)
    {
        live = maps[0];
        still = maps[1];
        nextLive = maps[2];
        nextStill = maps[3];
    }

    /// <summary>The live map's depth texture, for the lit pass to sample (the pairs trade places, so ask each frame).</summary>
    public Texture2D Depth => live.Depth;

    /// <summary>The passes with their four maps, or null (with the reason) when the GL cannot make them.</summary>
    public static ShadowPasses? Create(out string? failure)
    {
        failure = null;
        var maps = new ShadowMap[4];
        for (int i = 0; i < maps.Length; i++)
        {
            var map = ShadowMap.Create(ShadowMap.StillSize, out failure);
            if (map is null)
            {
                for (int k = 0; k < i; k++)
                {
                    maps[k].Dispose();
                }

                return null;
            }

            maps[i] = map;
        }

        return new ShadowPasses(maps);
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
        float drift = stillDrawn ? Drift(stillLight, focus) : float.MaxValue;
        if (drift > StillReachMetres)
        {
            // the first frame, or the view jumped: no time to spread the map over frames
            built = -1;
            stillLight = Around(sun, focus);
            DrawCasters(batches, still, stillLight, new Frustum(stillLight.ViewProjection), ref stats);
            live.CopyFrom(still, new TexelRect(0, 0, still.Size, still.Size));
            stats.StillMapDrawn = true;
            stillDrawn = true;
            stillVersion = batches.StillVersion;
            stillSun = sun;
        }
        else
        {
            bool stale = stillVersion != batches.StillVersion || stillSun != sun;
            bool restart = built >= 0 && (nextVersion != batches.StillVersion || nextSun != sun);
            if ((built < 0 && (stale || drift > StartReachMetres)) || restart)
            {
                nextLight = Around(sun, focus);
                nextVersion = batches.StillVersion;
                nextSun = sun;
                built = 0;
            }

            if (built >= 0)
            {
                BuildNext(batches, ref stats);
            }

            // what moved last frame drew over the still shadows there: they come back before it is drawn anew
            live.CopyFrom(still, moved);
        }

        var nearLight = LightFrustum.Within(stillLight, focus, LightFrustum.HalfWidthMetres);
        moved = DrawMovers(batches, live, stillLight, new Frustum(nearLight.ViewProjection), ref stats);
        lit.SetShadows(stillLight, live.Size, nearLight);
        return nearLight;
    }

    public void Dispose()
    {
        live.Dispose();
        still.Dispose();
        nextLive.Dispose();
        nextStill.Dispose();
    }

    /// <summary>How far (metres) the near box around <paramref name="focus"/> lies from the still map's centre, across or along the sunlight.</summary>
    private static float Drift(in LightFrustum light, Vector3 focus)
    {
        var near = LightFrustum.Within(light, focus, LightFrustum.HalfWidthMetres);
        return MathF.Max(Vector2.Distance(light.Centre, near.Centre), MathF.Abs(light.DepthOf(focus) - light.DepthCentre));
    }

    // deep enough that what moves near the view stays inside it until the map is drawn again
    private LightFrustum Around(Vector3 sun, Vector3 focus) =>
        LightFrustum.Around(sun, focus, 2 * LightFrustum.HalfWidthMetres, still.Size, LightFrustum.HalfDepthMetres + StillReachMetres);

    /// <summary>One frame's share of the next still map, into both spare maps; on the last share the pairs trade places.</summary>
    private void BuildNext(SceneBatches batches, ref RenderStats stats)
    {
        var box = new Frustum(nextLight.ViewProjection);
        DrawCasters(batches, nextStill, nextLight, box, ref stats, built, BuildFrames);
        DrawCasters(batches, nextLive, nextLight, box, ref stats, built, BuildFrames);
        stats.StillMapDrawn = true;
        if (++built < BuildFrames)
        {
            return;
        }

        (still, nextStill) = (nextStill, still);
        (live, nextLive) = (nextLive, live);
        stillLight = nextLight;
        stillVersion = nextVersion;
        stillSun = nextSun;

        // nothing that moves has been drawn into the new live map yet
        moved = TexelRect.Empty;
        built = -1;
    }

    /// <summary>
    /// The still casting batches that lie in <paramref name="box"/>, drawn along <paramref name="light"/> into
    /// <paramref name="map"/>: every <paramref name="parts"/>th one from <paramref name="part"/>, the map cleared
    /// first for part 0.
    /// </summary>
    private static void DrawCasters(SceneBatches batches, ShadowMap map, in LightFrustum light, in Frustum box, ref RenderStats stats, int part = 0, int parts = 1)
    {
        if (part == 0)
        {
            map.Begin(light);
        }
        else
        {
            map.BeginOver(light);
        }

        var caster = map.Material;
        var list = batches.Batches;
        int still = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Casts && b.Root is null && still++ % parts == part)
            {
                var world = b.World;
                var (min, max) = b.Bounds;
                if (box.Sees(min, max, world))
                {
                    b.Draw(world, ref caster, ref stats.ShadowDraws, ref stats.ShadowVertices);
                }
            }
        }

        map.End();
    }

    /// <summary>The moving casting batches that lie in <paramref name="box"/>, drawn along <paramref name="light"/> over what <paramref name="map"/> holds; returns the texels they can cover.</summary>
    private static TexelRect DrawMovers(SceneBatches batches, ShadowMap map, in LightFrustum light, in Frustum box, ref RenderStats stats)
    {
        map.BeginOver(light);
        var caster = map.Material;
        var list = batches.Batches;
        var covered = TexelRect.Empty;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Casts && b.Root is not null)
            {
                var world = b.World;
                var (min, max) = b.Bounds;
                if (box.Sees(min, max, world))
                {
                    // a moving shape's shadow is a few dozen soft texels: fewer facets do not show in it
                    (b.Distant ?? b).Draw(world, ref caster, ref stats.ShadowDraws, ref stats.ShadowVertices);
                    covered = covered.Union(light.Texels(min, max, world, map.Size, MovedMarginTexels));
                }
            }
        }

        map.End();
        return covered;
    }
}
