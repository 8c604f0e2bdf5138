using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;
using Game.Audio;

namespace Game.Props;

/// <summary>
/// A lever the player flips by shooting it: each touch turns it on or off, runs the matching action
/// list at once and turns the handle over <see cref="toggleTime"/>, during which it refuses touches.
/// The handle turns through the angles themselves, not the short way round, so a 270° sweep goes
/// the way the numbers say.
/// </summary>
public class Lever : Component
{
    public const string OnSound = "snd_lever_on";
    public const string OffSound = "snd_lever_off";

    public Transform? handleTransform;
    public Vector2 handleRotationMinMax = new(45f, -45f);
    public float toggleTime = 0.3f;
    public ActionList OnPressed = new();
    public ActionList OnUnpressed = new();
    public SpriteRenderer? renderer;
    public bool isPressed;
    public bool canBePressed;
    public float toggleSpeed;

    private SequenceHandle _turn;

    public void ToggleLever()
    {
        if (!canBePressed)
            return;
        // locked from this moment: an action below that touches the lever again finds it turning
        canBePressed = false;
        var from = isPressed ? handleRotationMinMax.Y : handleRotationMinMax.X;
        if (isPressed)
        {
            isPressed = false;
            OnUnpressed.Invoke();
            AudioController.instance?.Play(OffSound);
        }
        else
        {
            isPressed = true;
            OnPressed.Invoke();
            AudioController.instance?.Play(OnSound);
        }
        var to = isPressed ? handleRotationMinMax.Y : handleRotationMinMax.X;
        _turn = StartSequence(Turn(from, to));
    }

    protected override void OnCreated()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        canBePressed = true;
        toggleTime = PropMath.Duration(toggleTime);
        toggleSpeed = 1f / toggleTime;
        if (handleTransform is not null)
            handleTransform.LocalRotation = isPressed ? handleRotationMinMax.Y : handleRotationMinMax.X;
    }

    protected override void OnTriggerEnter(Collider2D other) => ToggleLever();

    // a lever switched off or deactivated mid-turn ends the turn at once; it must not stay locked for good
    protected override void OnDisabled()
    {
        StopSequence(_turn);
        if (!canBePressed)
        {
            canBePressed = true;
            if (handleTransform is not null)
                handleTransform.LocalRotation = isPressed ? handleRotationMinMax.Y : handleRotationMinMax.X;
        }
    }

    private IEnumerator<Wait> Turn(float from, float to)
    {
        canBePressed = false;
        var t = 0f;
        while (t < 1f)
        {
            if (handleTransform is not null)
                handleTransform.LocalRotation = from + (to - from) * t;
            yield return Wait.NextFrame;
            t += toggleSpeed * Time.DeltaTime;
        }
        if (handleTransform is not null)
            handleTransform.LocalRotation = to;
        canBePressed = true;
    }
}
