namespace TorqueDash.Engine.Services;

/// <summary>Network reachability as the device reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The device: reachability, application identifier, URLs, quitting.</summary>
public abstract class Device
{
    public abstract NetworkReachability Reachability { get; }

    /// <summary>The identifier the application is installed under (a setting).</summary>
    public abstract string ApplicationId { get; }

    /// <summary>Opens a URL with whatever handles it, without a shell; returns whether anything took it.</summary>
    public abstract bool OpenUrl(string url);

    /// <summary>
    /// Why the URL last given to <see cref="OpenUrl"/> did not open, once that is known (at once, or when the
    /// program that opens URLs gives up); null while it may still open, and when it did.
    /// </summary>
    public virtual string? UrlProblem => null;

    /// <summary>Asks the application to quit after the current frame (quit hooks run first).</summary>
    public abstract void Quit();

    /// <summary>The text on the system clipboard; null when there is none or no clipboard.</summary>
    public virtual string? ClipboardText
    {
        get => null;
        set { }
    }
}
