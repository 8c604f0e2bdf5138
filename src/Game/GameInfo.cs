namespace Game;

/// <summary>Identity of the game, shared by the executable and the tools.</summary>
public static class GameInfo
{
    public const string Title = "Ricochet Wizard";

    /// <summary>Folder name of the player's data on every platform.</summary>
    public const string DataFolderName = "ricochet-wizard";
}
