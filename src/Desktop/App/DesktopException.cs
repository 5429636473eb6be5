namespace TorqueDash.Desktop.App;

/// <summary>A failure of the window or its files, reported as one line.</summary>
internal sealed class DesktopException(string message) : Exception(message);
