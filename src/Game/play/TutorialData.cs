using Engine.Content;
using Game.Levels;

namespace Game.Play;

/// <summary>
/// Which tutorial belongs to which level: the level controller shows <see cref="tutorialObject"/>
/// on every attempt at the level of <see cref="gameMode"/> with these world and in-world numbers.
/// </summary>
public class TutorialData
{
    public GameMode gameMode = GameMode.Standard;
    public int worldId;

    /// <summary>Number of the level within its world, from 1.</summary>
    public int levelId;

    /// <summary>A tutorial template; its root destroys itself when the player is done with it.</summary>
    public Template? tutorialObject;
}
