namespace Desktop.Tests.Support;

/// <summary>An axis-aligned rect on a screen, y down.</summary>
internal readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float CentreX => X + (Width / 2);

    public float CentreY => Y + (Height / 2);

    public ScreenRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <summary>The middle part of the rect, <paramref name="fraction"/> of its width and height.</summary>
    public ScreenRect Middle(float fraction) =>
        new(CentreX - (Width * fraction / 2), CentreY - (Height * fraction / 2), Width * fraction, Height * fraction);

    /// <summary>A column between two fractions of the width, over the middle 60 % of the height: beside a centred icon.</summary>
    public ScreenRect Column(float from, float to) => new(X + (Width * from), Y + (Height * 0.2f), Width * (to - from), Height * 0.6f);

    public override string ToString() => $"({X:F0}, {Y:F0}, {Width:F0} × {Height:F0})";
}
