using Engine.Content;
using Game.Levels;

namespace Game.UI;

/// <summary>One entry of <see cref="ModeUnlockedFactory.panels"/>: the panel template that announces a mode.</summary>
public sealed class ModeUnlockedPanel
{
    public GameMode mode;
    public Template? panel;
}
