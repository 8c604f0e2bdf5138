namespace Game.Editor;

/// <summary>
/// One numeric setting a designer may give a placed piece: the field <see cref="Field"/> of its
/// component <see cref="Component"/>, written into the piece's template overrides. Values are kept
/// within <see cref="Min"/> to <see cref="Max"/>, on whole numbers where the field is an int; a
/// value equal to <see cref="Default"/> (the template's own) writes nothing.
/// </summary>
public sealed record PieceSetting(string Component, string Field, float Min, float Max, float Step, float Default, bool Whole = false)
{
    public string Key => Component + "." + Field;

    /// <summary>The value the setting takes for <paramref name="value"/>: clamped into range, rounded where whole.</summary>
    public float Bound(float value)
    {
        var v = Math.Clamp(value, Min, Max);
        return Whole ? MathF.Round(v) : v;
    }

    public bool Accepts(double value) =>
        double.IsFinite(value) && value >= Min && value <= Max && (!Whole || value == Math.Round(value));
}
