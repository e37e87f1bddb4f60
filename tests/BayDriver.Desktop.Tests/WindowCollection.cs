namespace BayDriver.Desktop.Tests;

/// <summary>Raylib allows one window per process: every test that draws shares the fixture's window, one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
