/*
 * Collects effects and scores into one job list, then runs the jobs in parallel: render, write
 * WAV, encode, and measure the encoded result. A clip whose measured peak misses the allowed
 * window is rescaled and encoded again before its final check. Stale files are removed and the
 * library is written only after the parallel loop has finished. Problems found by the checks don't
 * stop the run; they are gathered in the results and decide the exit code at the end.
 */
using System.Collections.Concurrent;
using System.Globalization;
using BuildAudio.Dsp;
using BuildAudio.Effects;
using BuildAudio.Music;
using BuildAudio.Output;

namespace BuildAudio;

/// <summary>
/// Renders every sound effect and music track of the game into content/Audio as Ogg Vorbis,
/// writes content/AudioLibrary.json, then decodes each clip again and checks it.
/// Options: <c>--only name[,name…]</c> renders just those clips; <c>--keep-wav DIR</c> keeps the WAVs there.
/// </summary>
internal static class Program
{
    private const int EffectQuality = 5;
    private const int MusicQuality = 4;
    /// <summary>
    /// Correction aims at the target but starts only outside the limit and floor, so small codec
    /// deviations don't trigger another encode.
    /// </summary>
    private const double PeakTargetDb = -1.0;
    private const double PeakLimitDb = -0.85;
    private const double PeakFloorDb = -1.3;

    /// <summary>
    /// Render is deferred, so the audio is produced on the worker that handles the job rather than
    /// while the list is built.
    /// </summary>
    private sealed record Job(string Name, bool IsMusic, bool IsLoop, Func<StereoBuffer> Render);

    /// <summary>
    /// Lufs is NaN for effects, which the report prints as a blank.
    /// </summary>
    private sealed record Result(Job Job, ClipStats Stats, double Lufs, long Bytes, List<string> Problems);

