using System.Reflection;

namespace TorqueDash.Engine.Hosting;

/// <summary>The version the programs were built as (Directory.Build.props, or the one publish.sh was given).</summary>
public static class BuildVersion
{
    /// <summary>The whole version, with the commit it was built from when the build knew it ("1.0.0+3f2c…").</summary>
    public static string Full { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version a player reads: without the commit ("1.0.0").</summary>
    public static string Short { get; } = Full.Split('+')[0];

    /// <summary>The line --version prints: the program's name, the version and the commit, shortened.</summary>
    public static string Line(string program)
    {
        int plus = Full.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? $"{program} {Full}" : $"{program} {Short} ({Full[(plus + 1)..Math.Min(Full.Length, plus + 13)]})";
    }
}
