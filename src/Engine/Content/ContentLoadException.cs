namespace Engine.Content;

/// <summary>
/// A content file that cannot be used: the file (relative to the content root), where in it
/// (a JSON path such as <c>$.children[2].components[0].speed</c>) and why.
/// </summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string file, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}: {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Reason { get; }
}
