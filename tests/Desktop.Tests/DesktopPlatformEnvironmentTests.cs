/*
 * Checks that DesktopPlatform.FromEnvironment takes its data folder and top inset from two
 * environment variables. These belong to the whole process, so the old values are read while the
 * test class is constructed, before the test overwrites them, and Dispose puts them back; sharing
 * a collection keeps the test from running in parallel with others in it.
 */
using Desktop.Tests.Support;
using Engine.MonoGame;

namespace Desktop.Tests;

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DesktopPlatformEnvironmentTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string? _savedFolder = Environment.GetEnvironmentVariable(DesktopPlatform.DataFolderVariable);
    private readonly string? _savedInset = Environment.GetEnvironmentVariable(DesktopPlatform.SafeAreaTopVariable);

    public void Dispose()
    {
        // A saved null means the variable was not set, and writing null removes it again.
        Environment.SetEnvironmentVariable(DesktopPlatform.DataFolderVariable, _savedFolder);
        Environment.SetEnvironmentVariable(DesktopPlatform.SafeAreaTopVariable, _savedInset);
        _temp.Dispose();
    }

    [Fact]
    public void From_environment_uses_the_override_folder_and_simulated_notch()
    {
        string folder = _temp.Combine("data");
        Environment.SetEnvironmentVariable(DesktopPlatform.DataFolderVariable, folder);
        Environment.SetEnvironmentVariable(DesktopPlatform.SafeAreaTopVariable, "60");

        DesktopPlatform platform = DesktopPlatform.FromEnvironment();
        platform.WriteText("settings.ini", "volume=1");

        Assert.Equal(folder, platform.DataFolder);
        Assert.Equal("volume=1", File.ReadAllText(Path.Combine(folder, "settings.ini")));
        Assert.Equal(60, platform.SafeAreaInsetTop);
    }
}
