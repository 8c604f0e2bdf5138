namespace Game.Persistence;

/// <summary>The points of a <see cref="SafeTextFile"/> write, in order; tools and tests inject faults at them.</summary>
public enum SaveWriteStep
{
    /// <summary>Half of the new text is in the temporary file.</summary>
    TempPartlyWritten,

    /// <summary>All of the new text is in the temporary file, not yet forced to disk.</summary>
    TempWritten,

    /// <summary>The temporary file is on disk and closed.</summary>
    TempFlushed,

    /// <summary>The old file is about to be swapped for the new one.</summary>
    BeforeReplace,
}
