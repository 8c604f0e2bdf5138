namespace Engine.MonoGame;

/// <summary>
/// What drawing one frame took: draw calls (world and UI), triangles, items, the CPU time spent
/// building and submitting it (and the part of that spent inside the graphics driver's draw
/// calls), and the bytes the drawing thread allocated meanwhile.
/// </summary>
public readonly record struct RenderStats(
    int DrawCalls,
    int WorldDrawCalls,
    int UiDrawCalls,
    int Triangles,
    int WorldItems,
    int WorldItemsCulled,
    int UiItems,
    double DrawMilliseconds,
    double SubmitMilliseconds,
    long AllocatedBytes);
