using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Services;

/// <summary>Debug lines to standard error.</summary>
internal sealed class ConsoleLog : DebugLog
{
    public override void Log(string line) => Console.Error.WriteLine(line);
}
