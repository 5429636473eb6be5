using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// One directional sun, an ambient term and distance fog, per pixel, with the sun's light taken away where
/// the shadow map says something nearer the sun stands in the way. Uniforms change once a frame.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        uniform vec3 sunDirection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));

            // looked up a little off the surface, the more the face is edge-on to the sun (its map texels are
            // then long and a filter tap can land beside it); faces square to the sun hardly move, so a
            // vehicle's shadow stays under it
            float facing = clamp(dot(fragNormal, -sunDirection), 0.0, 1.0);
            float offset = shadowNormalOffset * (1.0 - facing * facing);
            vec4 light = lightViewProjection * vec4(fragPosition + fragNormal * offset, 1.0);
            fragShadow = light.xyz / light.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float shadowBias;
        out vec4 finalColor;

        vec3 shadowAt;
        vec2 depthSlope;

        // whether texel (in texel units) sees the sun at this point's depth, carried along the receiving
        // face's own slope to that texel: a tap then meets the underside of the face's own thin shape (a road
        // marking) or of a shape standing just above it (a vehicle's floor) at the true distance
        float Lit(vec2 texel)
        {
            vec2 uv = texel * shadowTexel;
            float depth = shadowAt.z + dot(depthSlope, uv - shadowAt.xy);
            return depth - shadowBias > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        // share of the sun that reaches this point: nine bilinear taps, that is a 4x4 texel window with the
        // outer texels weighted by where the point falls, so shadow edges are soft and never stepped. The
        // corners and the middle four answer alone away from an edge (any strip a texel wide crosses one of
        // them); only points near an edge read all sixteen. Faded out towards the map's edge.
        float Sunlit()
        {
            vec3 p = shadowAt;
            float edge = max(abs(p.x * 2.0 - 1.0), abs(p.y * 2.0 - 1.0));
            if (shadowTexel <= 0.0 || edge >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }

            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 b = floor(t) + 0.5;
            vec2 f = t - floor(t);
            float fade = smoothstep(0.85, 1.0, edge);
            float c00 = Lit(b + vec2(-1.0, -1.0));
            float c30 = Lit(b + vec2(2.0, -1.0));
            float c03 = Lit(b + vec2(-1.0, 2.0));
            float c33 = Lit(b + vec2(2.0, 2.0));
            float m11 = Lit(b);
            float m21 = Lit(b + vec2(1.0, 0.0));
            float m12 = Lit(b + vec2(0.0, 1.0));
            float m22 = Lit(b + vec2(1.0, 1.0));
            float probe = c00 + c30 + c03 + c33 + m11 + m21 + m12 + m22;
            if (probe == 0.0 || probe == 8.0)
            {
                return mix(probe / 8.0, 1.0, fade);
            }

            float g = 1.0 - f.x;
            float h = 1.0 - f.y;
            float rows =
                h * (g * c00 + Lit(b + vec2(0.0, -1.0)) + Lit(b + vec2(1.0, -1.0)) + f.x * c30) +
                (g * Lit(b + vec2(-1.0, 0.0)) + m11 + m21 + f.x * Lit(b + vec2(2.0, 0.0))) +
                (g * Lit(b + vec2(-1.0, 1.0)) + m12 + m22 + f.x * Lit(b + vec2(2.0, 1.0))) +
                f.y * (g * c03 + Lit(b + vec2(0.0, 2.0)) + Lit(b + vec2(1.0, 2.0)) + f.x * c33);
            return mix(rows / 9.0, 1.0, fade);
        }

        void main()
        {
            // the face's depth in the map per unit of map x and y, from the screen derivatives, limited so
            // faces almost edge-on to the sun do not run away
            shadowAt = fragShadow;
            vec3 dx = dFdx(fragShadow);
            vec3 dy = dFdy(fragShadow);
            float det = dx.x * dy.y - dx.y * dy.x;
            depthSlope = abs(det) > 1e-12 ? vec2(dy.y * dx.z - dx.y * dy.z, dx.x * dy.z - dy.x * dx.z) / det : vec2(0.0);
            float slope = length(depthSlope);
            depthSlope *= slope > 8.0 ? 8.0 / slope : 1.0;

            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            if (sun > 0.0)
            {
                sun *= Sunlit();
            }

            // a little light from below-behind so faces away from the sun keep their shape
            float fill = max(dot(n, sunDirection), 0.0) * 0.15;
            vec3 lit = colDiffuse.rgb * (ambient + sunColor * (sun + fill));
            float d = length(viewPosition - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int ambientLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int viewPositionLoc;
    private readonly int lightViewProjectionLoc;
    private readonly int shadowTexelLoc;
    private readonly int shadowBiasLoc;
    private readonly int shadowNormalOffsetLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        lightViewProjectionLoc = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        shadowTexelLoc = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowBiasLoc = Raylib.GetShaderLocation(Shader, "shadowBias");
        shadowNormalOffsetLoc = Raylib.GetShaderLocation(Shader, "shadowNormalOffset");

        // raylib binds a material's second map to this sampler on every draw
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
    }

    public Shader Shader { get; }

    public void SetFrame(SceneEnvironment env, Vector3 viewPosition)
    {
        var sun = env.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(env.sunDirection) : -Vector3.UnitY;
        Set(sunDirectionLoc, sun);
        Set(sunColorLoc, Rgb(env.sunColor));
        Set(ambientLoc, Rgb(env.ambient));
        Set(fogColorLoc, Rgb(env.fogColor));
        var range = new Vector2(env.fogStart, env.fogEnd);
        Raylib.SetShaderValue(Shader, fogRangeLoc, &range, ShaderUniformDataType.Vec2);
        Set(viewPositionLoc, viewPosition);
    }

    /// <summary>Shadows from a map of <paramref name="mapSize"/> texels drawn through <paramref name="light"/>.</summary>
    public void SetShadows(in LightFrustum light, int mapSize)
    {
        Raylib.SetShaderValueMatrix(Shader, lightViewProjectionLoc, light.ViewProjection);
        Set(shadowTexelLoc, 1f / mapSize);

        // the map holds the faces turned away from the sun, so a lit face is compared with its own shape's
        // far side and needs next to no bias; much more would let the light under a vehicle standing 20 cm
        // off the ground (peter-panning). Up to 1.5 texels off an edge-on face, a centimetre of depth.
        Set(shadowNormalOffsetLoc, light.TexelMetres * 3f);
        Set(shadowBiasLoc, 0.01f / (2f * LightFrustum.HalfDepthMetres));
    }

    /// <summary>Everything in full sun (no shadow map this frame).</summary>
    public void SetNoShadows()
    {
        Set(shadowTexelLoc, 0f);
        Set(shadowNormalOffsetLoc, 0f);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private void Set(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);

    private void Set(int loc, float value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
}
