using Engine.Tweens;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Drawing order: sorting layer (see
/// <see cref="SortingLayers"/>), then <see cref="SortingOrder"/>, then the order in which the
/// renderers were enabled. Only enabled renderers on active objects are drawn.
/// </summary>
public abstract class Renderer : Component, ITweenColorTarget
{
    public string SortingLayer = SortingLayers.DefaultName;
    public int SortingOrder;
    public Color Color = Color.White;

    internal int _drawSequence;

    Color ITweenColorTarget.TweenColor
    {
        get => Color;
        set => Color = value;
    }

    protected internal override void OnEnabled() => Engine.Rendering.Register(this);

    protected internal override void OnDisabled() => Engine.Rendering.Unregister(this);
}
