namespace TorqueDash.Game.Ads;

/// <summary>
/// The ad network game identifier, a seven-digit decimal string shared by every ad component. It can be
/// set for a build or a run with the environment variable TORQUEDASH_AD_GAME_ID.
/// </summary>
public static class AdSettings
{
    public const string EnvironmentVariable = "TORQUEDASH_AD_GAME_ID";

    public const string DefaultGameId = "4127360";

    private static readonly Lazy<string> fromEnvironment = new(() =>
    {
        var id = Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable), out var problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
        }

        return id;
    });

    /// <summary>The identifier in use: the environment's when it is valid, else <see cref="DefaultGameId"/>.</summary>
    public static string GameId => fromEnvironment.Value;

    /// <summary>The identifier a configured value gives; a value that is not seven digits falls back to the default and says why.</summary>
    public static string Resolve(string? configured, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(configured))
        {
            return DefaultGameId;
        }

        var value = configured.Trim();
        if (IsValid(value))
        {
            return value;
        }

        problem = $"{EnvironmentVariable}='{configured}' is not a seven-digit number; using the ad game id {DefaultGameId}";
        return DefaultGameId;
    }

    public static bool IsValid(string value)
    {
        if (value.Length != 7)
        {
            return false;
        }

        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
