using System.Globalization;

namespace TorqueDash.Engine.Services;

/// <summary>
/// Analytics that stay on the machine: starting counts one launch in a small text file in the given
/// folder (beside the save) and nothing else; nothing personal is recorded and nothing is sent anywhere.
/// Only the first <see cref="Start"/> of a launch counts. With no folder it records nothing at all.
/// </summary>
public sealed class LocalAnalytics : Analytics
{
    public const string FileName = "launches.txt";

    private readonly string? folder;

    public LocalAnalytics(string? folder = null)
    {
        this.folder = folder;
    }

    public bool IsStarted { get; private set; }

    /// <summary>Launches counted, this one included; 0 before the start.</summary>
    public int Launches { get; private set; }

    /// <summary>What went wrong with the file, if anything; analytics never stop the game.</summary>
    public string? Problem { get; private set; }

    public override void Start()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        if (folder is null)
        {
            Launches = 1;
            return;
        }

        var path = Path.Combine(folder, FileName);
        try
        {
            int before = 0;
            if (File.Exists(path) && !int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out before))
            {
                Problem = $"{path}: not a launch count; counting again from this launch";
                before = 0;
            }

            Launches = before == int.MaxValue ? before : before + 1;
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, Launches.ToString(CultureInfo.InvariantCulture));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"{path}: {e.Message}";
            Launches = Math.Max(Launches, 1);
        }
    }
}
