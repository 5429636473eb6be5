using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>Tests that share the one in-process window.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "window";
}
