namespace TorqueDash.Engine.Services;

/// <summary>
/// One running game owns a save file: an exclusive OS lock (flock on Linux and macOS, a share-none open on
/// Windows) on a small file beside it, <c>PATH.lock</c>. The OS drops the lock when the process ends, however
/// it ends, so a lock file left by a killed game never blocks a launch. The lock file's contents are never
/// read or written. Take it before the save store opens the file and keep it until the store is disposed.
/// </summary>
public sealed class SaveFileLock : IDisposable
{
    // what the runtime reports when another open file description holds the lock
    private const int Ewouldblock = 11;
    private const int MacEagain = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream? file;

    private SaveFileLock(string path, FileStream? file)
    {
        Path = path;
        this.file = file;
    }

    /// <summary>The lock file's path.</summary>
    public string Path { get; }

    /// <summary>The lock file beside <paramref name="savePath"/>.</summary>
    public static string LockPathOf(string savePath) => savePath + ".lock";

    /// <summary>
    /// Takes the lock for the save file at <paramref name="savePath"/>. Where no lock file can be made (a
    /// read-only folder, something other than a file in its place) the game goes on without one and
    /// <paramref name="log"/> gets one line: the store then finds the same trouble with the file itself.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running game holds the lock.</exception>
    public static SaveFileLock Take(string savePath, Action<string>? log = null)
    {
        var path = LockPathOf(savePath);

        // the store refuses a save path that is not a file and writes nothing there, so no lock is needed
        if (SqliteSaveStore.NotARegularFile(savePath) is not null)
        {
            return new SaveFileLock(path, null);
        }

        if (SqliteSaveStore.NotARegularFile(path) is string what)
        {
            log?.Invoke($"save file {savePath}: the lock file {path} {what}, so it cannot be locked against a second running game");
            return new SaveFileLock(path, null);
        }

        try
        {
            // FileShare.None is the exclusive OS lock
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SaveFileLock(path, stream);
        }
        catch (IOException e) when (e.HResult is Ewouldblock or MacEagain or WindowsSharingViolation or WindowsLockViolation)
        {
            throw new SaveInUseException(savePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"save file {savePath}: cannot lock it against a second running game ({e.Message})");
            return new SaveFileLock(path, null);
        }
    }

    public void Dispose() => file?.Dispose();
}

/// <summary>Another running game owns the save file; the host says so and leaves the file alone.</summary>
public sealed class SaveInUseException(string savePath)
    : Exception($"TorqueDash is already running with the save file {savePath}; it is left alone")
{
    public string SavePath { get; } = savePath;
}
