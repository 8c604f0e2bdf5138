using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;
using Game.Audio;

namespace Game.Props;

/// <summary>
/// A button that springs back: a touch runs <see cref="OnPressed"/> and pushes it in; its indicator
/// sweeps from the rest angle to the end angle over <see cref="timeToUnpress"/>, then
/// <see cref="OnUnpressed"/> runs and the indicator returns over <see cref="unpressAnimationTime"/>,
/// after which the button comes out and can be pressed again. The indicator turns through the
/// angles themselves, the long way round when the numbers say so.
/// </summary>
public class TimedButton : Component
{
    public float timeToUnpress = 2f;
    public float unpressAnimationTime = 0.5f;
    public Transform? pushTransform;
    public Vector3 pressedOffset = new(0f, -0.12f, 0f);
    public Transform? arrowTransform;
    public Vector2 arrowRotationMinMax = new(0f, -360f);
    public ActionList OnPressed = new();
    public ActionList OnUnpressed = new();
    public SpriteRenderer? renderer;
    public bool isPressed;
    public float arrowStartRotation;
    public float arrowEndRotation;

    private SequenceHandle _springBack;

    public void PressButton()
    {
        if (isPressed)
            return;
        isPressed = true;
        OnPressed.Invoke();
        Move(pushTransform, pressedOffset);
        AudioController.instance?.Play(ButtonBehaviour.PressSound);
        _springBack = StartSequence(SpringBack());
    }

    protected override void OnCreated()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        timeToUnpress = PropMath.Duration(timeToUnpress);
        unpressAnimationTime = PropMath.Duration(unpressAnimationTime);
        arrowStartRotation = arrowRotationMinMax.X;
        arrowEndRotation = arrowRotationMinMax.Y;
        SetArrow(arrowStartRotation);
    }

    protected override void OnTriggerEnter(Collider2D other) => PressButton();

    // switched off or deactivated while pressed, the wait ends: come back out ready
    protected override void OnDisabled()
    {
        StopSequence(_springBack);
        if (!isPressed)
            return;
        Move(pushTransform, -pressedOffset);
        SetArrow(arrowStartRotation);
        isPressed = false;
    }

    private IEnumerator<Wait> SpringBack()
    {
        var t = 0f;
        while (t <= timeToUnpress)
        {
            SetArrow(Mathf.LerpUnclamped(arrowStartRotation, arrowEndRotation, t / timeToUnpress));
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }
        OnUnpressed.Invoke();
        t = 0f;
        while (t <= unpressAnimationTime)
        {
            SetArrow(Mathf.LerpUnclamped(arrowEndRotation, arrowStartRotation, t / unpressAnimationTime));
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }
        Move(pushTransform, -pressedOffset);
        SetArrow(arrowStartRotation);
        isPressed = false;
    }

    private void SetArrow(float degrees)
    {
        if (arrowTransform is not null)
            arrowTransform.LocalRotation = degrees;
    }

    private static void Move(Transform? t, Vector3 offset)
    {
        if (t is not null)
            t.LocalPosition += new Vector2(offset.X, offset.Y);
    }
}
