namespace Engine.UI;

/// <summary>
/// One laid-out line of a text: its box in the element's local space (left, top, width, height;
/// y up) and its runs, <see cref="RunCount"/> entries of <see cref="Text.Runs"/> from <see cref="FirstRun"/>.
/// </summary>
public readonly record struct TextLine(float Left, float Top, float Width, float Height, int FirstRun, int RunCount);
