namespace Engine.Rendering;

/// <summary>One renderer in a camera's sorted draw list.</summary>
public readonly record struct DrawItem(Renderer Renderer, int LayerIndex, int Order, int Sequence);
