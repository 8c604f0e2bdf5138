namespace Game.Editor;

/// <summary>
/// One numeric setting a designer may give a placed piece: the field <see cref="Field"/> of its
/// component <see cref="Component"/>, written into the piece's template overrides. Values are kept
/// within <see cref="Min"/> to <see cref="Max"/>, on whole numbers where the field is an int; a
/// value equal to <see cref="Default"/> (the template's own) writes nothing.
/// </summary>
public sealed record PieceSetting(string Component, string Field, float Min, float Max, float Step, float Default, bool Whole = false)
{
    /// <summary>An on/off setting (a bool field): 0 or 1 here, false or true in the document.</summary>
    public static PieceSetting Flag(string component, string field, bool byDefault) =>
        new(component, field, 0f, 1f, 1f, byDefault ? 1f : 0f, Whole: true) { IsFlag = true };

    public bool IsFlag { get; private init; }

    /// <summary>A setting that names one of a few templates: the value is the index into <see cref="Options"/>, written as the name.</summary>
    public static PieceSetting Choice(string component, string field, string[] options) =>
        new(component, field, 0f, options.Length - 1, 1f, 0f, Whole: true) { Options = options };

    public string[]? Options { get; private init; }

    public string Key => Component + "." + Field;

    /// <summary>The value the setting takes for <paramref name="value"/>: clamped into range, rounded where whole.</summary>
    public float Bound(float value)
    {
        var v = Math.Clamp(value, Min, Max);
        return Whole ? MathF.Round(v) : v;
    }

    // compared as the float the field will hold, so a document's 0.1 meets a bound of 0.1f
    public bool Accepts(double value) =>
        double.IsFinite(value) && (float)value >= Min && (float)value <= Max && (!Whole || value == Math.Round(value));
}
