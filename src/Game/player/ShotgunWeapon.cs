using System.Numerics;
using Engine;

/// <summary>A fan of projectiles that fly a short, fixed distance.</summary>
public sealed class ShotgunWeapon : BaseWeapon
{
    public int shotgunBulletCount = 6;
    protected override bool GroupsHitNumbers => true;
    /// <summary>The fan's total sideways spread at its far end, in world units (named as degrees by history).</summary>
    public float shotgundDegree = 40f;
    public float bulletOffset;
    public float startDegree;
    public float currentDegree;
    public float maxShootDistance = 5f;
    /// <summary>-1 until first computed.</summary>
    public float damageFromOneBullet = -1f;

    public float DamageFromOneBullet
    {
        get
        {
            if (damageFromOneBullet < 0f) damageFromOneBullet = Damage / Math.Max(1, shotgunBulletCount);
            return damageFromOneBullet;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        knockBackPower = 200f;
        bulletOffset = shotgundDegree / Math.Max(1, shotgunBulletCount);
        startDegree = currentDegree = -0.5f * shotgundDegree;
    }

    public override void Shoot(IDamageable? currentTarget)
    {
        base.Shoot(currentTarget);
        if (shootPoint != null) PlayShootParticle(shootPoint);
    }

    /// <summary>The target point is not used: the fan follows the muzzle, which the shot turned toward the aim.</summary>
    public override void StartBullet(Vector3 startPos, Vector3 targetPos)
    {
        if (shootPoint == null) return;
        currentDegree = startDegree;
        float knockBack = knockBackEnemy ? knockBackPower / Math.Max(1, shotgunBulletCount) : 0f;
        PlayShootSound();
        var forward = shootPoint.Forward;
        var right = shootPoint.Right;
        var shot = Shot;
        for (int i = 0; i < shotgunBulletCount; i++)
        {
            var end = FanEndPoint(startPos, forward, right, currentDegree);
            currentDegree += bulletOffset;
            var bullet = TakeBullet<ShotGunBullet>();
            if (bullet == null) continue;
            bullet.damage = DamageFromOneBullet;
            bullet.distanceToTarget = maxShootDistance;
            bullet.Launch(bulletName, startPos, end, knockBack, HitLimit, weaponDotEffects, shot);
        }
    }

    public Vector3 FanEndPoint(Vector3 start, Vector3 forward, Vector3 right, float sideways) =>
        start + forward * maxShootDistance + right * sideways;
}
