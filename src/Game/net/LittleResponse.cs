using Engine.Rendering;

namespace LittleRequester;

/// <summary>What came back for one <see cref="LittleRequest"/>; every failure is <see cref="result"/> false.</summary>
public sealed class LittleResponse
{
    /// <summary>The URL of the request it answers.</summary>
    public string address = "";

    /// <summary>The reply body, only for a successful text request.</summary>
    public string? data;

    /// <summary>The picture, only for a successful download (covering the whole texture, pivot at its centre).</summary>
    public Sprite? sprite;

    public bool result;

    public LittleRequestType requestType;

    /// <summary>The request this answers (the same object the caller made).</summary>
    public LittleRequest? request;
}
