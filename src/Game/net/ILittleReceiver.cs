namespace LittleRequester;

/// <summary>
/// Hears the answers of the requester, always on the game's main thread. A receiver that is a
/// component destroyed before its answer arrives is not called.
/// </summary>
public interface ILittleReceiver
{
    void OnMessageReceived(LittleResponse response);
}
