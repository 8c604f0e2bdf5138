using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Core;

namespace Game.Play;

/// <summary>
/// The pointer in a grenade level: a press anchors the throw 1.2 units below the character, wherever
/// the finger went down; the drag from there to the finger, at most <see cref="inputSize"/> long, is
/// the throw; the release throws. Switching input off drops an aim in progress.
/// </summary>
public class GrenadeThrowingInputController : Component
{
    public const float inputSize = 8f;

    public static readonly Vector2 PressBelowCharacter = new(0f, 1.2f);

    public Camera? mainCamera;
    public CharacterWithGrenadeController? characterController;
    public Vector2 pressPosition;
    public bool isPressed;
    public bool inputEnable = true;

    public void OnInputEnableChanged(bool state)
    {
        inputEnable = state;
        if (!state)
            isPressed = false;
    }

    /// <summary>The drag from the press point to <paramref name="pointerWorld"/>, clamped to <see cref="inputSize"/>.</summary>
    public Vector2 GetInputOffset(Vector2 pointerWorld) => Clamp(pointerWorld - pressPosition);

    public static Vector2 Clamp(Vector2 offset)
    {
        var length = offset.Length();
        return length > inputSize ? offset / length * inputSize : offset;
    }

    protected override void OnCreated()
    {
        mainCamera ??= Camera.Main;
        characterController ??= GetComponent<CharacterWithGrenadeController>();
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
            pressPosition = Transform.Position - PressBelowCharacter;
            isPressed = true;
            characterController?.OnAimBegin(GetInputOffset(PointerWorld()));
        }
        else if (isPressed)
        {
            if (input.PointerHeld)
                characterController?.OnAimUpdate(GetInputOffset(PointerWorld()));
            else if (input.PointerUp)
            {
                characterController?.OnAimEnd(GetInputOffset(PointerWorld()));
                isPressed = false;
            }
        }
    }

    private Vector2 PointerWorld()
    {
        if (!EngineObject.IsAlive(mainCamera))
            mainCamera = Camera.Main;
        var screen = Engine.Input.PointerScreenPosition;
        return mainCamera is not null ? mainCamera.ScreenToWorld(screen) : screen;
    }
}
