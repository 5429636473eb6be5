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

    /// <exception cref="SaveStoreException">The save file cannot be used; the message says why.</exception>
    /// <exception cref="SaveInUseException">Another running game owns the save file; nothing of it was touched.</exception>
    public static SaveStoreHandle Open(DesktopOptions options)
    {
        try
        {
            var path = SavePaths.Resolve(options.SavePath);
            void Log(string line) => Console.Error.WriteLine("torquedash: " + line);
            var saveLock = SaveFileLock.Take(path, Log);
            return new SaveStoreHandle(new SqliteSaveStore(path, Log), saveLock);
        }
        catch (SavePathException e)
        {
            throw new SaveStoreException(e.Message);
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        saveLock.Dispose();
    }
}

internal sealed class SaveStoreException(string message) : Exception(message);
