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
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 nearViewProjection;
        uniform mat4 stillViewProjection;
        uniform vec2 shadowNormalOffset;
        uniform vec3 sunDirection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragNear;
        out vec3 fragStill;

        // looked up a little off the surface, the more the face is edge-on to the sun (its map texels are then
        // long and a filter tap can land beside it); faces square to the sun hardly move, so a vehicle's
        // shadow stays under it
        vec3 MapPoint(mat4 light, float offset, float facing)
        {
            vec4 p = light * vec4(fragPosition + fragNormal * offset * (1.0 - facing * facing), 1.0);
            return p.xyz / p.w * 0.5 + 0.5;
        }

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            float facing = clamp(dot(fragNormal, -sunDirection), 0.0, 1.0);
            fragNear = MapPoint(nearViewProjection, shadowNormalOffset.x, facing);
            fragStill = MapPoint(stillViewProjection, shadowNormalOffset.y, facing);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragNear;
        in vec3 fragStill;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform sampler2DShadow nearMap;
        uniform sampler2DShadow stillMap;
        uniform vec2 shadowTexel;
        uniform float shadowBias;
        out vec4 finalColor;

        // share of the sun at map point p: four taps half a texel off the point, each one a hardware
        // comparison with bilinear weights over 2x2 texels, so the edge is soft across a 3x3 window. Each tap's
        // depth follows the receiving face's own slope in the map (from the screen derivatives, limited so
        // faces almost edge-on to the sun do not run away): a tap then meets the underside of the face's own
        // thin shape (a road marking) or of a shape just above it (a vehicle's floor) at the true distance.
        float Sunlit(sampler2DShadow map, vec3 p, vec2 slope, float texel)
        {
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 offset = vec2((i & 1) == 0 ? -0.5 : 0.5, i < 2 ? -0.5 : 0.5) * texel;
                lit += textureLod(map, vec3(p.xy + offset, p.z + dot(slope, offset) - shadowBias), 0.0);
            }

            return lit * 0.25;
        }

        // depth per unit of map x and y (taken outside any branch: derivatives need every pixel of a quad)
        vec2 DepthSlope(vec3 p)
        {
            vec3 dx = dFdx(p);
            vec3 dy = dFdy(p);
            float det = dx.x * dy.y - dx.y * dy.x;
            vec2 slope = abs(det) > 1e-12 ? vec2(dy.y * dx.z - dx.y * dy.z, dx.x * dy.z - dy.x * dx.z) / det : vec2(0.0);
            float size = length(slope);
            return slope * (size > 8.0 ? 8.0 / size : 1.0);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);

            // the near map holds what moves, the still map (drawn once, wider) what stands; both fade out
            // towards the near box's edge, the reach of the shadows
            if (shadowTexel.x > 0.0)
            {
                vec2 nearSlope = DepthSlope(fragNear);
                vec2 stillSlope = DepthSlope(fragStill);
                float edge = max(abs(fragNear.x * 2.0 - 1.0), abs(fragNear.y * 2.0 - 1.0));
                if (sun > 0.0 && edge < 1.0 && fragNear.z < 1.0)
                {
                    float lit = Sunlit(nearMap, fragNear, nearSlope, shadowTexel.x);
                    if (fragStill.z < 1.0)
                    {
                        lit = min(lit, Sunlit(stillMap, fragStill, stillSlope, shadowTexel.y));
                    }

                    sun *= mix(lit, 1.0, smoothstep(0.85, 1.0, edge));
                }
            }

            // a little light from below-behind so faces away from the sun keep their shape
            vec4 albedo = colDiffuse * fragColor;
            float fill = max(dot(n, sunDirection), 0.0) * 0.15;
            vec3 lit = albedo.rgb * (ambient + sunColor * (sun + fill));
            float d = length(viewPosition - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), albedo.a);
        }
        """;

    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int ambientLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int viewPositionLoc;
    private readonly int nearViewProjectionLoc;
    private readonly int stillViewProjectionLoc;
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
        nearViewProjectionLoc = Raylib.GetShaderLocation(Shader, "nearViewProjection");
        stillViewProjectionLoc = Raylib.GetShaderLocation(Shader, "stillViewProjection");
        shadowTexelLoc = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowBiasLoc = Raylib.GetShaderLocation(Shader, "shadowBias");
        shadowNormalOffsetLoc = Raylib.GetShaderLocation(Shader, "shadowNormalOffset");

        // raylib binds a material's second and third maps to these samplers on every draw
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "nearMap");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "stillMap");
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

    /// <summary>Shadows from the near map (what moves, drawn each frame) and the still map (what stands, drawn when the view has moved on).</summary>
    public void SetShadows(in LightFrustum near, int nearSize, in LightFrustum still, int stillSize)
    {
        Raylib.SetShaderValueMatrix(Shader, nearViewProjectionLoc, near.ViewProjection);
        Raylib.SetShaderValueMatrix(Shader, stillViewProjectionLoc, still.ViewProjection);
        Set(shadowTexelLoc, new Vector2(1f / nearSize, 1f / stillSize));

        // the maps hold the faces turned away from the sun, so a lit face is compared with its own shape's
        // far side and needs next to no bias; much more would let the light under a vehicle standing 20 cm
        // off the ground (peter-panning). Up to 1.5 texels off an edge-on face, a centimetre of depth.
        Set(shadowNormalOffsetLoc, new Vector2(near.TexelMetres * 3f, still.TexelMetres * 3f));
        Set(shadowBiasLoc, 0.01f / (2f * LightFrustum.HalfDepthMetres));
    }

    /// <summary>Everything in full sun (no shadow map this frame).</summary>
    public void SetNoShadows()
    {
        Set(shadowTexelLoc, Vector2.Zero);
        Set(shadowNormalOffsetLoc, Vector2.Zero);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private void Set(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector2 value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec2);

    private void Set(int loc, float value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
}
