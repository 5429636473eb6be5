using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the runtime's <see cref="MeshRenderer"/>s, merged into batches (<see cref="SceneBatches"/>):
/// <list type="number">
/// <item>shadows (unless off): what stands still goes, when the view has moved on, into a wide map drawn along
/// the sunlight, and a copy of it into the live map; each frame the live map gets back the still map's texels
/// where what moves was drawn the frame before, and what moves inside the shadows' reach is drawn into it;</item>
/// <item>a sky gradient;</item>
/// <item>every batch the camera can see, lit by the scene's sun, ambient and fog, and shadowed through the
/// live map where it lies in the shadows' reach;</item>
/// <item>the particles.</item>
/// </list>
/// The world is left-handed (+x right when looking along +z), OpenGL's is right-handed, so the projection
/// mirrors x and front-face culling takes the place of back-face culling.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The near box may drift this far (metres across or along the sunlight) from the still map's centre before that map is drawn again.</summary>
    public const float StillReachMetres = 60f;

    /// <summary>Still shapes all of whose cell lies farther than this from the view are drawn with fewer facets, metres: from there on the difference is under a pixel or two.</summary>
    public const float DistantMetres = 70f;

    // sort keys of see-through batches start here, past any squared distance in a scene
    private const double TranslucentKey = 1e15;

    // rlgl's face names for rlSetCullFace
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly SceneEnvironment fallbackEnvironment = new();
    private readonly LitShader lit;
    private readonly ParticleRenderer particles = new();
    private readonly SceneBatches batches;
    /// <summary>Texels around what moves that its shadow lookups may read (filter taps, the offset off the surface).</summary>
    private const int MovedMarginTexels = 4;

    private readonly ShadowMap? live;
    private readonly ShadowMap? still;
    private Material material;
    private LightFrustum stillLight;
    private bool stillDrawn;
    private int stillVersion;
    private Vector3 stillSun;
    private TexelRect moved;
    private RenderStats stats;
    private int[] order = new int[64];
    private double[] distances = new double[64];

    /// <param name="shadows">Whether the sun casts shadows.</param>
    public SceneRenderer(bool shadows = true)
    {
        lit = new LitShader();
        batches = new SceneBatches(new Primitives());
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Plain;
        if (shadows)
        {
            live = ShadowMap.Create(ShadowMap.StillSize, out var failure);
            still = live is null ? null : ShadowMap.Create(ShadowMap.StillSize, out failure);
            if (live is null || still is null)
            {
                Console.Error.WriteLine($"torquedash: drawing without shadows ({failure})");
                live?.Dispose();
                live = null;
                still = null;
            }
        }

        if (live is not null)
        {
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = live.Depth;
        }

        Shadows = live is not null;
    }

    /// <summary>Whether the shadow passes run (they never do when the maps could not be made).</summary>
    public bool Shadows { get; set; }

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats => stats;

    public void Draw(GameRuntime runtime, int width, int height)
    {
        var env = FindEnvironment(runtime);
        stats = default;
        batches.Update(runtime);
        var camera = runtime.ActiveCamera;
        bool shadowed = camera is not null && live is not null && still is not null && Shadows;
        var nearLight = default(LightFrustum);
        if (shadowed)
        {
            var focus = LightFrustum.Focus(camera!.ViewPosition, camera.ViewForward);
            var sun = env.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(env.sunDirection) : -Vector3.UnitY;
            if (stillDrawn)
            {
                nearLight = LightFrustum.Within(stillLight, focus, LightFrustum.HalfWidthMetres);
            }

            if (!stillDrawn || stillVersion != batches.StillVersion || stillSun != sun ||
                Vector2.Distance(stillLight.Centre, nearLight.Centre) > StillReachMetres ||
                MathF.Abs(stillLight.DepthOf(focus) - stillLight.DepthCentre) > StillReachMetres)
            {
                // deep enough that what moves near the view stays inside it until the map is drawn again
                stillLight = LightFrustum.Around(sun, focus, 2 * LightFrustum.HalfWidthMetres, still!.Size, LightFrustum.HalfDepthMetres + StillReachMetres);
                DrawCasters(still, stillLight, new Frustum(stillLight.ViewProjection), moving: false);
                live!.CopyFrom(still, new TexelRect(0, 0, still.Size, still.Size));
                stats.StillMapDrawn = true;
                stillDrawn = true;
                stillVersion = batches.StillVersion;
                stillSun = sun;
                nearLight = LightFrustum.Within(stillLight, focus, LightFrustum.HalfWidthMetres);
            }
            else
            {
                // what moved last frame drew over the still shadows there: they come back before it is drawn anew
                live!.CopyFrom(still!, moved);
            }

            moved = DrawCasters(live!, stillLight, new Frustum(nearLight.ViewProjection), moving: true);
            lit.SetShadows(stillLight, live!.Size, nearLight);
        }

        Raylib.ClearBackground(env.skyHorizon.ToRaylib());
        if (camera is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height * 3 / 4, env.skyTop.ToRaylib(), env.skyHorizon.ToRaylib());
            return;
        }

        // the view as drawn: the camera node's pose with the feel layered on (lag, shake, look-ahead, speed)
        var position = camera.ViewPosition;
        var forward = camera.ViewForward;
        var up = camera.ViewUp;
        var view = new Camera3D(position, position + forward, up, camera.ViewFieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);

        // our own projection: the camera's near and far planes, and x mirrored for the left-handed world
        float aspect = height > 0 ? width / (float)height : 1f;
        var projection = Raymath.MatrixPerspective(camera.ViewFieldOfView * Raylib.DEG2RAD, aspect, camera.near, camera.far);
        projection.M11 = -projection.M11;
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetCullFace(CullFront);

        lit.SetFrame(env, position);
        var sees = new Frustum(Raymath.MatrixMultiply(Raymath.MatrixLookAt(position, position + forward, up), projection));
        var list = batches.Batches;
        int shown = 0;
        if (order.Length < list.Count)
        {
            order = new int[list.Count * 2];
            distances = new double[list.Count * 2];
        }

        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var (min, max) = b.Bounds;
            var world = b.World;
            if (sees.Sees(min, max, world))
            {
                order[shown] = i;
                float d = Vector3.DistanceSquared(Vector3.Transform((min + max) * 0.5f, world), position);
                distances[shown] = b.Translucent ? TranslucentKey - d : d;
                shown++;
            }
        }

        // solid batches nearest first, so what they hide fails the depth test before it is shaded; then the
        // see-through ones (sorted last by their negated distance) farthest first, over what they let through
        Array.Sort(distances, order, 0, shown);
        var reach = new Frustum(nearLight.ViewProjection);
        bool sky = false;
        for (int i = 0; i < shown; i++)
        {
            var b = list[order[i]];
            if (!sky && b.Translucent)
            {
                SkyPass.Draw(env.skyTop, env.skyHorizon);
                sky = true;
            }

            var world = b.World;
            var (min, max) = b.Bounds;

            // out of the shadows' reach the shadowed program would only find full sun, at its full price
            material.Shader = shadowed && reach.Sees(min, max, world) ? lit.Shadowed : lit.Plain;
            if (b.Distant is { } distant && IsDistant(world, min, max, position))
            {
                b = distant;
            }

            DrawBatch(b, world, ref material, ref stats.MainDraws, ref stats.MainVertices);
        }

        if (!sky)
        {
            SkyPass.Draw(env.skyTop, env.skyHorizon);
        }

        particles.Draw(runtime);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        material.Shader = ShadowMap.DefaultShader;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Raylib.UnloadMaterial(material);
        live?.Dispose();
        still?.Dispose();

        batches.Dispose();
        particles.Dispose();
        lit.Dispose();
    }

    /// <summary>
    /// The casting batches that stand still (into a cleared <paramref name="map"/>) or move (over what it
    /// holds) and lie in <paramref name="box"/>, drawn along <paramref name="light"/>; returns the texels the
    /// moving ones can cover.
    /// </summary>
    private TexelRect DrawCasters(ShadowMap map, in LightFrustum light, in Frustum box, bool moving)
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
                    DrawBatch(moving ? b.Distant ?? b : b, world, ref caster, ref stats.ShadowDraws, ref stats.ShadowVertices);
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

    /// <summary>Whether all of a box (<paramref name="min"/> to <paramref name="max"/> in the space <paramref name="world"/> places in the world) lies farther than <see cref="DistantMetres"/> from <paramref name="eye"/>.</summary>
    internal static bool IsDistant(in Matrix4x4 world, Vector3 min, Vector3 max, Vector3 eye)
    {
        // the box's nearest point to the eye, found in the box's own space and measured in the world's (a still
        // cell's space is the world's, with nothing to invert)
        var local = world.IsIdentity ? eye : Matrix4x4.Invert(world, out var toBox) ? Vector3.Transform(eye, toBox) : eye;
        var nearest = Vector3.Transform(Vector3.Clamp(local, min, max), world);
        return Vector3.DistanceSquared(nearest, eye) > DistantMetres * DistantMetres;
    }

    private static void DrawBatch(MeshBatch batch, in Matrix4x4 world, ref Material drawWith, ref int draws, ref int vertices)
    {
        // raylib keeps matrices the other way round from System.Numerics
        var model = Matrix4x4.Transpose(world);
        var meshes = batch.Meshes;
        for (int k = 0; k < meshes.Count; k++)
        {
            Raylib.DrawMesh(meshes[k], drawWith, model);
            draws++;
            vertices += meshes[k].VertexCount;
        }
    }

    private SceneEnvironment FindEnvironment(GameRuntime runtime)
    {
        var envs = runtime.All<SceneEnvironment>();
        for (int i = 0; i < envs.Count; i++)
        {
            if (envs[i].Node.ActiveInHierarchy)
            {
                return envs[i];
            }
        }

        return fallbackEnvironment;
    }
}

/// <summary>What a frame drew: draw calls and vertices of the shadow passes and of the main pass.</summary>
internal struct RenderStats
{
    public int ShadowDraws;
    public int ShadowVertices;
    public int MainDraws;
    public int MainVertices;

    /// <summary>The map of still shadows was drawn again this frame.</summary>
    public bool StillMapDrawn;
}
