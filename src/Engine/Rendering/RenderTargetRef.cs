namespace Engine.Rendering;

/// <summary>
/// An off-screen picture that a camera renders into and a UI image can show. The desktop
/// backend owns the pixels; the engine only knows its size and a key.
/// </summary>
public sealed class RenderTargetRef
{
    public RenderTargetRef(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Backend data (the GPU texture), set by the renderer on first use.</summary>
    public object? BackendHandle { get; set; }
}
