namespace Engine.UI;

/// <summary>
/// A piece of one laid-out line drawn at one font size: its characters, its left edge and the
/// top of its line box in the text element's local space (y up), its width and its line height.
/// Pieces of one line share their bottom edge, so a larger piece rises above the smaller ones.
/// </summary>
public readonly record struct TextRun(string Text, float X, float Top, float Width, float FontSize, float LineHeight);
