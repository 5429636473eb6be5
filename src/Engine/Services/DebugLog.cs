namespace TorqueDash.Engine;

/// <summary>A log of single lines for developers.</summary>
public abstract class DebugLog
{
    public abstract void Log(string line);
}
