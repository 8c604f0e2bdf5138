using Engine;
using LittleRequester;

namespace Server.Tests.Support;

/// <summary>Collects the answers it hears, with the thread each came on.</summary>
public sealed class Receiver : ILittleReceiver
{
    public List<LittleResponse> Responses { get; } = [];

    public List<int> Threads { get; } = [];

    public void OnMessageReceived(LittleResponse response)
    {
        Responses.Add(response);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}

/// <summary>A receiver that is a component, so it can be destroyed while its answer is on the way.</summary>
public sealed class ReceiverComponent : Component, ILittleReceiver
{
    public int Heard;

    public void OnMessageReceived(LittleResponse response) => Heard++;
}
