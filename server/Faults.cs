using System.Text.Json.Serialization;

namespace RicochetWizard.Server;

/// <summary>
/// Ways to make the server misbehave on purpose, so the game's handling of a broken server can be
/// tried against the real thing. Set by configuration ("Faults:Status=500" on the command line,
/// for example); every one is off unless asked for.
/// </summary>
public sealed class Faults
{
    /// <summary>Every request is answered with this status (0: off).</summary>
    public int Status { get; init; }

    /// <summary>Every answer is held back this long first.</summary>
    public double DelaySeconds { get; init; }

    /// <summary>The server time and the ad record are cut off half-way through.</summary>
    public bool MalformedJson { get; init; }

    /// <summary>Pictures come as a body far beyond what a picture of an ad needs.</summary>
    public bool OversizedPicture { get; init; }

    /// <summary>Pictures come with a good PNG header over broken data.</summary>
    public bool CorruptPicture { get; init; }

    /// <summary>Pictures are real PNGs too wide to be taken as a texture.</summary>
    public bool HugePicture { get; init; }

    /// <summary>The pressed and the normal close-button picture get the same address.</summary>
    public bool DuplicatePictureUrls { get; init; }

    [JsonIgnore]
    public bool Any => Status != 0 || DelaySeconds > 0 || MalformedJson || OversizedPicture || CorruptPicture || HugePicture || DuplicatePictureUrls;
}