    public static int Main(string[] args)
    {
        // The default covers the worker threads, where Check formats numbers; the next line covers
        // the current thread.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        string root = FindRepositoryRoot();
        string toolDir = Path.Combine(root, "tools", "build-audio");
        string audioDir = Path.Combine(root, "content", "Audio");
        string? only = Option(args, "--only");
        string wavDir = Option(args, "--keep-wav") ?? Path.Combine(toolDir, "obj", "wav");
        Directory.CreateDirectory(audioDir);
        Directory.CreateDirectory(wavDir);

        var jobs = new List<Job>();
        foreach (var effect in EffectCatalog.All())
        {
            jobs.Add(new Job(effect.Name, false, effect.IsLoop, effect.Render));
        }
        // Ordinal sorting makes the job order independent of the file system. Scores are parsed
        // here, before any rendering begins, so a parse exception ends the run early.
        foreach (string scorePath in Directory.GetFiles(Path.Combine(toolDir, "scores"), "msc_*.txt").OrderBy(p => p, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(scorePath);
            var score = ScoreParser.Parse(scorePath);
            jobs.Add(new Job(name, true, true, () => MusicRenderer.Render(score, name)));
        }
        // Names become file names, so two equal ones would have parallel jobs writing the same WAV
        // and Ogg. The whole list is checked, even under --only.
        var duplicate = jobs.GroupBy(j => j.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new InvalidOperationException($"two clips are called {duplicate.Key}");

        var selected = only == null ? jobs : jobs.Where(j => only.Split(',').Contains(j.Name)).ToList();
        var results = new ConcurrentBag<Result>();
        // An exception in a job leaves this call as an AggregateException, so the cleanup and
        // library write below are skipped.
        Parallel.ForEach(selected, job =>
        {
            var buffer = job.Render();
            double lufs = job.IsMusic ? Loudness.Integrated(buffer) : double.NaN;
            string wav = Path.Combine(wavDir, job.Name + ".wav");
            string ogg = Path.Combine(audioDir, job.Name + ".ogg");
            WavFile.Write(wav, buffer);
            OggEncoder.Encode(wav, ogg, job.IsMusic ? MusicQuality : EffectQuality);
            var stats = ClipStats.Measure(ogg);
            // a transient comes back from the codec a little hotter or softer than it went in
            for (int attempt = 0; attempt < 3 && (stats.PeakDb > PeakLimitDb || (!job.IsMusic && !job.IsLoop && stats.PeakDb < PeakFloorDb)); attempt++)
            {
                // Scale changes the buffer in place, so corrections accumulate over at most three
                // attempts. A measured peak of -0.4 dB gives -0.6 dB of gain; a one-shot effect at
                // -2.0 gets +1.0. Quiet music and loops are not raised.
                buffer.Scale(Audio.DbToGain(PeakTargetDb - stats.PeakDb));
                WavFile.Write(wav, buffer);
                OggEncoder.Encode(wav, ogg, job.IsMusic ? MusicQuality : EffectQuality);
                stats = ClipStats.Measure(ogg);
            }
            results.Add(new Result(job, stats, lufs, new FileInfo(ogg).Length, Check(job, stats)));
        });

        // Names come from all jobs, not from the selected ones.
        if (only == null)
        {
            // a clip that left the catalogue must not linger in the game's content
            var names = jobs.Select(j => j.Name).ToHashSet();
            foreach (string stale in Directory.GetFiles(audioDir, "*.ogg").Where(f => !names.Contains(Path.GetFileNameWithoutExtension(f))))
            {
                File.Delete(stale);
            }
        }
        // Lists all jobs even under --only, so a partial run doesn't shrink the library.
        AudioLibraryFile.Write(Path.Combine(root, "content", "AudioLibrary.json"), jobs.Select(j => j.Name));

        // The bag has no dependable order after parallel adds, so sorting keeps reports comparable
        // between runs.
        return Report(results.OrderBy(r => r.Job.Name, StringComparer.Ordinal).ToList());
    }

    private static List<string> Check(Job job, ClipStats s)
    {
        var problems = new List<string>();
        // Looser than PeakLimitDb: a clip still at -0.7 after the last attempt passes, one at -0.4
        // is reported.
        if (s.PeakDb > -0.5) problems.Add($"peak {s.PeakDb:F2} dBFS is above -0.5");
        if (Math.Abs(s.Dc) > 0.002) problems.Add($"DC offset {s.Dc:F4}");
        if (job.IsMusic && (s.Seconds < 60 || s.Seconds > 90)) problems.Add($"music length {s.Seconds:F1} s outside 60-90 s");
        if (!job.IsMusic && s.Seconds > 3.0) problems.Add($"effect is {s.Seconds:F2} s long");
        if (job.IsLoop)
        {
            // The allowed jump grows with the clip's own movement: a typical step of 0.02 permits
            // 0.09. The constant 0.01 leaves room when the typical step is close to zero.
            if (s.SeamJump > 4 * s.TypicalStep + 0.01) problems.Add($"loop seam jumps {s.SeamJump:F4} (typical step {s.TypicalStep:F4})");
        }
        else if (Math.Abs(s.FirstSample) > 0.01 || Math.Abs(s.LastSample) > 0.01)
        {
            problems.Add($"edges not silent: first {s.FirstSample:F4}, last {s.LastSample:F4}");
        }
        return problems;
    }

    private static int Report(List<Result> results)
    {
        Console.WriteLine($"{"clip",-42} {"sec",6} {"peak dB",8} {"rms dB",7} {"LUFS",6} {"seam",7} {"kB",6}");
        foreach (var r in results)
        {
            string lufs = double.IsNaN(r.Lufs) ? "" : r.Lufs.ToString("F1");
            string seam = r.Job.IsLoop ? $"{r.Stats.SeamLevelDiffDb:F1}dB" : "";
            Console.WriteLine($"{r.Job.Name,-42} {r.Stats.Seconds,6:F2} {r.Stats.PeakDb,8:F2} {r.Stats.RmsDb,7:F1} {lufs,6} {seam,7} {r.Bytes / 1024.0,6:F0}");
        }
        long total = results.Sum(r => r.Bytes);
        Console.WriteLine($"{results.Count} clips, {total / 1024.0 / 1024.0:F2} MB");

        var failures = results.Where(r => r.Problems.Count > 0).ToList();
        foreach (var f in failures)
        {
            foreach (string p in f.Problems) Console.Error.WriteLine($"{f.Job.Name}: {p}");
        }
        // One clip with problems is enough for exit code 1, so a calling script can detect it.
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives null when the option is absent or is the last argument with no value after it.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Climbs from the working directory first, then from the program's own directory, so it also
    /// works when started elsewhere. The nearest ancestor holding the solution file wins.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "RicochetWizard.slnx"))) return dir.FullName;
            }
        }
        throw new InvalidOperationException("run from inside the Ricochet Wizard repository");
    }
}
