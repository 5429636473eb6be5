namespace TorqueDash.Headless;

/// <summary>A bad argument or script line; the message is printed as it is and the runner exits with code 2.</summary>
internal sealed class UsageException(string message) : Exception(message)
{
}
