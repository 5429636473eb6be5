using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: first every shown <see cref="MeshRenderer"/> into the sun's shadow map (unless
/// shadows are off), then a sky gradient, then every shown mesh lit by the scene's sun, ambient and fog and
/// shadowed through the map, seen through the runtime's active camera, then the particles. The world is
/// left-handed (+x right when looking along +z), OpenGL's is right-handed, so the projection mirrors x
/// and front-face culling takes the place of back-face culling.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // rlgl's face names for rlSetCullFace
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly SceneEnvironment fallbackEnvironment = new();
    private readonly LitShader lit;
    private readonly ParticleRenderer particles = new();
    private readonly Mesh cube;
    private readonly Mesh sphere;
    private readonly Mesh cylinder;
    private readonly Mesh cone;
    private readonly Mesh plane;
    private readonly ShadowMap? shadows;
    private Material material;

    /// <param name="shadows">Whether the sun casts shadows (a shadow pass each frame).</param>
    public SceneRenderer(bool shadows = true)
    {
        lit = new LitShader();
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 20);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        cone = Raylib.GenMeshCone(0.5f, 1f, 20);
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        if (shadows)
        {
            this.shadows = ShadowMap.Create(ShadowMap.DefaultSize, out var failure);
            if (this.shadows is null)
            {
                Console.Error.WriteLine($"torquedash: drawing without shadows ({failure})");
            }
            else
            {
                material.Maps[(int)MaterialMapIndex.Metalness].Texture = this.shadows.Depth;
            }
        }
    }

    /// <summary>Mesh draw calls in the last frame, the shadow pass's included.</summary>
    public int DrawnMeshes { get; private set; }

    public void Draw(GameRuntime runtime, int width, int height)
    {
        var env = FindEnvironment(runtime);
        DrawnMeshes = 0;
        var camera = runtime.ActiveCamera;
        var meshes = runtime.All<MeshRenderer>();
        if (camera is not null && shadows is not null)
        {
            var light = LightFrustum.Fit(env.sunDirection, camera.Node.Position, camera.Node.Forward, shadows.Size);
            shadows.Begin(light);
            var caster = shadows.Material;
            DrawMeshes(meshes, ref caster);
            shadows.End();
            lit.SetShadows(light, shadows.Size);
        }
        else
        {
            lit.SetNoShadows();
        }

        Raylib.ClearBackground(env.skyHorizon.ToRaylib());
        Raylib.DrawRectangleGradientV(0, 0, width, height * 3 / 4, env.skyTop.ToRaylib(), env.skyHorizon.ToRaylib());
        if (camera is null)
        {
            return;
        }

        var node = camera.Node;
        var position = node.Position;
        var view = new Camera3D(position, position + node.Forward, node.Up, camera.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);

        // our own projection: the camera's near and far planes, and x mirrored for the left-handed world
        float aspect = height > 0 ? width / (float)height : 1f;
        var projection = Raymath.MatrixPerspective(camera.fieldOfView * Raylib.DEG2RAD, aspect, camera.near, camera.far);
        projection.M11 = -projection.M11;
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetCullFace(CullFront);

        lit.SetFrame(env, position);
        DrawMeshes(meshes, ref material);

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
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(cone);
        Raylib.UnloadMesh(plane);
        lit.Dispose();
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

    private void DrawMeshes(IReadOnlyList<MeshRenderer> meshes, ref Material drawWith)
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Node.IsActiveAndStaying)
            {
                DrawShape(m, ref drawWith);
            }
        }
    }

    private void DrawShape(MeshRenderer m, ref Material material)
    {
        var s = m.size;
        var place = Matrix4x4.CreateFromQuaternion(ContentLibrary.Euler(m.rotation)) *
                    Matrix4x4.CreateTranslation(m.offset) * m.Node.WorldMatrix;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = m.color.ToRaylib();
        switch (m.shape)
        {
            case MeshShape.Box:
                Draw(cube, Matrix4x4.CreateScale(s) * place, ref material);
                break;
            case MeshShape.Sphere:
                Draw(sphere, Matrix4x4.CreateScale(s.X) * place, ref material);
                break;
            case MeshShape.Plane:
                Draw(plane, Matrix4x4.CreateScale(s.X, 1f, s.Z) * place, ref material);
                break;
            case MeshShape.Cylinder:
                // raylib's cylinder and cone stand on their base; ours are centred
                Draw(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(s.X, s.Y, s.X) * place, ref material);
                break;
            case MeshShape.Cone:
                Draw(cone, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(s.X, s.Y, s.X) * place, ref material);
                break;
            case MeshShape.Capsule:
                float body = Math.Max(s.Y - s.X, 0f);
                Draw(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(s.X, body, s.X) * place, ref material);
                Draw(sphere, Matrix4x4.CreateScale(s.X) * Matrix4x4.CreateTranslation(0, body / 2, 0) * place, ref material);
                Draw(sphere, Matrix4x4.CreateScale(s.X) * Matrix4x4.CreateTranslation(0, -body / 2, 0) * place, ref material);
                break;
        }
    }

    private void Draw(Mesh mesh, Matrix4x4 model, ref Material material)
    {
        // raylib keeps matrices the other way round from System.Numerics
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        DrawnMeshes++;
    }
}
