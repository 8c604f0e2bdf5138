/*
 * Checks how DebugLog treats its log file when writing fails, when the file cannot be opened and
 * when a link already sits at its path. The tests hand the log a writer or a path through
 * SetLogFile, log some messages, then look at HasLogFile, the Logged event and the disk. xunit
 * builds the class anew for each test, so the constructor and Dispose give each one its own
 * temporary folder.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Core;

public sealed class DebugLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rw-log-" + Guid.NewGuid().ToString("N"));

    public DebugLogTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // a file on a disk that fills up after a few lines
    private sealed class FillingWriter(int linesThatFit) : StringWriter
    {
        /// <summary>
        /// Counts only accepted lines: the limit is tested before the increment, so with room for 2
        /// the third call throws and the count stays at 2.
        /// </summary>
        public int Lines { get; private set; }

        public override void WriteLine(string? value)
        {
            if (Lines >= linesThatFit)
                throw new IOException("No space left on device");
            Lines++;
            base.WriteLine(value);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_and_logging_goes_on()
    {
        using var log = new DebugLog { WriteToConsole = false };
        var file = new FillingWriter(linesThatFit: 2);
        log.SetLogFile(file);
        var seen = new List<string>();
        log.Logged += e => seen.Add(e.Message);

        for (var i = 0; i < 50; i++)
            log.Info("line " + i);

        Assert.Equal(2, file.Lines);
        Assert.False(log.HasLogFile);
        Assert.Equal(50, seen.Count);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_leaves_the_console_only()
    {
        using var log = new DebugLog { WriteToConsole = false };
        var blocked = Path.Combine(_folder, "game.log");
        // A directory now occupies the path, so no file can be opened there and SetLogFile has to
        // answer false instead of throwing.
        Directory.CreateDirectory(blocked);

        Assert.False(log.SetLogFile(blocked));
        log.Error("still logging");

        Assert.False(log.HasLogFile);
    }

    [Fact]
    public void The_log_file_replaces_a_link_in_its_place_instead_of_writing_through_it()
    {
        var outside = Path.Combine(Path.GetTempPath(), "rw-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not the game's");
        try
        {
            var path = Path.Combine(_folder, "game.log");
            File.CreateSymbolicLink(path, outside);
            using (var log = new DebugLog { WriteToConsole = false })
            {
                Assert.True(log.SetLogFile(path));
                log.Info("hello");
            }

            Assert.Equal("not the game's", File.ReadAllText(outside));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal("[info] hello" + Environment.NewLine, File.ReadAllText(path, Encoding.UTF8));
        }
        finally
        {
            // The link's target lies beside the test folder, not in it, so Dispose would leave it
            // behind.
            File.Delete(outside);
        }
    }
}
