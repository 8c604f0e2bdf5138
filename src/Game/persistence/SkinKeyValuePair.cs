namespace Game.Persistence;

/// <summary>One worn skin part: its part type and the skin's id.</summary>
public sealed class SkinKeyValuePair
{
    public SkinPartType type;
    public string name = string.Empty;
}
