using System.Diagnostics;

namespace TorqueDash.Desktop.Tests.Support;

internal static class TestPaths
{
    /// <summary>The tests' own small scenes.</summary>
    public static string TestContent => Path.Combine(AppContext.BaseDirectory, "test-content");

    /// <summary>A race that wins itself, with progress built once per launch (for tests that earn coins in a window).</summary>
    public static string EarnContent => Path.Combine(AppContext.BaseDirectory, "earn-content");

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "torquedash.dll");

    // a folder of this run's own: process ids come round again, and an earlier run's fifo or save must not be found
    private static readonly string tempFolder =
        Path.Combine(Path.GetTempPath(), $"torquedash-tests-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public static string TempFile(string name) => Path.Combine(tempFolder, name);

    /// <summary>Runs the program with arguments and returns its exit code and what it wrote.</summary>
    public static (int Code, string Out, string Err) RunProgram(params string[] args) => RunProgramWith(new Dictionary<string, string?>(), args);

    /// <summary>Runs the program with changes to its environment (a null value removes the variable).</summary>
    public static (int Code, string Out, string Err) RunProgramWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var p = StartProgramWith(environment, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"torquedash did not exit within two minutes:\n{stdout.Result}\n{stderr.Result}");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program with its output redirected; the caller reads it and waits.</summary>
    public static Process StartProgramWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }
}
