namespace Engine.UI;

/// <summary>
/// A component whose settings feed the layout. Settings are plain fields (templates and clones
/// write them directly), so the layout cannot be told about a write; instead each such component
/// keeps a copy of what it last laid out with and reports when the live values differ.
/// </summary>
internal interface ILayoutTracked
{
    /// <summary>Compares the live settings with the kept copy, refreshes the copy, and says whether they differed.</summary>
    bool RefreshLayoutSnapshot();
}
