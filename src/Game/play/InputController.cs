using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Core;

namespace Game.Play;

/// <summary>
/// Reads the player's aim once a frame for the level. The pointer: a press starts an aim, holding
/// drags it, the release fires. The keyboard: the arrow keys (or the mouse wheel) start or turn an
/// aim by <see cref="fineStepDegrees"/> a step, <see cref="finerStepDegrees"/> with shift held,
/// repeating while held; space or enter fires it. A gamepad: the left stick points the aim, the
/// shoulders and the pad's arrows turn it by fine steps, A fires and B drops it.
/// </summary>
/// <remarks>
/// The aim is held as an angle, never re-derived from a device that did not move, so the line
/// stays still between changes: a fine step made during a pointer aim holds until the pointer
/// travels <see cref="PointerUnlockPixels"/> from where it was, the release fires at the held
/// angle, and the stick only turns the aim when it is pushed well out and moved past a small
/// threshold. Obeys <c>GameActions.OnInputEnableChanged</c>; switching input off drops an aim in
/// progress without firing, and a press made while input was off is never seen.
/// </remarks>
public class InputController : Component
{
    public const float PointerUnlockPixels = 12f;
    public const float KeyRepeatDelaySeconds = 0.35f;
    public const float KeyRepeatSeconds = 1f / 30f;
    public const float StickMinLength = 0.6f;
    public const float StickThresholdDegrees = 1f;

    public Camera? mainCamera;
    public CharacterController? characterController;
    public InputAimer? inputAimer;
    public bool isPressed;
    public bool inputEnable = true;
    public float fineStepDegrees = 0.5f;
    public float finerStepDegrees = 0.1f;

    private enum AimSource { Pointer, Keys, Pad }

    private AimSource _source;
    private float _angle;
    private bool _pointerLocked;
    private Vector2 _lockedAt;
    private float _repeatTimer;
    private Vector2 _aimPoint;

    /// <summary>The aim's direction in degrees anticlockwise from the world's +x, while an aim is in progress.</summary>
    public float AimAngle => _angle;

    public void OnInputEnableChanged(bool state)
    {
        inputEnable = state;
        if (state)
            return;
        inputAimer?.DisableAimTarget();
        isPressed = false;
    }

    protected override void OnCreated()
    {
        mainCamera ??= Camera.Main;
        characterController ??= Engine.FindFirst<CharacterController>();
        inputAimer ??= Engine.FindFirst<InputAimer>();
        GameActions.OnInputEnableChanged.Register(OnInputEnableChanged);
    }

    protected override void OnDestroyed() => GameActions.OnInputEnableChanged.Unregister(OnInputEnableChanged);

