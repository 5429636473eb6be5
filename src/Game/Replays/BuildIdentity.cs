using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace TorqueDash.Game.Replays;

/// <summary>
/// Which build a run was raced with: a 16-bit digest of the engine's and the game's compiled code and of the kind of
/// processor it runs on. Another build may simulate the same inputs a little differently, so its runs are shown as
/// such and never raced as ghosts.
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

        // the same code takes other instructions on another kind of processor, and the physics then comes out a
        // little differently: a run raced with AVX2 drifts where there is none (older x86, every ARM)
        hash.Append([(byte)RuntimeInformation.ProcessArchitecture, (byte)(Avx2.IsSupported ? 1 : 0), (byte)(Vector128.IsHardwareAccelerated ? 1 : 0)]);

        uint value = hash.GetCurrentHashAsUInt32();
        return (ushort)(value ^ (value >> 16));
    }
}
