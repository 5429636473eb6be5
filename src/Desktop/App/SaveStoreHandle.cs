using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.App;

/// <summary>The save file the program runs on, opened before the window and closed after the quit hooks.</summary>
internal sealed class SaveStoreHandle : IDisposable
{
    private readonly SaveFileLock saveLock;

    private SaveStoreHandle(SqliteSaveStore store, SaveFileLock saveLock)
    {
        Store = store;
        this.saveLock = saveLock;
    }

    public SqliteSaveStore Store { get; }

    /// <summary>Folder of the save file; local analytics keep their count beside it.</summary>
    public string Folder => Path.GetDirectoryName(Store.Path)!;

    /// <summary>Takes the save file for this run, before anything is written beside it (the log file included).</summary>
    /// <exception cref="SaveStoreException">The save file cannot be used; the message says why.</exception>
    /// <exception cref="SaveInUseException">Another running game owns the save file; nothing of it was touched.</exception>
    public static SaveFileLock Lock(DesktopOptions options, out string path)
    {
        try
        {
            path = SavePaths.Resolve(options.SavePath);
            return SaveFileLock.Take(path, Log);
        }
        catch (SavePathException e)
        {
            throw new SaveStoreException(e.Message);
        }
    }

    /// <summary>Opens the save file at <paramref name="path"/>, which <paramref name="saveLock"/> holds; never throws for what is there.</summary>
    public static SaveStoreHandle Open(string path, SaveFileLock saveLock) => new(new SqliteSaveStore(path, Log), saveLock);

    private static void Log(string line) => Console.Error.WriteLine("torquedash: " + line);

    public void Dispose()
    {
        Store.Dispose();
        saveLock.Dispose();
    }
}

internal sealed class SaveStoreException(string message) : Exception(message);
