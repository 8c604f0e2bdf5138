using Engine;
using Engine.Rendering;
using Game.Audio;

namespace Game.Enemies;

/// <summary>
/// The armour of an armoured enemy: up to three kinds of pieces (<see cref="ProtectionType"/>). A
/// bullet on a piece breaks the pieces of that kind, or every piece with <see cref="destroyAllAfterHit"/>.
/// <see cref="enemyBodySprites"/> are the bare body under the armour: hidden from the start and shown
/// only when the armour goes all at once (<see cref="DestroyProtections"/>: an all-breaking hit or a
/// blast), so a one-kind hit leaves them hidden.
/// <para>The pieces are gathered from the enemy's tree when the list is left empty, and the three
/// <c>Enable…Protection</c> flags say which kinds the enemy wears: the pieces of a kind it does not
/// wear are switched off when it is created, so a variant of a template needs only the flags.</para>
/// </summary>
[StaticState]
public class EnemyProtectionManager : Component
{
    public const string HitSound = "snd_knight_hit";

    /// <summary>Heard on every armour hit, with the kind that was struck; the game itself leaves it unset.</summary>
    public static Action<ProtectionType>? OnEnemyProtectionDestroyed;

    public List<EnemyProtection> enemyProtections = [];
    public List<SpriteRenderer> enemyBodySprites = [];
    public bool destroyAllAfterHit;
    public bool EnableHeadProtection = true;
    public bool EnableBodyProtection = true;
    public bool EnableLegsProtection = true;

    public static void ResetStatics() => OnEnemyProtectionDestroyed = null;

    /// <summary>
    /// True once no worn piece is left whole. The pieces an enemy does not wear do not count, so an
    /// enemy with a helmet only is bare once its helmet is gone, whatever order its list has.
    /// </summary>
    public bool ProtectionDestroyed
    {
        get
        {
            foreach (var piece in enemyProtections)
            {
                if (EngineObject.IsAlive(piece) && !piece.Destroyed && piece.IsEnable)
                    return false;
            }
            return true;
        }
    }

    protected override void OnCreated()
    {
        FindEnemyProtections();
        SetProtections(ProtectionType.Head, EnableHeadProtection);
        SetProtections(ProtectionType.Body, EnableBodyProtection);
        SetProtections(ProtectionType.Legs, EnableLegsProtection);
    }

    protected override void OnStart()
    {
        foreach (var sprite in enemyBodySprites)
        {
            if (EngineObject.IsAlive(sprite))
                sprite.Enabled = false;
        }
    }

    public void OnProtectionHit(ProtectionType type)
    {
        OnEnemyProtectionDestroyed?.Invoke(type);
        AudioController.instance?.Play(HitSound);
        if (destroyAllAfterHit)
        {
            DestroyProtections();
            return;
        }
        foreach (var piece in enemyProtections)
        {
            if (EngineObject.IsAlive(piece) && piece.ProtectionType == type)
                piece.DestroyProtection();
        }
    }

    /// <summary>Shows the bare body, then breaks every piece in list order.</summary>
    public void DestroyProtections()
    {
        foreach (var sprite in enemyBodySprites)
        {
            if (EngineObject.IsAlive(sprite))
                sprite.Enabled = true;
        }
        foreach (var piece in enemyProtections)
        {
            if (EngineObject.IsAlive(piece))
                piece.DestroyProtection();
        }
    }

    /// <summary>Switches every piece of a kind on or off; broken pieces stay off.</summary>
    public void SetProtections(ProtectionType type, bool state)
    {
        foreach (var piece in enemyProtections)
        {
            if (EngineObject.IsAlive(piece) && piece.ProtectionType == type)
                piece.SetEnabled(state);
        }
    }

    /// <summary>Fills an empty list with every piece of the enemy's tree, switched-off ones included.</summary>
    public void FindEnemyProtections()
    {
        if (enemyProtections.Count > 0)
            return;
        enemyProtections = GetComponentsInChildren<EnemyProtection>(includeInactive: true);
    }
}
