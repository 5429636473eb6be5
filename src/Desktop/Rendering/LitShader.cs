using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine.Rendering;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// One directional sun, an ambient term and distance fog, with the sun's light taken away per pixel where the
/// shadow map says something nearer the sun stands in the way. Light and fog are worked out at the corners
/// (large boxes and planes come cut into cells for it): the sun is directional and there is no shine, so a
/// flat face is lit the same at every pixel, and only the shadow lookup is left for each pixel. Two programs
/// from one source, with the lookups and without: Mesa's software GL runs both sides of a branch for every
/// pixel, so shapes out of the shadows' reach (and every shape when shadows are off) are drawn with the
/// program that has none. Uniforms change once a frame. A corner with no normal (a cone's tip) lends no light
/// of its own: the light across its triangles is the other corners', as on a smooth cone.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        out vec4 fragShade;
        out vec3 fragSun;
        out vec2 fragFog;
        #ifdef SHADOWS
        uniform mat4 lightNormalMatrix;
        out vec3 fragLight;
        out vec3 fragLightOffset;
        #if SHADOW_TAPS > 1
        out vec2 fragSlope;
        #endif
        #endif

        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));

            // a corner without a normal (a cone's tip) lends no light: the light is carried weighted by w and
            // divided by the weight across the triangle, so a cone's side gets its rim's light all the way up,
            // as a smooth cone would, and everywhere else w is 1 and nothing changes
            float w = dot(vertexNormal, vertexNormal) > 0.25 ? 1.0 : 0.0;
            vec3 n = w > 0.0 ? normalize(vec3(matNormal * vec4(vertexNormal, 0.0))) : vec3(0.0, 1.0, 0.0);
            vec4 albedo = colDiffuse * vertexColor;
            float facing = dot(n, -sunDirection);
            float d = length(viewPosition - position);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);

            // what shadow cannot take away (ambient, a little light from below-behind so faces away from the
            // sun keep their shape), and the sun's share, which the pixel scales by how sunlit it is; the fog
            // is spread over the triangle as it is, weight or not
            vec3 shade = albedo.rgb * (ambient + sunColor * max(-facing, 0.0) * 0.15);
            fragShade = vec4(shade * w, w);
            fragSun = albedo.rgb * sunColor * max(facing, 0.0) * w;
            fragFog = vec2(fog, albedo.a);
        #ifdef SHADOWS
            // looked up a little off the surface, the more the face is edge-on to the sun (its map texels are
            // then long and a filter tap can land beside it); faces square to the sun hardly move, so a
            // vehicle's shadow stays under it. The sun's box is orthographic, so the offset is a map offset of its
            // own, and it is weighted like the light: a cone's tip, with no normal, takes its rim's offset.
            float f = clamp(facing, 0.0, 1.0);
            fragLight = (lightViewProjection * vec4(position, 1.0)).xyz * 0.5 + 0.5;
            fragLightOffset = mat3(lightViewProjection) * (n * shadowNormalOffset * (1.0 - f * f)) * 0.5 * w;
        #if SHADOW_TAPS > 1
            // the face's depth per unit of map x and y, from its normal in the map's space (limited so faces
            // almost edge-on to the sun do not run away); weighted like the light
            vec3 m = mat3(lightNormalMatrix) * n;
            vec2 slope = -m.xy / (abs(m.z) > 1e-6 ? m.z : 1e-6);
            float size = length(slope);
            fragSlope = slope * (size > 8.0 ? 8.0 / size : 1.0) * w;
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec4 fragShade;
        in vec3 fragSun;
        in vec2 fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;

        #ifdef SHADOWS
        in vec3 fragLight;
        in vec3 fragLightOffset;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform vec3 shadowReach;
        #if SHADOW_TAPS > 1
        in vec2 fragSlope;

        // share of the sun at map point p: four taps half a texel off the point, each one a hardware
        // comparison with bilinear weights over 2x2 texels, so the edge is soft across a 3x3 window. Each tap's
        // depth follows the receiving face's own slope in the map: a tap then meets the underside of the face's
        // own thin shape (a road marking) or of a shape just above it (a vehicle's floor) at the true distance.
        float Sunlit(vec3 p, vec2 slope)
        {
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 offset = vec2((i & 1) == 0 ? -0.5 : 0.5, i < 2 ? -0.5 : 0.5) * shadowTexel;
                lit += textureLod(shadowMap, vec3(p.xy + offset, p.z + dot(slope, offset) - shadowBias), 0.0);
            }

            return lit * 0.25;
        }
        #else
        // far away a texel is several pixels' worth less: one tap, bilinear over 2x2 texels, at the point itself
        float Sunlit(vec3 p, vec2 slope)
        {
            return textureLod(shadowMap, vec3(p.xy, p.z - shadowBias), 0.0);
        }
        #endif
        #endif

        void main()
        {
            float sun = 1.0;
            float weight = max(fragShade.a, 1e-6);
        #ifdef SHADOWS
            vec3 light = fragLight + fragLightOffset / weight;
            // the map holds what stands and what moves; shadows fade out towards the edge of their reach, a
            // square around the view (its centre in the map and half its side)
        #if SHADOW_TAPS > 1
            vec2 slope = fragSlope / weight;
        #else
            vec2 slope = vec2(0.0);
        #endif
            float edge = max(abs(light.x - shadowReach.x), abs(light.y - shadowReach.y)) / shadowReach.z;
            if (edge < 1.0 && light.z < 1.0)
            {
                sun = mix(Sunlit(light, slope), 1.0, smoothstep(0.85, 1.0, edge));
            }
        #endif
            vec3 lit = (fragShade.rgb + fragSun * sun) / weight;
            finalColor = vec4(mix(lit, fogColor, fragFog.x), fragFog.y);
        }
        """;

    private const string Version = "#version 330\n";
    private const string WithShadows = "#define SHADOWS\n#define SHADOW_TAPS 4\n";
    private const string WithFarShadows = "#define SHADOWS\n#define SHADOW_TAPS 1\n";

    private readonly Program shadowed;
    private readonly Program shadowedFar;
    private readonly Program plain;

    public LitShader()
    {
        shadowed = Shadowing(WithShadows);
        shadowedFar = Shadowing(WithFarShadows);
        plain = new Program(Raylib.LoadShaderFromMemory(Version + Vertex, Version + Fragment));
    }


    /// <summary>Lit, fogged and shadowed through the map, softly (four filtered taps a pixel).</summary>
    public Shader Shadowed => shadowed.Shader;

    /// <summary>Lit, fogged and shadowed through the map with one filtered tap a pixel, for shapes far from the view.</summary>
    public Shader ShadowedFar => shadowedFar.Shader;

    /// <summary>Lit and fogged, in full sun.</summary>
    public Shader Plain => plain.Shader;

    public void SetFrame(SceneEnvironment env, Vector3 viewPosition)
    {
        var sun = env.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(env.sunDirection) : -Vector3.UnitY;
        var range = new Vector2(env.fogStart, env.fogEnd);
        shadowed.SetFrame(env, sun, range, viewPosition);
        shadowedFar.SetFrame(env, sun, range, viewPosition);
        plain.SetFrame(env, sun, range, viewPosition);
    }

    /// <summary>Shadows from the map of the sun's box <paramref name="light"/>, <paramref name="mapSize"/> texels a side, as far as <paramref name="reach"/>, a box inside it.</summary>
    public void SetShadows(in LightFrustum light, int mapSize, in LightFrustum reach)
    {
        SetShadows(shadowed, light, mapSize, reach);
        SetShadows(shadowedFar, light, mapSize, reach);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shadowed.Shader);
        Raylib.UnloadShader(shadowedFar.Shader);
        Raylib.UnloadShader(plain.Shader);
    }

    private static Program Shadowing(string defines)
    {
        var program = new Program(Raylib.LoadShaderFromMemory(Version + defines + Vertex, Version + defines + Fragment));

        // raylib binds a material's second map to this sampler on every draw
        program.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(program.Shader, "shadowMap");
        return program;
    }

    private static void SetShadows(Program s, in LightFrustum light, int mapSize, in LightFrustum reach)
    {
        var toMap = light.ViewProjection;
        Raylib.SetShaderValueMatrix(s.Shader, s.LightViewProjection, toMap);
        if (s.LightNormalMatrix >= 0)
        {
            // normals go into the map's space by the inverse transpose of its linear part
            Raylib.SetShaderValueMatrix(s.Shader, s.LightNormalMatrix, Raymath.MatrixTranspose(Raymath.MatrixInvert(toMap)));
        }

        s.Set(s.ShadowTexel, 1f / mapSize);
        float side = 2f * light.HalfWidth;
        var centre = (reach.Centre - light.Centre) / side + new Vector2(0.5f);
        s.Set(s.ShadowReach, new Vector3(centre, reach.HalfWidth / side));

        // the map holds the faces turned away from the sun, so a lit face is compared with its own shape's
        // far side and needs next to no bias; much more would let the light under a vehicle standing 20 cm
        // off the ground (peter-panning). Up to 1.5 texels off an edge-on face, a centimetre of depth.
        s.Set(s.ShadowNormalOffset, light.TexelMetres * 3f);
        s.Set(s.ShadowBias, 0.01f / light.DepthMetres);
    }

    private static Vector3 Rgb(Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>One compiled program and where its uniforms are (-1 for those it has not got).</summary>
    private sealed class Program(Shader shader)
    {
        public Shader Shader { get; } = shader;
        public int SunDirection { get; } = Raylib.GetShaderLocation(shader, "sunDirection");
        public int SunColor { get; } = Raylib.GetShaderLocation(shader, "sunColor");
        public int Ambient { get; } = Raylib.GetShaderLocation(shader, "ambient");
        public int FogColor { get; } = Raylib.GetShaderLocation(shader, "fogColor");
        public int FogRange { get; } = Raylib.GetShaderLocation(shader, "fogRange");
        public int ViewPosition { get; } = Raylib.GetShaderLocation(shader, "viewPosition");
        public int LightViewProjection { get; } = Raylib.GetShaderLocation(shader, "lightViewProjection");
        public int LightNormalMatrix { get; } = Raylib.GetShaderLocation(shader, "lightNormalMatrix");
        public int ShadowTexel { get; } = Raylib.GetShaderLocation(shader, "shadowTexel");
        public int ShadowBias { get; } = Raylib.GetShaderLocation(shader, "shadowBias");
        public int ShadowNormalOffset { get; } = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        public int ShadowReach { get; } = Raylib.GetShaderLocation(shader, "shadowReach");

        public void SetFrame(SceneEnvironment env, Vector3 sun, Vector2 fogRange, Vector3 viewPosition)
        {
            Set(SunDirection, sun);
            Set(SunColor, Rgb(env.sunColor));
            Set(Ambient, Rgb(env.ambient));
            Set(FogColor, Rgb(env.fogColor));
            Set(FogRange, fogRange);
            Set(ViewPosition, viewPosition);
        }

        public void Set(int loc, Vector3 value)
        {
            if (loc >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);
            }
        }

        public void Set(int loc, Vector2 value)
        {
            if (loc >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec2);
            }
        }

        public void Set(int loc, float value)
        {
            if (loc >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
            }
        }
    }
}
