namespace TorqueDash.Engine.Services;

/// <summary>The analytics service: started once per launch, no arguments.</summary>
public abstract class Analytics
{
    public abstract void Start();
}
