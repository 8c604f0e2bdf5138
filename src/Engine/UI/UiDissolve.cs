namespace Engine.UI;

/// <summary>
/// Dissolves the graphic of its object away through noise: at <see cref="Amount"/> 0 the graphic
/// is drawn whole, at 1 it is gone, and in between the pixels whose noise value lies below the
/// amount are dropped, with a band of <see cref="EdgeWidth"/> (a fraction of the noise range) in
/// <see cref="EdgeColor"/> along the dissolving edge. The model ends here; the backend draws it.
/// </summary>
public sealed class UiDissolve : Component
{
    public float Amount;

    public Color EdgeColor = new(1f, 0.6f, 0.1f, 1f);

    public float EdgeWidth = 0.05f;

    /// <summary>Noise cells across the graphic's width.</summary>
    public float NoiseScale = 8f;

    /// <summary>Picks one noise pattern of many, so that two dissolving pictures differ.</summary>
    public int Seed;

    /// <summary><see cref="Amount"/> limited to 0…1.</summary>
    public float ClampedAmount => Mathf.Clamp01(Amount);
}
