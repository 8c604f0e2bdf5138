namespace Game.Persistence;

/// <summary>What reading a saved file found.</summary>
public enum FileReadStatus
{
    /// <summary>The file was read and understood.</summary>
    Loaded,

    /// <summary>There is no such file (a first start).</summary>
    Missing,

    /// <summary>The file could not be understood; its backup could and now stands in its place.</summary>
    RestoredFromBackup,

    /// <summary>Neither the file nor its backup could be understood; both were kept aside.</summary>
    Unreadable,
}
