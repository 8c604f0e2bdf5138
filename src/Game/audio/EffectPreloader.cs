using System.Runtime.ExceptionServices;
using Engine.Audio;
using Engine.Content;

namespace Game.Audio;

/// <summary>
/// Decodes effect clips in the background, one after another on one worker thread, so that only
/// one decoder and one clip's samples are being built at any moment (decoding them all at once
/// held every decoder's working memory together). The file is read by the worker and not kept: the
/// decoded clip is all that stays. Whoever needs a clip first takes it: a clip the worker has not
/// reached yet is left to the caller, one it is busy with is waited for.
/// </summary>
internal sealed class EffectPreloader
{
    private readonly object _gate = new();
    private readonly Queue<AudioClipRef> _queue = new();
    private readonly HashSet<AudioClipRef> _leftToCaller = [];
    private readonly Dictionary<AudioClipRef, (AudioClip? Clip, Exception? Error)> _done = [];
    private AudioClipRef? _busy;

    public void Start(IEnumerable<AudioClipRef> effects)
    {
        lock (_gate)
        {
            foreach (var effect in effects)
                _queue.Enqueue(effect);
        }
        Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// The decoded clip when the worker made it (waiting for it if it is being made now), or null
    /// when it is the caller's to decode: never queued, or not reached yet (the worker then skips it).
    /// A clip the worker could not read throws what the decoder threw.
    /// </summary>
    public AudioClip? Take(AudioClipRef effect)
    {
        lock (_gate)
        {
            while (ReferenceEquals(_busy, effect))
                Monitor.Wait(_gate);
            if (_done.Remove(effect, out var outcome))
            {
                if (outcome.Error is not null)
                    ExceptionDispatchInfo.Throw(outcome.Error);
                return outcome.Clip;
            }
            if (_queue.Contains(effect))
                _leftToCaller.Add(effect);
            return null;
        }
    }

    private void Work()
    {
        while (true)
        {
            AudioClipRef effect;
            lock (_gate)
            {
                do
                {
                    if (!_queue.TryDequeue(out effect!))
                        return;
                }
                while (_leftToCaller.Remove(effect));
                _busy = effect;
            }

            (AudioClip? Clip, Exception? Error) outcome;
            try
            {
                outcome = (AudioController.Decode(effect.Name, ReadOnce(effect), streamed: false), null);
            }
            catch (Exception e)
            {
                outcome = (null, e);
            }

            lock (_gate)
            {
                _done[effect] = outcome;
                _busy = null;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // the file itself rather than the reference's cached copy, which would keep the encoded bytes
    // beside the decoded samples for good
    private static byte[] ReadOnce(AudioClipRef effect) =>
        effect.FilePath is { } path && File.Exists(path) ? File.ReadAllBytes(path) : effect.GetBytes();
}
