using TorqueDash.Engine.Services;

namespace TorqueDash.Engine.Tests.Saves;

/// <summary>
/// One open of a save file of some kind, checked from the outside: the store is made without a throw,
/// logs at most one line, never writes into a file it did not accept, and keeps the values of a save.
/// </summary>
public static class SaveStoreCase
{
    public static void Run(string kind, string path, Random random, List<string> log)
    {
        var expected = DamagedSaveFiles.Make(kind, path, random);
        var before = Snapshot(path);
        if (expected == Expected.ByCheck)
        {
            expected = DamagedSaveFiles.PassesFullCheck(path) ? Expected.Opened : Expected.MovedAside;
        }

        int saved = random.Next(1, 100_000);
        using (var store = new SqliteSaveStore(path, log.Add))
        {
            Assert.True(log.Count <= 1, $"{kind}: {string.Join(" | ", log)}");
            switch (expected)
            {
                case Expected.Opened:
                    Assert.Null(store.MovedAsidePath);
                    Assert.False(store.InMemory, kind);
                    break;
                case Expected.MovedAside:
                    Assert.True(store.MovedAsidePath is not null, $"{kind}: not moved aside; {string.Join(" | ", log)}");
                    Assert.Equal(before, File.ReadAllBytes(store.MovedAsidePath));
                    Assert.Contains(path, Assert.Single(log));
                    break;
                case Expected.Refused:
                    Assert.True(store.InMemory, kind);
                    Assert.Contains(path, Assert.Single(log));
                    break;
            }

            store.BeginBatch();
            store.SaveInt("coins", saved);
            store.Table("settings").SetText("music", "on");
            store.EndBatch();
            Assert.Equal(saved, store.LoadInt("coins"));
        }

        int lines = log.Count;
        if (expected == Expected.Refused)
        {
            // left exactly as it was: same kind of thing, same bytes for a file
            Assert.Equal(before, Snapshot(path));
            return;
        }

        // what was accepted or started afresh is a working save file, and the save is in it
        using (var store = new SqliteSaveStore(path, log.Add))
        {
            Assert.Equal(saved, store.LoadInt("coins"));
            Assert.True(store.Table("settings").TryGetText("music", out var music) && music == "on", kind);
        }

        Assert.Equal(lines, log.Count);
        Assert.True(DamagedSaveFiles.PassesFullCheck(path), kind);
    }

    private static byte[]? Snapshot(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path) || !info.Exists || info.LinkTarget is not null || Mono.Unix.Native.Syscall.access(path, 0) != 0)
        {
            return null;
        }

        // a FIFO reads as empty without blocking only when opened non-blocking; compare regular files only
        var st = new Mono.Unix.UnixFileInfo(path);
        return st.FileType == Mono.Unix.FileTypes.RegularFile ? File.ReadAllBytes(path) : null;
    }
}
