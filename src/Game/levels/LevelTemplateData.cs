using Engine;
using Engine.Rendering;
using Game.Core;
using Game.Play;

namespace Game.Levels;

/// <summary>
/// The component at the root of every level template. When the level is created it finds the
/// player's character and the camera fitter among the level's objects (adding a fitter to the
/// level's camera, or creating the camera template "Cameras/MainCamera" under the level when there
/// is no camera), takes the level's bullet type from the character (and gives a grenade thrower the level's size, which sets his throw's force) and sizes the camera for
/// <see cref="levelSize"/>.
/// </summary>
public sealed class LevelTemplateData : Component
{
    public const string CAMERA_TEMPLATE_PATH = "Cameras/MainCamera";

    public BulletType bulletType;
    public LevelSize levelSize;
    public FitCameraWidth? cameraFitter;
    public GameObject? playerObject;

    protected override void OnCreated()
    {
        if (playerObject is null)
            playerObject = GetComponentInChildren<CharacterController>(includeInactive: true)?.GameObject
                ?? GetComponentInChildren<CharacterWithGrenadeController>(includeInactive: true)?.GameObject;
        if (cameraFitter is null)
            cameraFitter = FindOrMakeCameraFitter();

        if (playerObject is null)
            Log.Warning("[LevelTemplateData] " + GameObject.Name + ": no player object is assigned in the level's data component");
        else if (playerObject.GetComponent<CharacterController>() is { } character)
            bulletType = character.bulletType;
        else if (playerObject.GetComponent<CharacterWithGrenadeController>() is { } thrower)
        {
            bulletType = thrower.bulletType;
            thrower.levelSize = levelSize;
        }

        cameraFitter?.CalculateCameraSize(levelSize);
    }

    private FitCameraWidth? FindOrMakeCameraFitter()
    {
        if (GetComponentInChildren<FitCameraWidth>(includeInactive: true) is { } fitter)
            return fitter;
        if (GetComponentInChildren<Camera>(includeInactive: true) is { } camera)
            return camera.GameObject.AddComponent<FitCameraWidth>();

        var cameraObject = Engine.Resources.Instantiate(CAMERA_TEMPLATE_PATH, Transform);
        if (cameraObject is null)
            return null;
        if (cameraObject.GetComponentInChildren<FitCameraWidth>(includeInactive: true) is { } madeFitter)
            return madeFitter;
        return cameraObject.GetComponentInChildren<Camera>(includeInactive: true)?.GameObject.AddComponent<FitCameraWidth>();
    }
}
