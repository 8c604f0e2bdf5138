namespace LittleRequester;

/// <summary>
/// One request to the game's server. The response that answers it carries this very object, so a
/// receiver with several downloads under way tells them apart by identity, even when two of them
/// ask for the same address.
/// </summary>
public sealed class LittleRequest
{
    /// <summary>The full URL, query included.</summary>
    public string address = "";

    /// <summary>The body of a text request; nothing (or empty) sends a single zero byte.</summary>
    public string? data;

    /// <summary>Who hears the answer; without one the request is made and its answer dropped.</summary>
    public ILittleReceiver? sender;

    public LittleRequest()
    {
    }

    public LittleRequest(string address, ILittleReceiver? sender, string? data = null)
    {
        this.address = address;
        this.sender = sender;
        this.data = data;
    }
}
