using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The consent question in the real window: asked on the first launch, answered once, not asked again.</summary>
[Collection(DesktopWindowCollection.Name)]
public class ConsentTests(XvfbFixture display)
{
    // the panel comes up about a second after the menu; watching three covers it with room to spare
    private static readonly TimeSpan ConsentWindow = TimeSpan.FromSeconds(3);

    [SkippableFact]
    public void The_first_launch_asks_for_consent_and_a_later_launch_over_the_same_data_does_not()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        var screens = new GameScreens(GameRun.ContentFolder);
        string data = temp.Combine("data");
        string shots = GameWindowTools.ShotFolder(temp);

        using (var first = new GameRun(display.Display!, data, shots))
        {
            first.WaitForScene("MainMenu");
            ScreenWait.Until(first, "e2e-consent-first-launch", screens.Consent());
            void Agree() => first.Click(screens.At("RODO_Info", "Panel/AgreeButton"));
            Agree();
            ScreenWait.Until(first, "e2e-consent-agreed", () =>
            {
                if (ScreenWait.Shows(first, "e2e-consent-first-launch-again", screens.Consent()))
                    Agree();
            }, screens.Menu());
            ProbeResult closed = first.Close();
            Assert.True(closed.ExitCode == 0, closed.ToString());
        }

        using var second = new GameRun(display.Display!, data, shots);
        second.WaitForScene("MainMenu");
        ScreenWait.Until(second, "e2e-consent-second-launch", screens.Menu());
        ScreenWait.Never(second, "e2e-consent-second-launch-watch", ConsentWindow, screens.Consent());
        ScreenWait.Until(second, "e2e-consent-second-launch", screens.Menu());
    }
}
