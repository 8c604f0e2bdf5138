using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// Sits on a panel's character camera and shows the player's wizard, in the skins he wears, in a
/// UI picture: the camera draws into a picture of its own, shown by <see cref="view"/>, and follows
/// the wizard of the level (the dressed character that is not part of a UI). The win panel detaches
/// its camera into the world, so this goes with the panel: once the picture is gone, so is the camera.
/// </summary>
public sealed class CharacterRenderView : Component
{
    public RawImage? view;
    public int width = 260;
    public int height = 340;

    /// <summary>Where the camera looks, from the wizard's feet.</summary>
    public Vector2 offset = new(0f, 1.3f);

    private Camera? _camera;
    private CharacterSkin? _character;

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
            return;
        var picture = new RenderTargetRef(Math.Max(1, width), Math.Max(1, height));
        _camera.TargetTexture = picture;
        if (view is not null)
            view.Texture = picture;
    }

    protected override void OnStart() => Follow();

    protected override void OnLateUpdate()
    {
        if (!EngineObject.IsAlive(view))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Follow();
    }

    private void Follow()
    {
        if (!EngineObject.IsAlive(_character))
            _character = FindCharacter();
        if (_character is not null)
            Transform.Position = _character.Transform.Position + offset;
    }

    private CharacterSkin? FindCharacter()
    {
        foreach (var skin in Engine.FindAll<CharacterSkin>())
        {
            if (skin.GameObject.RectTransform is null)
                return skin;
        }
        return null;
    }
}
