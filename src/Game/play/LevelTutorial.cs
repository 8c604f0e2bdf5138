using Engine;
using Engine.Content;

namespace Game.Play;

/// <summary>
/// A tutorial that a level document names for itself, on the level's root: the level controller
/// shows it on every attempt at that level when its own list has no entry for the level. It lets
/// the level that brings a thing in (the first with a hostage) carry the tutorial about it, wherever
/// that level stands in the worlds.
/// </summary>
public class LevelTutorial : Component
{
    /// <summary>A tutorial template; its root destroys itself when the player is done with it.</summary>
    public Template? tutorialObject;
}
