using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (the scroll
/// view's own rect when not set) along the enabled axes. After a release the content glides on
/// with the speed it had (<see cref="Inertia"/>), slowing by the factor
/// <see cref="DecelerationRate"/> per second. At the ends, <see cref="MovementType"/> decides:
/// clamped stops there, elastic lets the content be pulled past an end against a resistance
/// that grows with the distance and springs it back in about <see cref="Elasticity"/> seconds,
/// unrestricted lets it go. Buttons inside still click on a tap; a drag goes to the scroll view.
/// The mouse wheel over the view moves the content by <see cref="ScrollSensitivity"/> per notch
/// (along the vertical axis, or the horizontal one when that is the only one), stopping at the
/// ends whatever the movement type.
/// <para>
/// The normalised position is 0…1 per axis: horizontally 0 shows the left end of the content,
/// vertically 0 shows the bottom end and 1 the top. Scrolling runs in real time, so a paused
/// game still scrolls.
/// </para>
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    public RectTransform? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public ScrollMovementType MovementType = ScrollMovementType.Elastic;

    /// <summary>Seconds, roughly, that an elastic overshoot takes to settle back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The share of its speed that gliding content keeps after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>View units the content moves per notch of the mouse wheel.</summary>
    public float ScrollSensitivity = 120f;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private UiRect _prevViewBounds;
    private UiRect _prevContentBounds;
    private UiRect _viewBounds;
    private UiRect _contentBounds;

    /// <summary>Runs with the normalised position whenever the content or the view moved or changed size.</summary>
    public ActionList<Vector2> OnValueChanged { get; set; } = new();

    /// <summary>Content units per second, in the content's parent space.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Stops any gliding at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
            return;
        UpdateBounds();
        _pointerStartLocal = CursorInContentParent(eventData.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !IsActiveAndEnabled)
            return;
        var cursor = CursorInContentParent(eventData.Position);
        UpdateBounds();
        var position = _contentStartPosition + (cursor - _pointerStartLocal);
        var offset = CalculateOffset(ContentDeltaToView(position - Content.AnchoredPosition));
        position += ViewDeltaToContent(offset);
        if (MovementType == ScrollMovementType.Elastic)
        {
            // pulled past an end: give way less the further it goes
            var rubber = new Vector2(
                offset.X != 0f ? RubberDelta(offset.X, _viewBounds.Width) : 0f,
                offset.Y != 0f ? RubberDelta(offset.Y, _viewBounds.Height) : 0f);
            position -= ViewDeltaToContent(rubber);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled || _dragging)
            return;
        var notches = eventData.ScrollDelta.Y != 0f ? eventData.ScrollDelta.Y : eventData.ScrollDelta.X;
        if (notches == 0f)
            return;
        // turning the wheel away from the player shows what lies above (or, sideways, to the left)
        var step = notches * ScrollSensitivity;
        var viewDelta = Vertical ? new Vector2(0f, -step) : Horizontal ? new Vector2(step, 0f) : Vector2.Zero;
        if (viewDelta == Vector2.Zero)
            return;
        _velocity = Vector2.Zero;
        UpdateBounds();
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            // a wheel never pulls past an end: what would overshoot stops at the end instead
            viewDelta += CalculateOffset(viewDelta);
        }
        SetContentAnchoredPosition(Content.AnchoredPosition + ViewDeltaToContent(viewDelta));
    }

    protected internal override void OnDisabled()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null || Content.GameObject.IsDestroyed)
            return;
        var dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var offsetInContent = ViewDeltaToContent(offset);
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Axis2.Get(offsetInContent, axis);
                var speed = Axis2.Get(_velocity, axis);
                var p = Axis2.Get(position, axis);
                if (MovementType == ScrollMovementType.Elastic && Axis2.Get(offset, axis) != 0f)
                {
                    p = SmoothDamp(p, p + off, ref speed, MathF.Max(1e-4f, Elasticity), dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    p += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                _velocity = Axis2.With(_velocity, axis, speed);
                position = Axis2.With(position, axis, p);
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                UpdateBounds();
                position += ViewDeltaToContent(CalculateOffset(ContentDeltaToView(position - Content.AnchoredPosition)));
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Axis2.Get(_contentBounds.Size, axis);
        var viewSize = Axis2.Get(_viewBounds.Size, axis);
        var viewMin = Axis2.Get(_viewBounds.Min, axis);
        var contentMin = Axis2.Get(_contentBounds.Min, axis);
        if (contentSize <= viewSize + 1e-4f)
            return viewMin > contentMin + 1e-4f ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
            return;
        UpdateBounds();
        var hidden = Axis2.Get(_contentBounds.Size, axis) - Axis2.Get(_viewBounds.Size, axis);
        var targetMin = Axis2.Get(_viewBounds.Min, axis) - value * hidden;
        var delta = targetMin - Axis2.Get(_contentBounds.Min, axis);
        if (MathF.Abs(delta) <= 0.01f)
            return;
        Content.AnchoredPosition += ViewDeltaToContent(Axis2.With(Vector2.Zero, axis, delta));
        _velocity = Axis2.With(_velocity, axis, 0f);
        UpdateBounds();
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal)
            position.X = content.AnchoredPosition.X;
        if (!Vertical)
            position.Y = content.AnchoredPosition.Y;
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The view's rect and the content's bounds, both in the view's local space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        view.EnsureLayout();
        _viewBounds = view.RawRect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        if (!Content.IsChildOf(view.Root))
            Content.EnsureLayout();
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.CornersOf(Content.RawRect, Content.LocalToWorld, corners);
        for (var i = 0; i < 4; i++)
            corners[i] = view.InverseTransformPoint(corners[i]);
        var bounds = UiRect.Bounds(corners);

        // content smaller than the view behaves as if it filled it, anchored by its pivot
        var size = bounds.Size;
        var center = bounds.Center;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new UiRect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content must move (in view space) to sit back inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
            return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.Right - max.X;
            var minOffset = _viewBounds.Left - min.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.Top - max.Y;
            var minOffset = _viewBounds.Bottom - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    private Vector2 CursorInContentParent(Vector2 screen)
    {
        var parent = Content!.Parent;
        return parent is null ? screen : parent.InverseTransformPoint(screen);
    }

    private Vector2 ViewDeltaToContent(Vector2 viewDelta)
    {
        var parent = Content!.Parent;
        var world = ViewRect.TransformVector(viewDelta);
        return parent is null ? world : parent.InverseTransformVector(world);
    }

    private Vector2 ContentDeltaToView(Vector2 contentDelta)
    {
        var parent = Content!.Parent;
        var world = parent is null ? contentDelta : parent.TransformVector(contentDelta);
        return ViewRect.InverseTransformVector(world);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/> (the usual game-maths smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
