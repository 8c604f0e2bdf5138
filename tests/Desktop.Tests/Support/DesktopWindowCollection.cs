namespace Desktop.Tests.Support;

/// <summary>Window tests share one X server and run one window at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "Desktop window";
}
