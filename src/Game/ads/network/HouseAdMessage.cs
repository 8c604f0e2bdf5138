namespace Game.Ads.Network;

/// <summary>A house advertisement's text: the translation keys of its label and of its message.</summary>
public sealed class HouseAdMessage
{
    public string label = "";
    public string text = "";
}
