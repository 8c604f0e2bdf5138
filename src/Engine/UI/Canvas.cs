using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a drawn UI tree. A canvas with no canvas above it is a screen canvas: it covers
/// the whole screen, drawn over the world, and its size and scale follow the screen (through a
/// <see cref="CanvasScaler"/> on the same object). Screen canvases draw in increasing
/// <see cref="SortOrder"/> (the loading screen sits at the top with a high order; ties keep the
/// order in which the canvases were enabled), and the pointer tries them the other way round.
/// A canvas inside another one draws as part of it, unless <see cref="OverrideSorting"/> gives it
/// its own place in the order. Disabling the component hides its whole tree and takes it out of
/// pointer routing.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>For a canvas inside another: draw at <see cref="SortOrder"/> instead of in the parent's order.</summary>
    public bool OverrideSorting;

    // what the layout last placed this canvas with, when it is a screen canvas
    internal float _appliedScale;
    internal Vector2 _appliedSize;
    internal long _enableSequence;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The screen canvas this one belongs to (itself when it is one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                    root = c;
            }
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit (that of the screen canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            root.RectTransform.EnsureLayout();
            return root._appliedScale > 0f ? root._appliedScale : 1f;
        }
    }

    /// <summary>The screen canvas's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var root = RootCanvas;
            root.RectTransform.EnsureLayout();
            return root._appliedSize;
        }
    }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform (create the object with GameObject.CreateUi).");

    /// <summary>Lays out every canvas of the ambient engine that changed since its last layout.</summary>
    public static void ForceUpdateCanvases() => EngineContext.RequireCurrent().Ui.UpdateLayout();

    internal void SetScreenPlacement(float scaleFactor, Vector2 size)
    {
        _appliedScale = scaleFactor;
        _appliedSize = size;
    }

    // renderers under a canvas belong to the UI; the world's cached answers must hear of canvases coming and going
    protected internal override void OnCreated() => Engine.Rendering.CanvasesChanged();

    protected internal override void OnDestroyed() => Engine.Rendering.CanvasesChanged();

    protected internal override void OnEnabled() => Engine.Ui.RegisterCanvas(this);

    protected internal override void OnDisabled() => Engine.Ui.UnregisterCanvas(this);
}
