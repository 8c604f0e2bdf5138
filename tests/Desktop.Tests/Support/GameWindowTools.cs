namespace Desktop.Tests.Support;

/// <summary>What the game-window tests need on the machine; skips the test when a tool is missing.</summary>
internal static class GameWindowTools
{
    /// <summary>Set to a folder to keep each step's screenshot there (the docs pictures come from it).</summary>
    public const string ShotFolderVariable = "RICOCHET_WIZARD_E2E_SHOTS";

    public static void SkipUnlessAvailable(XvfbFixture display)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Assert.True(display.StartError == null, display.StartError);
        Skip.If(XvfbFixture.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool)");
        Skip.If(XvfbFixture.FindOnPath("import") == null, "ImageMagick's import is not installed (apt-get install imagemagick)");
    }

    /// <summary>Where a test keeps its screenshots: the kept-shots folder when set, else the test's temp folder.</summary>
    public static string ShotFolder(TempFolder temp) =>
        Environment.GetEnvironmentVariable(ShotFolderVariable) is { Length: > 0 } kept ? kept : temp.Combine("shots");
}
