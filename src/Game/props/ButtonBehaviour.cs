using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Audio;
using Game.Core;

namespace Game.Props;

/// <summary>A one-shot push button: the first touch runs its action list and pushes it in for the rest of the level.</summary>
public class ButtonBehaviour : Component
{
    public const string PressSound = "snd_activate_button_in_level";

    public ActionList linkedAction = new();
    public Vector3 pushOffset = new(0f, -0.12f, 0f);
    public Collider2D? collider;
    public bool pressed;

    public void PressButton()
    {
        if (pressed)
            return;
        pressed = true;
        linkedAction.Invoke();
        Transform.LocalPosition += new Vector2(pushOffset.X, pushOffset.Y);
        AudioController.instance?.Play(PressSound);
        if (collider is not null)
            collider.Enabled = false;
        GameActions.OnButtonPushed?.Invoke();
    }

    protected override void OnCreated() => collider ??= GetComponent<Collider2D>();

    protected override void OnTriggerEnter(Collider2D other) => PressButton();
}
