namespace Engine.Audio;

/// <summary>
/// Thrown by the clip loaders when a file is not audio they can read. The message names the clip
/// and the reason in one line, ready for the resource layer to log.
/// </summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string clipName, string reason, Exception? inner = null)
        : base($"audio clip '{clipName}': {reason}", inner)
    {
        ClipName = clipName;
        Reason = reason;
    }

    /// <summary>The name the clip was being loaded under.</summary>
    public string ClipName { get; }

    /// <summary>What is wrong with the data, without the clip name.</summary>
    public string Reason { get; }
}
