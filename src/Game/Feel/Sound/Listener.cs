using System.Numerics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Couch;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>Where a sound sits for the ear at the drawing camera: how far across the stereo field and how much quieter with distance.</summary>
internal static class Listener
{
    /// <summary>Distance within which a sound is at full loudness, metres: a chase camera sits about this far behind its vehicle.</summary>
    public const float NearDistance = 11f;

    /// <summary>Pan (-1 left to 1 right) and distance gain (0 to 1) of a sound at <paramref name="position"/>.</summary>
    public static void Place(GameRuntime runtime, Vector3 position, out float pan, out float gain)
    {
        if (CouchSound.TryPlace(runtime, position, out pan, out gain))
        {
            return;
        }

        var camera = runtime.ActiveCamera;
        if (camera is null)
        {
            pan = 0f;
            gain = 1f;
            return;
        }

        var offset = position - camera.ViewPosition;
        float distance = offset.Length();
        gain = distance <= NearDistance ? 1f : NearDistance / distance;
        pan = distance > 1e-3f ? Math.Clamp(Vector3.Dot(offset / distance, camera.ViewRight) * 0.8f, -1f, 1f) : 0f;
    }
}
