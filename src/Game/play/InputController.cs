using Engine;
using Engine.Rendering;
using Game.Core;

namespace Game.Play;

/// <summary>
/// Reads the pointer once a frame for the level: a press starts an aim, holding drags it, the
/// release fires. Obeys <c>GameActions.OnInputEnableChanged</c>; switching input off drops an aim
/// in progress without firing, and a press made while input was off is never seen.
/// </summary>
public class InputController : Component
{
    public Camera? mainCamera;
    public CharacterController? characterController;
    public InputAimer? inputAimer;
    public bool isPressed;
    public bool inputEnable = true;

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
            // the level (and its character) may have been spawned after this controller was made
            if (!EngineObject.IsAlive(characterController))
                characterController = Engine.FindFirst<CharacterController>();
            if (!EngineObject.IsAlive(inputAimer))
                inputAimer = Engine.FindFirst<InputAimer>();
            var p = PointerWorld();
            inputAimer?.EnableAimTarget();
            characterController?.OnAimBegin(p);
            inputAimer?.SetAimTargetPosition(p);
            isPressed = true;
        }
        else if (isPressed)
        {
            if (input.PointerHeld)
            {
                var p = PointerWorld();
                characterController?.OnAimUpdate(p);
                inputAimer?.SetAimTargetPosition(p);
            }
            else if (input.PointerUp)
            {
                characterController?.OnAimEnd(PointerWorld());
                inputAimer?.DisableAimTarget();
                isPressed = false;
            }
        }
    }

    private System.Numerics.Vector2 PointerWorld()
    {
        var camera = EngineObject.IsAlive(mainCamera) ? mainCamera : Camera.Main;
        var screen = Engine.Input.PointerScreenPosition;
        return camera is not null ? camera.ScreenToWorld(screen) : screen;
    }
}
