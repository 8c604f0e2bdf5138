using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Sequences;
using Engine.Tweens;
using Engine.UI;
using Game.Localization;

namespace Game.UI;

/// <summary>
/// What a panel shows when the player cannot pay for a button: the button shakes and a line pops in
/// with the balance against the price, hiding again after <see cref="REFUSAL_SECONDS"/> real seconds.
/// The panel owns one and its timer runs as the panel's sequence, so it ends with the panel.
/// </summary>
public sealed class RefusalFeedback
{
    public const float REFUSAL_SECONDS = 2.5f;
    public const float SHAKE_SECONDS = 0.4f;
    public const float SHAKE_DEGREES = 7f;

    private readonly Component _owner;
    private Transform? _shaken;
    private SequenceHandle _timer;

    public RefusalFeedback(Component owner) => _owner = owner;

    /// <summary>
    /// Shakes <paramref name="buttonObject"/> and shows <paramref name="message"/> with the text under
    /// <paramref name="key"/> filled with the balance and the price; a second refusal starts both again.
    /// </summary>
    public void Show(GameObject? message, Text? text, GameObject? buttonObject, string key, int balance, int price)
    {
        if (text is not null)
        {
            var format = LanguageController.instance?.GetString(key) ?? "";
            text.Content = string.Format(CultureInfo.InvariantCulture, format, balance, price);
        }
        if (EngineObject.IsAlive(message))
        {
            message!.SetActive(true);
            message.Transform.LocalScale = Vector2.One;
            _owner.Engine.Tweens.Cancel(message);
            _owner.Engine.Tweens.Value(message, 0.85f, 1f, 0.25f, v => message.Transform.LocalScale = new Vector2(v, v))
                .SetEase(Ease.OutBack).SetUnscaled();
        }
        _owner.StopSequence(_timer);
        _timer = _owner.StartSequence(Hide(message));

        if (_shaken is not null)
        {
            _owner.Engine.Tweens.Cancel(_shaken.GameObject);
            _shaken.LocalRotation = 0f;
        }
        if (!EngineObject.IsAlive(buttonObject))
            return;
        var shaken = buttonObject!.Transform;
        _shaken = shaken;
        // a wobble that dies down; rotation, because the buttons' layout owns their positions
        _owner.Engine.Tweens.Value(buttonObject, 0f, 1f, SHAKE_SECONDS, t => shaken.LocalRotation = ShakeAngle(t)).SetUnscaled();
    }

    /// <summary>The shake's angle at <paramref name="progress"/> 0..1: three swings that fade to rest at 0.</summary>
    public static float ShakeAngle(float progress) =>
        MathF.Sin(progress * MathF.PI * 6f) * (1f - progress) * SHAKE_DEGREES;

    private static IEnumerator<Wait> Hide(GameObject? message)
    {
        yield return Wait.ForRealSeconds(REFUSAL_SECONDS);
        if (EngineObject.IsAlive(message))
            message!.SetActive(false);
    }
}
