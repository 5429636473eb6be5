using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.App;

/// <summary>The save file the program runs on, opened before the window and closed after the quit hooks.</summary>
internal sealed class SaveStoreHandle : IDisposable
{
    private SaveStoreHandle(SqliteSaveStore store)
    {
        Store = store;
    }

    public SqliteSaveStore Store { get; }

    /// <summary>Folder of the save file; local analytics keep their count beside it.</summary>
    public string Folder => Path.GetDirectoryName(Store.Path)!;

    /// <exception cref="SaveStoreException">The save file cannot be used; the message says why.</exception>
    public static SaveStoreHandle Open(DesktopOptions options)
    {
        try
        {
            var path = SavePaths.Resolve(options.SavePath);
            return new SaveStoreHandle(new SqliteSaveStore(path, line => Console.Error.WriteLine("torquedash: " + line)));
        }
        catch (SavePathException e)
        {
            throw new SaveStoreException(e.Message);
        }
    }

    public void Dispose() => Store.Dispose();
}

internal sealed class SaveStoreException(string message) : Exception(message);
