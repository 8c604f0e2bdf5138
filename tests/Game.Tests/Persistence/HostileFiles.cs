using System.Diagnostics;
using Engine;

namespace Game.Tests.Persistence;

/// <summary>Real file-system objects that a save must not be fooled by, and a guard against a hang.</summary>
public static class HostileFiles
{
    public enum Kind
    {
        Fifo,
        LinkToDevZero,
        LinkOutsideTheFolder,
        Directory,
        OverTheSizeCap,
        DanglingLink,
        LinkLoop,
    }

    /// <summary>Puts the object at <paramref name="path"/>; <paramref name="outsideFile"/> is a file outside the data folder.</summary>
    public static void Place(Kind kind, string path, string outsideFile)
    {
        switch (kind)
        {
            case Kind.Fifo:
                MakeFifo(path);
                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.LinkOutsideTheFolder:
                File.CreateSymbolicLink(path, outsideFile);
                break;
            case Kind.Directory:
                System.IO.Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Kind.OverTheSizeCap:
                using (var stream = File.Create(path))
                    stream.SetLength(DataFolderFiles.MaxFileBytes + 1);
                break;
            case Kind.DanglingLink:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case Kind.LinkLoop:
                // two links that lead to each other: following them must end, and refuse the file
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                break;
        }
    }

    public static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/> with the engine current, failing the test if it has not returned in time.</summary>
    public static T WithinSeconds<T>(EngineContext engine, int seconds, Func<T> action)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            engine.MakeCurrent();
            try
            {
                result = action();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), "hung for more than " + seconds + " s");
        if (failure is not null)
            throw new Xunit.Sdk.XunitException("failed: " + failure);
        return result;
    }
}
