using System.Numerics;
using Engine;

/// <summary>One projectile per shot: pistols and revolvers, the grenade launcher.</summary>
public sealed class SingleShootWeapon : BaseWeapon
{
    protected override void Awake()
    {
        base.Awake();
        knockBackPower = 200f;
    }

    public override void Shoot(IDamageable? currentTarget)
    {
        base.Shoot(currentTarget);
        if (shootPoint != null) PlayShootParticle(shootPoint);
    }

    public override void StartBullet(Vector3 startPos, Vector3 targetPos)
    {
        PlayShootSound();
        var bullet = TakeBullet<PlayerBullet>();
        if (bullet == null) return;
        bullet.damage = Damage;
        if (bullet is ShotGunBullet shot && shot.distanceToTarget <= 0f)
            shot.distanceToTarget = MathF.Max(0.01f, Vector3.Distance(startPos, targetPos));
        bullet.Launch(bulletName, startPos, targetPos, knockBackEnemy ? knockBackPower : 0f, HitLimit, weaponDotEffects, Shot);
    }
}
