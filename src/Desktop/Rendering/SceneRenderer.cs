using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the runtime's <see cref="MeshRenderer"/>s, merged into batches (<see cref="SceneBatches"/>):
/// <list type="number">
/// <item>shadows (unless off), by <see cref="ShadowPasses"/>;</item>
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
    /// <summary>Still shapes all of whose cell lies farther than this from the view are drawn with fewer facets, metres: from there on the difference is under a pixel or two.</summary>
    public const float DistantMetres = 70f;

    /// <summary>Shapes all of whose box lies farther than this from the view take one shadow tap a pixel instead of four, metres: a shadow-map texel is several pixels wide from there, so softer edges would hardly show.</summary>
    public const float DefaultSoftShadowMetres = 40f;

    // sort keys of see-through batches start here, past any squared distance in a scene
    private const double TranslucentKey = 1e15;

    // rlgl's face names for rlSetCullFace
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly SceneEnvironment fallbackEnvironment = new();
    private readonly LitShader lit;
    private readonly ParticleRenderer particles = new();
    private readonly SceneBatches batches;
    private readonly ShadowPasses? shadows;
    private readonly SceneTarget target = new();
    private Material material;
    private RenderStats stats;
    private float scale = 1f;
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
            this.shadows = ShadowPasses.Create(out var failure);
            if (this.shadows is null)
            {
                Console.Error.WriteLine($"torquedash: drawing without shadows ({failure})");
            }
        }

        if (this.shadows is not null)
        {
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = this.shadows.Depth;
        }

        Shadows = this.shadows is not null;
    }

    /// <summary>Whether the shadow passes run (they never do when the maps could not be made).</summary>
    public bool Shadows { get; set; }

    /// <summary>The share of the window's width and height the 3D is drawn at, 0.5 to 1 (the UI is always drawn at full resolution).</summary>
    public float Scale
    {
        get => scale;
        set => scale = Math.Clamp(value, MinScale, 1f);
    }

    /// <summary>The least <see cref="Scale"/>.</summary>
    public const float MinScale = 0.5f;

    /// <summary>How far from the view shapes take four shadow taps a pixel, metres (benches compare other reaches).</summary>
    public float SoftShadowMetres { get; set; } = DefaultSoftShadowMetres;

    /// <summary>For benches: the GL finishes the shadow passes before they are timed (<see cref="RenderStats.ShadowMilliseconds"/>).</summary>
    public bool WaitEachPass { get; set; }

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats => stats;

    public void Draw(GameRuntime runtime, int width, int height) => Draw(runtime, width, height, null);

    /// <summary>
    /// Draws the scene into each of <paramref name="views"/> (split screen: a camera and a part of the window each), or
    /// from the active camera over the whole window when null. The shadow maps are drawn once, around the first view.
    /// </summary>
    public void Draw(GameRuntime runtime, int width, int height, IReadOnlyList<SceneView>? views)
    {
        var env = FindEnvironment(runtime);
        stats = default;
        batches.Update(runtime);
        var camera = views is { Count: > 0 } ? views[0].Camera : runtime.ActiveCamera;
        bool shadowed = camera is not null && shadows is not null && Shadows;
        var nearLight = default(LightFrustum);
        if (shadowed)
        {
            var sun = env.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(env.sunDirection) : -Vector3.UnitY;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            nearLight = shadows!.Draw(batches, lit, sun, camera!.ViewPosition, camera.ViewForward, ref stats);

            // the live map is one of two that trade places
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Depth;
            if (WaitEachPass)
            {
                GlLibrary.Finish();
                stats.ShadowMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        }

        // below full resolution the 3D goes into a smaller picture, stretched over the window at the end
        int windowWidth = width, windowHeight = height;
        bool scaled = Scale < 1f && camera is not null;
        if (scaled)
        {
            width = Math.Max(1, (int)MathF.Round(width * Scale));
            height = Math.Max(1, (int)MathF.Round(height * Scale));
            target.Begin(width, height);
        }

        Raylib.ClearBackground(env.skyHorizon.ToRaylib());
        if (camera is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height * 3 / 4, env.skyTop.ToRaylib(), env.skyHorizon.ToRaylib());
            return;
        }

        if (views is not { Count: > 0 })
        {
            DrawView(runtime, env, camera, width, height, shadowed, nearLight);
        }
        else
        {
            float s = width / (float)windowWidth;
            for (int i = 0; i < views.Count; i++)
            {
                // GL counts viewport rows from the bottom; a view's rectangle shrinks with the 3D's picture
                var v = views[i];
                int x = (int)MathF.Round(v.X * s), y = (int)MathF.Round(v.Y * s);
                int w = Math.Max(1, (int)MathF.Round((v.X + v.Width) * s) - x), h = Math.Max(1, (int)MathF.Round((v.Y + v.Height) * s) - y);
                Rlgl.Viewport(x, height - y - h, w, h);
                DrawView(runtime, env, v.Camera, w, h, shadowed, nearLight);
            }

            Rlgl.Viewport(0, 0, width, height);
        }

        if (scaled)
        {
            target.EndAndShow(windowWidth, windowHeight);
        }
    }

    private void DrawView(GameRuntime runtime, SceneEnvironment env, Camera camera, int width, int height, bool shadowed, LightFrustum nearLight)
    {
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
            float nearest = NearestSquared(world, min, max, position);
            material.Shader = !shadowed || !reach.Sees(min, max, world) ? lit.Plain : 
                nearest > SoftShadowMetres * SoftShadowMetres ? lit.ShadowedFar : lit.Shadowed;
            if (b.Distant is { } distant && nearest > DistantMetres * DistantMetres)
            {
                b = distant;
            }

            b.Draw(world, ref material, ref stats.MainDraws, ref stats.MainVertices);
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
        shadows?.Dispose();
        target.Dispose();

        batches.Dispose();
        particles.Dispose();
        lit.Dispose();
    }

    /// <summary>Whether all of a box (<paramref name="min"/> to <paramref name="max"/> in the space <paramref name="world"/> places in the world) lies farther than <see cref="DistantMetres"/> from <paramref name="eye"/>.</summary>
    internal static bool IsDistant(in Matrix4x4 world, Vector3 min, Vector3 max, Vector3 eye) =>
        NearestSquared(world, min, max, eye) > DistantMetres * DistantMetres;

    /// <summary>The squared distance from <paramref name="eye"/> to the nearest point of a box (<paramref name="min"/> to <paramref name="max"/> in the space <paramref name="world"/> places in the world).</summary>
    private static float NearestSquared(in Matrix4x4 world, Vector3 min, Vector3 max, Vector3 eye)
    {
        // the box's nearest point to the eye, found in the box's own space and measured in the world's (a still
        // cell's space is the world's, with nothing to invert)
        var local = world.IsIdentity ? eye : Matrix4x4.Invert(world, out var toBox) ? Vector3.Transform(eye, toBox) : eye;
        var nearest = Vector3.Transform(Vector3.Clamp(local, min, max), world);
        return Vector3.DistanceSquared(nearest, eye);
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

/// <summary>One view of a split screen: the camera and its part of the window, pixels from the top left.</summary>
internal readonly record struct SceneView(Camera Camera, int X, int Y, int Width, int Height);

/// <summary>What a frame drew: draw calls and vertices of the shadow passes and of the main pass.</summary>
internal struct RenderStats
{
    public int ShadowDraws;
    public int ShadowVertices;
    public int MainDraws;
    public int MainVertices;

    /// <summary>The map of still shadows was drawn again this frame.</summary>
    public bool StillMapDrawn;

    /// <summary>How long the shadow passes took, when the renderer waits for each pass; else 0.</summary>
    public double ShadowMilliseconds;
}
