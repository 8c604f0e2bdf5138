using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// What a new player hears, recorded at the device: the real game in its window plays through
/// OpenAL Soft's wave driver from the first launch through the menu into level 1, where three
/// bolts fly at once and the last one wins it. Every sample the device was given must
/// stay below full scale, and the recording must still carry the music and the effects.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class MixHeadroomTests(XvfbFixture display)
{
    [SkippableFact]
    public void First_launch_to_three_bolts_in_level_one_never_clips_and_is_not_silent()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        Skip.If(XvfbFixture.FindOnPath("sox") == null, "sox is not installed (apt-get install sox)");
        using var temp = new TempFolder();
        string wav = temp.Combine("mix.wav");
        var screens = new GameScreens(GameRun.ContentFolder);
        string data = temp.Combine("data");
        Dictionary<string, string?> environment = WaveDriver.Environment(temp.Path, wav);
        environment["RICOCHET_WIZARD_DATA_DIR"] = data;

        using (var game = new GameRun(display.Display!, data, GameWindowTools.ShotFolder(temp), environment))
        {
            int menu = game.WaitForScene("MainMenu");
            ScreenWait.Until(game, "mix-1-consent", screens.Consent());
            void Agree() => game.Click(screens.At("RODO_Info", "Panel/AgreeButton"));
            Agree();
            ScreenWait.Until(game, "mix-2-menu", () =>
            {
                if (ScreenWait.Shows(game, "mix-1-consent-again", screens.Consent()))
                    Agree();
            }, screens.Menu());

            // the menu music plays for a while, as it does while a player finds the play button
            Thread.Sleep(TimeSpan.FromSeconds(4));
            game.Click(screens.At("UI/MainMenu", "MainPanel/Content/PlayButton"));
            game.WaitForScene("GameRoom", menu);
            CloseTutorial(game, screens, "mix-3-tutorial");

            // three bolts in quick succession, the loudest moment of the level: two up into the
            // ceiling to ricochet round the room, then the recorded winning shot into the goblin,
            // whose death, the win fanfare and the stars come on top of the ricochets
            var hold = TimeSpan.FromMilliseconds(100);
            game.PressAndRelease(GameRun.WindowWidth * 0.6f, GameRun.WindowHeight * 0.1f, hold);
            Thread.Sleep(TimeSpan.FromMilliseconds(300));
            game.PressAndRelease(GameRun.WindowWidth * 0.8f, GameRun.WindowHeight * 0.15f, hold);
            Thread.Sleep(TimeSpan.FromMilliseconds(300));
            LevelSolutionShots.Press win = LevelSolutionShots.Read(GameRun.ContentFolder, 1, GameRun.WindowWidth, GameRun.WindowHeight)[0];
            game.PressAndRelease(win.Window.X, win.Window.Y, hold);
            ScreenWait.Until(game, "mix-4-win", screens.Shows("win panel next button", "UI/WinPanel", "Content/Buttons/Next", screens.Green));
            Thread.Sleep(TimeSpan.FromSeconds(4));

            ProbeResult closed = game.Close();
            Assert.True(closed.ExitCode == 0, closed.ToString());
        }

        // kept beside the screenshots when those are kept, to listen to
        if (Environment.GetEnvironmentVariable(GameWindowTools.ShotFolderVariable) is { Length: > 0 } kept)
            File.Copy(wav, Path.Combine(kept, "mix.wav"), overwrite: true);

        MixStats stats = MixStats.Of(wav);
        Assert.True(stats.Seconds > 15, $"the recording is only {stats.Seconds:F1} s long\n{stats}");
        Assert.True(stats.OverFullScale == 0, $"{stats.OverFullScale} samples at or above full scale\n{stats}");
        Assert.True(stats.PeakDb < 0, $"peak {stats.PeakDb:F2} dBFS\n{stats}");

        // music and effects still sound: loud enough overall, and the peaks come close to the ceiling
        Assert.True(stats.RmsDb > -30, $"RMS {stats.RmsDb:F1} dBFS: the mix is nearly silent\n{stats}");
        Assert.True(stats.PeakDb > -6, $"peak {stats.PeakDb:F1} dBFS: the loud moments lost their punch\n{stats}");
    }

    private static void CloseTutorial(GameRun game, GameScreens screens, string shot)
    {
        string tutorial = screens.TutorialFor(1) ?? throw new InvalidDataException("level 1 has no tutorial");
        ScreenWait.Until(game, shot, screens.Tutorial(tutorial));
        void PressOk() => game.Click(screens.At(tutorial, "Panel/Ok"));
        PressOk();
        ScreenWait.Until(game, shot + "-closed", () =>
        {
            if (ScreenWait.Shows(game, shot + "-again", screens.Tutorial(tutorial)))
                PressOk();
        }, screens.TutorialGone(tutorial), screens.LevelExit());
    }

    /// <summary>sox's reading of a recording, and our own count of samples at or above full scale.</summary>
    private sealed record MixStats(double Seconds, double PeakDb, double RmsDb, long OverFullScale, string SoxReport)
    {
        public static MixStats Of(string wav)
        {
            string report = Sox(wav, "-n", "stats");
            double peak = Field(report, "Pk lev dB");
            double rms = Field(report, "RMS lev dB");
            double seconds = Field(report, "Length s");

            // sox clips while it converts float input, so the samples over full scale are counted here
            long over = 0;
            foreach (float s in WavFile.Read(wav).Interleaved)
            {
                if (MathF.Abs(s) >= 1f)
                    over++;
            }

            return new MixStats(seconds, peak, rms, over, report);
        }

        public override string ToString() =>
            $"{Seconds:F1} s, peak {PeakDb:F2} dBFS, RMS {RmsDb:F1} dBFS, {OverFullScale} samples at or over full scale\n{SoxReport}";

        private static double Field(string report, string name)
        {
            Match m = Regex.Match(report, "^" + Regex.Escape(name) + @"\s+(-?[\d.]+|-inf)", RegexOptions.Multiline);
            Assert.True(m.Success, $"sox stats has no '{name}':\n{report}");
            return m.Groups[1].Value == "-inf" ? double.NegativeInfinity : double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        private static string Sox(params string[] args)
        {
            var start = new System.Diagnostics.ProcessStartInfo("sox")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string a in args)
                start.ArgumentList.Add(a);
            using var process = System.Diagnostics.Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            string errors = process.StandardError.ReadToEnd(); // stats go to standard error
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"sox failed: {errors}");
            return errors + output;
        }
    }
}
