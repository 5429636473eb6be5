using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Draws every shown <see cref="ParticleEmitter"/> as small cubes. A particle's path is a function of its
/// index and the time since the emitter started, so nothing is stored or allocated per frame.
/// </summary>
internal sealed class ParticleRenderer
{
    public void Draw(GameRuntime runtime)
    {
        var emitters = runtime.All<ParticleEmitter>();
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.Node.IsActiveAndStaying && e.count > 0 && e.lifetime > 0)
            {
                Draw(e, (runtime.Time.Ticks - e.StartedAtTick) / (float)GameTime.TicksPerSecond);
            }
        }
    }

    /// <summary>Where particle <paramref name="index"/> of an emitter is, <paramref name="age"/> seconds into its life.</summary>
    public static Vector3 Position(ParticleEmitter e, Vector3 origin, Quaternion rotation, int index, float age)
    {
        uint h = Hash((uint)index * 2654435761u + (uint)e.count);
        float u = (h & 0xFFFF) / 65535f;
        float v = (h >> 16) / 65535f;
        float w = (Hash(h) & 0xFFFF) / 65535f;
        var spread = new Vector3(u * 2 - 1, v * 2 - 1, w * 2 - 1);
        var dir = e.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(e.direction) : Vector3.UnitY;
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
                age -= i * e.lifetime / e.count;
                if (age < 0)
                {
                    continue;
                }

                age %= e.lifetime;
            }

            if (age > e.lifetime)
            {
                return;
            }

            float left = 1f - age / e.lifetime;
            var c = colorCount > 0 ? e.colors[i % colorCount] : Engine.Color.White;
            float size = e.size * (0.5f + 0.5f * left);
            Raylib.DrawCube(Position(e, origin, rotation, i, age), size, size, size, c.ToRaylib(Math.Min(1f, left * 3f)));
        }
    }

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
