namespace TorqueDash.Engine;

/// <summary>The analytics service: started once per launch, no arguments.</summary>
public abstract class Analytics
{
    public abstract void Start();
}
