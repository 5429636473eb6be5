/*
 * Draws a frame's loose effects through raylib's batched immediate mode. `Draw` handles emitters
 * first, then needs an active camera for ground marks, pools and glows, in that order. Emitter
 * particles are recomputed from elapsed ticks, while marks and pool particles carry their own
 * birth time or age. rlgl queues vertices and applies the state in force when the queue is
 * flushed, so the code flushes around its depth mask changes. Puffs and glows share one soft disc
 * texture, made on first need and held until `Dispose`.
 */
using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Draws every shown <see cref="ParticleEmitter"/> as small cubes (a particle's path is a function of its
/// index and the time since the emitter started, so nothing is stored or allocated per frame), then the scene's
/// <see cref="GroundMarks"/> as fading strips and its <see cref="ParticlePool"/>: chunks as cubes, sparks as
/// thin streaks, puffs as soft camera-facing discs drawn without writing depth so they blend over each other.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    /// <summary>
    /// An `Id` of 0 means not made yet; `PuffTexture` fills it and `Dispose` resets it, so a second
    /// `Dispose` does nothing.
    /// </summary>
    private Texture2D puff;

    public void Dispose()
    {
        if (puff.Id != 0)
        {
            Raylib.UnloadTexture(puff);
            puff = default;
        }
    }

    public void Draw(GameRuntime runtime)
    {
        DrawEmitters(runtime);
        var camera = runtime.ActiveCamera;
        if (camera is null)
        {
            return;
        }

        // Stays off for marks, pools and glows, so flat strips show whichever way their triangles
        // wind.
        Rlgl.DisableBackfaceCulling();
        var marks = runtime.All<GroundMarks>();
        for (int i = 0; i < marks.Count; i++)
        {
            if (marks[i].Node.IsActiveAndStaying)
            {
                DrawMarks(marks[i]);
            }
        }

        var pools = runtime.All<ParticlePool>();
        var eye = camera.ViewPosition;
        // `Camera3D` wants a point to look at, not a direction, hence eye plus forward.
        var view = new Camera3D(eye, eye + camera.ViewForward, camera.ViewUp, camera.ViewFieldOfView, CameraProjection.Perspective);
        for (int i = 0; i < pools.Count; i++)
        {
            if (pools[i].Node.IsActiveAndStaying)
            {
                DrawPool(pools[i], view);
            }
        }

        DrawGlows(runtime, view);
        // Flushed before culling returns, or triangles still queued would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGlows(GameRuntime runtime, Camera3D view)
    {
        var glows = runtime.All<Glow>();
        bool any = false;
        for (int i = 0; i < glows.Count; i++)
        {
            var g = glows[i];
            if (g.intensity <= 0f || !g.Node.IsActiveAndStaying)
            {
                continue;
            }

            // State is switched only at the first visible glow, so a frame without one costs no
            // extra flush.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Additive);
                any = true;
            }

            // Intensity becomes alpha and is capped at 1, so a larger value looks no brighter.
            Raylib.DrawBillboard(view, PuffTexture(), g.Node.Position, g.size, g.color.ToRaylib(Math.Clamp(g.intensity, 0f, 1f)));
        }

        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    private Texture2D PuffTexture()
    {
        if (puff.Id == 0)
        {
            // White at the centre fading to clear at the rim, so the tint passed to each billboard
            // alone sets its colour.
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            puff = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        return puff;
    }

    private static void DrawMarks(GroundMarks marks)
    {
        var pieces = marks.Pieces;
        float now = marks.Clock;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            float left = 1f - (now - p.Born) / GroundMarks.FadeSeconds;
            if (left <= 0f)
            {
                continue;
            }

            // Full strength for the first third of the fade, then linear: with half the time left,
            // alpha is 0.75.
            var c = p.Color.ToRaylib(Math.Min(1f, left * 1.5f));
            Raylib.DrawTriangle3D(p.A0, p.A1, p.B1, c);
            Raylib.DrawTriangle3D(p.A0, p.B1, p.B0, c);
        }
    }

    private void DrawPool(ParticlePool pool, Camera3D view)
    {
        var alive = pool.Alive;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float fade = 1f - p.Age / p.Life;
            if (p.Look == ParticleLook.Chunk)
            {
                Raylib.DrawCube(p.Position, p.Size, p.Size, p.Size, p.Color.ToRaylib(Math.Min(1f, fade * 3f)));
            }
            else if (p.Look == ParticleLook.Spark)
            {
                // The tail reaches back over 0.035 s of travel, so a spark at 20 units a second is
                // 0.7 long. It keeps full alpha until half its life is gone.
                Raylib.DrawCylinderEx(p.Position, p.Position - p.Velocity * 0.035f, p.Size, p.Size * 0.3f, 3, p.Color.ToRaylib(Math.Min(1f, fade * 2f)));
            }
        }

        var texture = PuffTexture();
        // Chunks and sparks must reach the GPU while depth writing is still on, so that puffs
        // behind them are hidden.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            if (p.Look == ParticleLook.Puff)
            {
                float fade = 1f - p.Age / p.Life;
                // Fades in over 0.06 s, then out by the square of the life left: halfway through a
                // one-second life alpha is 0.25.
                float alpha = Math.Min(1f, p.Age / 0.06f) * fade * fade;
                Raylib.DrawBillboard(view, texture, p.Position, p.Size, p.Color.ToRaylib(alpha));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawEmitters(GameRuntime runtime)
    {
        var emitters = runtime.All<ParticleEmitter>();
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            // Positive count and lifetime are preconditions of the private `Draw`, which divides
            // by both.
            if (e.Node.IsActiveAndStaying && e.count > 0 && e.lifetime > 0)
            {
                Draw(e, (runtime.Time.Ticks - e.StartedAtTick) / (float)GameTime.TicksPerSecond);
            }
        }
    }

    /// <summary>Where particle <paramref name="index"/> of an emitter is, <paramref name="age"/> seconds into its life.</summary>
    public static Vector3 Position(ParticleEmitter e, Vector3 origin, Quaternion rotation, int index, float age)
    {
        // Depends only on index and count, so a particle keeps its direction from frame to frame,
        // and emitters with equal counts scatter alike.
        uint h = Hash((uint)index * 2654435761u + (uint)e.count);
        float u = (h & 0xFFFF) / 65535f;
        float v = (h >> 16) / 65535f;
        float w = (Hash(h) & 0xFFFF) / 65535f;
        var spread = new Vector3(u * 2 - 1, v * 2 - 1, w * 2 - 1);
        var dir = e.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(e.direction) : Vector3.UnitY;
        // The scatter is in world axes; only the emitter's direction is rotated. The tiny upward
        // term keeps a direction exactly cancelled by scatter from normalizing to NaN. Speed
        // varies from 0.6 to 1 times `speed`.
        var velocity = Vector3.Normalize(Vector3.Transform(dir, rotation) + spread * 0.9f + new Vector3(0, 1e-3f, 0)) *
                       (e.speed * (0.6f + 0.4f * w));
        return origin + velocity * age + new Vector3(0, -0.5f * e.gravity * age * age, 0);
    }

    private static void Draw(ParticleEmitter e, float sinceStart)
    {
        var origin = e.Node.Position;
        var rotation = e.Node.Rotation;
        int colorCount = e.colors.Count;
        for (int i = 0; i < e.count; i++)
        {
            float age = sinceStart;
            if (!e.burst)
            {
                // Births are staggered evenly over one lifetime. With 4 particles and a lifetime
                // of 2 s, they start at 0, 0.5, 1 and 1.5 s; at 2.25 s the first has wrapped to
                // age 0.25.
                age -= i * e.lifetime / e.count;
                if (age < 0)
                {
                    continue;
                }

                age %= e.lifetime;
            }

            // Only a burst gets here, as the remainder above stays below the lifetime. Its
            // particles share one age, so the whole burst is over.
            if (age > e.lifetime)
            {
                return;
            }

            float left = 1f - age / e.lifetime;
            var c = colorCount > 0 ? e.colors[i % colorCount] : Engine.Rendering.Color.White;
            float size = e.size * (0.5f + 0.5f * left);
            Raylib.DrawCube(Position(e, origin, rotation, i, age), size, size, size, c.ToRaylib(Math.Min(1f, left * 3f)));
        }
    }

    /// <summary>
    /// Every step is reversible in 32 bits (shifts with xor, odd multipliers with wraparound), so
    /// different inputs never collide before `Position` cuts the result into 16-bit parts.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
