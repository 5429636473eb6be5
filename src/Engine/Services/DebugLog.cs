namespace TorqueDash.Engine.Services;

/// <summary>A log of single lines for developers.</summary>
public abstract class DebugLog
{
    public abstract void Log(string line);
}
