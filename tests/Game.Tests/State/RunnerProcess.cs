using System.Diagnostics;
using System.Text.Json;

namespace TorqueDash.Game.Tests.State;

/// <summary>Runs torquedash-headless (from this test's output folder) as a child process.</summary>
public static class RunnerProcess
{
    public sealed record Result(int ExitCode, List<JsonElement> Frames, string Errors);

    public static Result Run(string script, params string[] args) => Run(new Dictionary<string, string>(), script, args);

    /// <summary>As <see cref="Run(string, string[])"/>, with these variables set in the runner's environment.</summary>
    public static Result Run(IReadOnlyDictionary<string, string> environment, string script, params string[] args)
    {
        using var process = Start(script, defaultSignals: false, args, environment);
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("the runner did not finish");
        }

        var frames = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .ToList();
        return new Result(process.ExitCode, frames, errors.Result);
    }

    /// <summary>Starts the runner with the script on its standard input, for a test that talks to it while it runs.</summary>
    public static Process Start(string script, params string[] args) => Start(script, defaultSignals: false, args, null);

    /// <summary>
    /// As <see cref="Start(string, string[])"/>, with Ctrl+C and quit at their default action in the child: a test
    /// run started in the background from a script inherits them ignored, and the runtime then keeps them ignored.
    /// </summary>
    public static Process StartWithDefaultSignals(string script, params string[] args) => Start(script, defaultSignals: true, args, null);

    private static Process Start(string script, bool defaultSignals, string[] args, IReadOnlyDictionary<string, string>? environment)
    {
        // the muxer running these tests, so the child uses the same runtime
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(defaultSignals ? "env" : dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals)
        {
            // env sets the dispositions and then runs the muxer in its place, so the process id stays the runner's
            start.ArgumentList.Add("--default-signal=INT,QUIT");
            start.ArgumentList.Add(dotnet);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "torquedash-headless.dll"));
        start.ArgumentList.Add("--script");
        start.ArgumentList.Add("-");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.StandardInput.Write(script);
        process.StandardInput.Close();
        return process;
    }

    public static JsonElement State(this JsonElement frame, string field) => frame.GetProperty("state").GetProperty(field);
}
