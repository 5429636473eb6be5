using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// A depth-only framebuffer the scene is drawn into from the sun, and the small shader that does it.
/// <see cref="Begin"/> binds it with the light's matrices; <see cref="End"/> returns to the window.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Texels across the box the shadows reach (half a map's width): 1024 over 150 m is about 15 cm a texel,
    /// enough for a vehicle's shadow.
    /// </summary>
    public const int DefaultSize = 1024;

    /// <summary>Texels along a side of a map: twice the reach at the same texel, so the view can drive on a while before the map of what stands is drawn again.</summary>
    public const int StillSize = 2048;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // rlgl's face names for rlSetCullFace; the light's projection is not mirrored, so front faces face the sun
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderTexture2D target;
    private readonly Shader shader;
    private Material material;

    private ShadowMap(int size, RenderTexture2D target, Shader shader)
    {
        Size = size;
        this.target = target;
        this.shader = shader;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public int Size { get; }

    /// <summary>raylib's own shader, put back into a material before unloading it so the material does not free ours.</summary>
    public static unsafe Shader DefaultShader => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>The depth texture, for the lit shader to sample.</summary>
    public Texture2D Depth => target.Depth;

    /// <summary>The material the shadow pass draws every caster with.</summary>
    public Material Material => material;

    /// <summary>A shadow map of <paramref name="size"/> texels a side, or null (with the reason) when the GL cannot make one.</summary>
    public static ShadowMap? Create(int size, out string? failure)
    {
        failure = null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            failure = "no framebuffer objects";
            return null;
        }

        // a texture (not a renderbuffer), so the lit pass can sample it
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0)
            {
                Rlgl.UnloadTexture(depth);
            }

            failure = $"a {size}x{size} depth framebuffer is not supported";
            return null;
        }

        DepthCompare.Enable(depth);
        var target = new RenderTexture2D
        {
            Id = fbo,

            // BeginTextureMode takes the viewport from the colour texture, which this framebuffer does without
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        return new ShadowMap(size, target, shader);
    }

    /// <summary>Binds the map, clears it and sets the light's matrices; draw the casters with <see cref="Material"/>, then call <see cref="End"/>.</summary>
    public void Begin(in LightFrustum light)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        SetLight(light);
    }

    /// <summary>Like <see cref="Begin"/>, but draws over what the map holds instead of clearing it.</summary>
    public void BeginOver(in LightFrustum light)
    {
        Raylib.BeginTextureMode(target);
        SetLight(light);
    }

    /// <summary>Copies the texels of <paramref name="rect"/> from <paramref name="other"/>, a map of the same size, into this one.</summary>
    public void CopyFrom(ShadowMap other, TexelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        Raylib.BeginTextureMode(target);
        DepthBlit.Copy(other.target.Id, target.Id, rect.X, rect.Y, rect.Width, rect.Height);
        Raylib.EndTextureMode();
    }

    private void SetLight(in LightFrustum light)
    {
        Rlgl.SetMatrixProjection(light.Projection);
        Rlgl.SetMatrixModelView(light.View);
        Rlgl.EnableDepthTest();

        // no colour to write, and only the faces turned away from the sun: a lit face is then compared with
        // its own shape's far side, never with itself, so it cannot shadow itself however it slants. A plane
        // seen from above casts nothing, which suits ground.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetCullFace(CullFront);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        material.Shader = DefaultShader;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(shader);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}

/// <summary>A rectangle of a shadow map's texels, from its corner at (0, 0).</summary>
internal readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public static TexelRect Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest rectangle holding both.</summary>
    public TexelRect Union(TexelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        int x = Math.Min(X, other.X);
        int y = Math.Min(Y, other.Y);
        return new TexelRect(x, y, Math.Max(X + Width, other.X + other.Width) - x, Math.Max(Y + Height, other.Y + other.Height) - y);
    }
}
