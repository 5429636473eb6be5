namespace TorqueDash.Bench;

/// <summary>A benchmark program: `dotnet run -c Release --project bench/Bench -- NAME [args]` runs the one of that name.</summary>
public interface IBench
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the benchmark, printing its figures; returns the process exit code.</summary>
    int Run(string[] args);
}
