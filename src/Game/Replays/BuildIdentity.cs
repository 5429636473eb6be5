using System.IO.Hashing;

namespace TorqueDash.Game.Replays;

/// <summary>
/// Which build a run was raced with: a 16-bit digest of the engine's and the game's compiled code. Another build
/// may simulate the same inputs a little differently, so its runs are shown as such and never raced as ghosts.
/// </summary>
public static class BuildIdentity
{
    private static readonly Lazy<ushort> current = new(Compute);

    public static ushort Current => current.Value;

    private static ushort Compute()
    {
        // a deterministic build gives the same module version id for the same code, on every machine
        var hash = new Crc32();
        foreach (var assembly in new[] { typeof(Engine.Runtime.GameRuntime).Assembly, typeof(BuildIdentity).Assembly })
        {
            hash.Append(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }

        uint value = hash.GetCurrentHashAsUInt32();
        return (ushort)(value ^ (value >> 16));
    }
}
