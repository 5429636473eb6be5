using System.IO.Hashing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using System.Text;
using TorqueDash.Engine.Content;

namespace TorqueDash.Game.Replays;

/// <summary>
/// Which build a run was raced with: a 16-bit digest of the engine's and the game's compiled code, of the kind of
/// processor it runs on and of the content a race is built from (the scene list, every scene and prefab: courses,
/// bodies, wheels, vehicles). Another build may simulate the same inputs differently, or race them on another course,
/// so its runs are shown as such and never raced as ghosts. Texts, sounds, medal and lift tables are not in it.
/// </summary>
public static class BuildIdentity
{
    private static readonly Lazy<byte[]> code = new(CodeDigest);
    private static readonly ConditionalWeakTable<ContentLibrary, StrongBox<ushort>> identities = new();

    /// <summary>The identity of this build racing <paramref name="content"/>; its files are read once per content opened.</summary>
    public static ushort Of(ContentLibrary content) => identities.GetValue(content, static c => new StrongBox<ushort>(Compute(c))).Value!;

    private static ushort Compute(ContentLibrary content)
    {
        var hash = new Crc32();
        hash.Append(code.Value);
        Append(hash, "scenes.json", content.SceneListFile);
        foreach (var scene in content.SceneNames)
        {
            Append(hash, "scenes/" + scene, content.SceneFile(scene));
        }

        foreach (var prefab in content.PrefabNames)
        {
            Append(hash, "prefabs/" + prefab, content.PrefabFile(prefab));
        }

        uint value = hash.GetCurrentHashAsUInt32();
        return (ushort)(value ^ (value >> 16));
    }

    // the name too, so a file renamed or moved is another course; a missing file counts as empty
    private static void Append(Crc32 hash, string name, string file)
    {
        hash.Append(Encoding.UTF8.GetBytes(name));
        var bytes = File.Exists(file) ? File.ReadAllBytes(file) : [];
        Span<byte> length = stackalloc byte[4];
        BitConverter.TryWriteBytes(length, bytes.Length);
        hash.Append(length);
        hash.Append(bytes);
    }

    private static byte[] CodeDigest()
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
        return hash.GetCurrentHash();
    }
}
