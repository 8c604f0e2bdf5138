namespace Game.Enemies;

/// <summary>How an enemy died; reported with every death through <c>GameActions.OnEnemyDeathWithCause</c>.</summary>
public enum DeathCause
{
    /// <summary>A bullet entered the enemy's hit box.</summary>
    Bullet = 0,

    /// <summary>An explosion reached the enemy (grenade, rocket, cannon ball, crate, …).</summary>
    Grenade = 1,

    /// <summary>A body on the "Enemy" layer struck the enemy hard enough.</summary>
    OtherEnemy = 2,

    /// <summary>Any other body struck the enemy hard enough.</summary>
    OtherObject = 3,

    /// <summary>A deadly saw touched the enemy.</summary>
    DeadlySaw = 4,

    /// <summary>The enemy left the screen area.</summary>
    Falling = 5,
}
