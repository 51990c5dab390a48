namespace Game.Character.CharacterController;

/// <summary>The kind of a hit; the defence table holds one value per kind.</summary>
public enum DamageType
{
    Instant = 0,
    MeleeHit = 1,
    Bullet = 2,
    Explosion = 3,
    Water = 4,
    Collision = 5,
    Energy = 6,
}

/// <summary>Which hit visual an entity shows where it is struck.</summary>
public enum HitEffectType
{
    Blood = 0,
    Sparks = 1,
}
