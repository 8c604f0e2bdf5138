/*
 * Chooses, once at start, how an element is scaled, from the screen's aspect and the reference
 * aspect of a CanvasScaler found among its parents. OnStart drives the whole path: Classify turns
 * the two aspects into a ScreenSize, and Configure copies the matching set of public fields onto a
 * newly added CustomElementScaler. The fields must hold their final values before OnStart runs,
 * since nothing here reads them afterwards. Without a CanvasScaler, no scaler is added and this
 * component stays in place.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Picks the bounds of a <see cref="CustomElementScaler"/> by the screen's shape (thick: narrower
/// than the reference, thin: wider, normal: within the tolerance), adds that scaler to the element
/// when it first becomes active and removes itself. On a normal screen the added scaler keeps the
/// element's size.
/// </summary>
public sealed class CustomElementScalerThickAndThin : Component
{
    /// <summary>
    /// Largest aspect difference still counted as normal; its sign is ignored. With a 1080 by 1920
    /// reference (0.5625), 0.562 is normal and 0.56 is thick.
    /// </summary>
    public float sensitivyDetectionScreenSize = 0.001f;
    public ResizeMode resizeMode = ResizeMode.ResizeSmaller;

    public Vector2 minThickScale = new(0.3f, 0.3f);
    public Vector2 maxThickScale = new(1f, 1f);
    public Vector2 multiplierThickScale = new(1f, 1f);
    public bool ignoreThickMinScale;
    public bool ignoreThickMaxScale;

    public Vector2 minThinScale = new(0.3f, 0.3f);
    public Vector2 maxThinScale = new(1f, 1f);
    public Vector2 multiplierThinScale = new(1f, 1f);
    public bool ignoreThinMinScale;
    public bool ignoreThinMaxScale;

    protected override void OnStart()
    {
        var scaler = GetComponentInParent<CanvasScaler>(includeInactive: true);
        if (scaler is null)
        {
            Log.Error("CustomElementScalerThickAndThin need CanvasScaler to work");
            return;
        }
        var reference = scaler.ReferenceResolution.X / scaler.ReferenceResolution.Y;
        var size = Classify(Engine.Screen.Aspect, reference, sensitivyDetectionScreenSize);
        Configure(GameObject.AddComponent<CustomElementScaler>(), size);
        GameObject.Destroy(this);
    }

    public static ScreenSize Classify(float current, float reference, float sensitivity)
    {
        var d = MathF.Abs(current - reference);
        var tolerance = MathF.Abs(sensitivity);
        // The approximate test keeps a difference that rounding pushes just past the tolerance on
        // the normal side.
        if (d <= tolerance || Mathf.Approximately(d, tolerance))
            return ScreenSize.Normal;
        if (current < reference)
            return ScreenSize.Thick;
        // A NaN aspect, as from a 0 by 0 reference, fails both ordering tests and so ends as
        // Normal.
        return reference < current ? ScreenSize.Thin : ScreenSize.Normal;
    }

    private void Configure(CustomElementScaler target, ScreenSize size)
    {
        switch (size)
        {
            case ScreenSize.Thin:
                target.minScale = minThinScale;
                target.maxScale = maxThinScale;
                target.multiplierScale = multiplierThinScale;
                target.ignoreMinScale = ignoreThinMinScale;
                target.ignoreMaxScale = ignoreThinMaxScale;
                // Thin inverts for ResizeSmaller, thick for ResizeBigger, so a given mode inverts
                // on just one of the two shapes.
                target.inverseScale = resizeMode == ResizeMode.ResizeSmaller;
                break;
            case ScreenSize.Thick:
                target.minScale = minThickScale;
                target.maxScale = maxThickScale;
                target.multiplierScale = multiplierThickScale;
                target.ignoreMinScale = ignoreThickMinScale;
                target.ignoreMaxScale = ignoreThickMaxScale;
                target.inverseScale = resizeMode == ResizeMode.ResizeBigger;
                break;
            default:
                // Equal bounds pin the scale to its current value, which holds only while both
                // ignore flags are false.
                target.minScale = Transform.LocalScale;
                target.maxScale = Transform.LocalScale;
                target.multiplierScale = Vector2.One;
                target.ignoreMinScale = false;
                target.ignoreMaxScale = false;
                target.inverseScale = false;
                break;
        }
    }
}