    protected override void OnUpdate()
    {
        if (!inputEnable)
            return;
        var input = Engine.Input;
        if (input.PointerDown)
        {
            var p = PointerWorld();
            Begin(AimSource.Pointer, AngleTowards(p), p);
            _pointerLocked = false;
        }
        else if (isPressed && _source == AimSource.Pointer)
        {
            if (input.PointerHeld)
            {
                if (_pointerLocked && Vector2.Distance(_lockedAt, input.PointerScreenPosition) > PointerUnlockPixels)
                    _pointerLocked = false;
                if (!_pointerLocked)
                {
                    var p = PointerWorld();
                    Turn(AngleTowards(p), p);
                }
            }
            else if (input.PointerUp)
            {
                // an unlocked aim fires at the release point itself, exactly as the drag showed it
                if (!_pointerLocked)
                    _aimPoint = PointerWorld();
                Fire();
                return;
            }
        }

        var step = FineStep(input);
        if (step != 0f)
        {
            if (!isPressed)
            {
                var resting = RestingAngle();
                Begin(AimSource.Keys, resting, PointAt(resting));
            }
            if (_source == AimSource.Pointer)
            {
                _pointerLocked = true;
                _lockedAt = input.PointerScreenPosition;
            }
            var angle = Normalize(_angle + step);
            Turn(angle, PointAt(angle));
        }

        var stick = input.PadStick;
        if (stick.Length() >= StickMinLength)
        {
            var stickAngle = Normalize(MathF.Atan2(stick.Y, stick.X) * (180f / MathF.PI));
            if (!isPressed)
                Begin(AimSource.Pad, stickAngle, PointAt(stickAngle));
            else if (MathF.Abs(DeltaAngle(_angle, stickAngle)) > StickThresholdDegrees)
            {
                _source = AimSource.Pad;
                Turn(stickAngle, PointAt(stickAngle));
            }
        }

        if (!isPressed)
            return;
        if (input.GetPadButtonDown(PadButtons.B))
        {
            inputAimer?.DisableAimTarget();
            characterController?.animations?.OnStopAiming();
            isPressed = false;
            return;
        }
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButtons.A))
        {
            Fire();
            return;
        }
        // the world under the line may move (platforms, portals on rails): the line follows it
        inputAimer?.SetAimTargetPosition(_aimPoint);
    }

    private void Begin(AimSource source, float angle, Vector2 point)
    {
        // the level (and its character) may have been spawned after this controller was made
        if (!EngineObject.IsAlive(characterController))
            characterController = Engine.FindFirst<CharacterController>();
        if (!EngineObject.IsAlive(inputAimer))
            inputAimer = Engine.FindFirst<InputAimer>();
        _source = source;
        _angle = angle;
        _aimPoint = point;
        _repeatTimer = KeyRepeatDelaySeconds;
        inputAimer?.EnableAimTarget();
        characterController?.OnAimBegin(point);
        isPressed = true;
    }

    private void Turn(float angle, Vector2 point)
    {
        _angle = angle;
        if (point == _aimPoint)
            return;
        _aimPoint = point;
        characterController?.OnAimUpdate(point);
    }

    private void Fire()
    {
        characterController?.OnAimEnd(_aimPoint);
        inputAimer?.DisableAimTarget();
        isPressed = false;
    }

    /// <summary>
    /// This frame's fine turn in degrees (anticlockwise positive). The up and down arrows raise
    /// and lower the aim's tip, left and right move it sideways; a held arrow repeats after a
    /// short delay; a wheel notch away from the player turns anticlockwise.
    /// </summary>
    private float FineStep(InputService input)
    {
        var fine = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? finerStepDegrees : fineStepDegrees;
        var sum = input.ScrollWheelDelta * fine;
        var rad = (isPressed ? _angle : RestingAngle()) * (MathF.PI / 180f);
        // turning anticlockwise moves the tip along (-sin, cos)
        var up = MathF.Sign(MathF.Cos(rad));
        var left = MathF.Sign(MathF.Sin(rad));
        // every control that turns the aim, each with its way round
        ReadOnlySpan<(bool Held, bool Down, float Sign)> arrows =
        [
            (input.GetKey(Key.Up), input.GetKeyDown(Key.Up), up),
            (input.GetKey(Key.Down), input.GetKeyDown(Key.Down), -up),
            (input.GetKey(Key.Left), input.GetKeyDown(Key.Left), left),
            (input.GetKey(Key.Right), input.GetKeyDown(Key.Right), -left),
            (input.GetPadButton(PadButtons.LeftShoulder), input.GetPadButtonDown(PadButtons.LeftShoulder), 1f),
            (input.GetPadButton(PadButtons.RightShoulder), input.GetPadButtonDown(PadButtons.RightShoulder), -1f),
            (input.GetPadButton(PadButtons.DPadLeft), input.GetPadButtonDown(PadButtons.DPadLeft), left),
            (input.GetPadButton(PadButtons.DPadRight), input.GetPadButtonDown(PadButtons.DPadRight), -left),
            (input.GetPadButton(PadButtons.DPadUp), input.GetPadButtonDown(PadButtons.DPadUp), up),
            (input.GetPadButton(PadButtons.DPadDown), input.GetPadButtonDown(PadButtons.DPadDown), -up),
        ];
        var anyHeld = false;
        var anyDown = false;
        foreach (var arrow in arrows)
        {
            if (!arrow.Held)
                continue;
            anyHeld = true;
            if (arrow.Down)
            {
                anyDown = true;
                sum += arrow.Sign * fine;
            }
        }
        if (anyDown)
        {
            _repeatTimer = KeyRepeatDelaySeconds;
            return sum;
        }
        if (!anyHeld)
            return sum;
        // held with no new press: repeat on real time, so a paused-then-resumed level repeats the same
        _repeatTimer -= Time.UnscaledDeltaTime;
        if (_repeatTimer > 0f)
            return sum;
        _repeatTimer += KeyRepeatSeconds;
        if (_repeatTimer <= 0f)
            _repeatTimer = KeyRepeatSeconds;
        foreach (var arrow in arrows)
        {
            if (arrow.Held)
                sum += arrow.Sign * fine;
        }
        return sum;
    }

    /// <summary>Where the arm points now: a key aim starts from it rather than jumping.</summary>
    private float RestingAngle()
    {
        var arm = characterController?.armTransform;
        return arm is null ? 0f : arm.Rotation - 90f;
    }

    private float AngleTowards(Vector2 world)
    {
        var d = world - Origin;
        return d.LengthSquared() > 0f ? Normalize(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI)) : -90f;
    }

    private Vector2 Origin => characterController is { } c ? c.ArmOrigin : Transform.Position;

    private Vector2 PointAt(float angle)
    {
        var rad = angle * (MathF.PI / 180f);
        return Origin + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 2f;
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees <= -180f)
            degrees += 360f;
        return degrees;
    }

    private static float DeltaAngle(float from, float to) => Normalize(to - from);

    private Vector2 PointerWorld()
    {
        var camera = EngineObject.IsAlive(mainCamera) ? mainCamera : Camera.Main;
        var screen = Engine.Input.PointerScreenPosition;
        return camera is not null ? camera.ScreenToWorld(screen) : screen;
    }
}
