namespace Game.Editor;

/// <summary>
/// One entry of a switch's action list as the editor holds it: on the switch's list
/// <see cref="List"/>, run <see cref="Operation"/> of <see cref="Component"/> on the piece named
/// <see cref="Target"/>, with an optional fixed argument (a number or true/false).
/// </summary>
public sealed record EditorWire(string List, string Target, string Component, string Operation, string? Argument = null);
