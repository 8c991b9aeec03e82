using System.Numerics;
using Engine;

/// <summary>
/// The rifles. Fully automatic, every shoot event fires one round, and the push on the target cycles
/// from strong to weak so a held stream does not shove a mob out of range. Semi-automatic
/// (<see cref="semiAuto"/>), one event starts a volley of <see cref="bulletCount"/> rounds and the
/// rifle then rests <see cref="burstDelay"/> seconds, ignoring further events until the rest is over.
/// </summary>
public sealed class AutomaticRifleWeapon : BaseWeapon
{
    public float gunnerBulletMaxDistance = 15f;
    public int bulletsBetweenKnockBack = 2;
    public int currentBulletsBetweenKnockBack;
    /// <summary>The next shot is the first of a shooting spell.</summary>
    public bool firstShoot = true;
    public bool semiAuto;
    public int bulletCount = 5;
    public float delayBetweenShoots = 0.1f;
    public float burstDelay = 2f;
    public List<float> knockBakLowMulti = new();

    // The burst runs as a small state machine in Update rather than a routine: a routine, its
    // iterator and its waits would be new objects on every burst, and the level must not allocate.
    private bool burstRunning;
    private int burstShotsFired;
    private float burstNextTime;
    private Vector3 burstAim;

    /// <summary>True from the first projectile of a burst until the end of its pause.</summary>
    public bool IsBursting => burstRunning;

    protected override void Awake()
    {
        base.Awake();
        knockBackPower = 130f;
        knockBakLowMulti.Clear();
        knockBakLowMulti.Add(0.6f);
        knockBakLowMulti.Add(0.4f);
        knockBakLowMulti.Add(0.2f);
    }

    public override void Shoot(IDamageable? currentTarget)
    {
        if (!semiAuto)
        {
            base.Shoot(currentTarget);
            if (shootPoint != null) PlayShootParticle(shootPoint);
            return;
        }
        if (burstRunning || shootPoint == null) return;
        BeginBurst(currentTarget);
    }

    private void BeginBurst(IDamageable? currentTarget)
    {
        burstRunning = true;
        inBetweenShootsState = false;
        burstShotsFired = 0;
        burstAim = AimPoint(currentTarget);
        FaceFlat(burstAim);
        FireBurstShot();
    }

    private void FireBurstShot()
    {
        if (shootPoint == null) { EndBurst(); return; }
        // The offsets add up over a burst: each shot scatters from where the last one aimed.
        burstAim = Scatter(burstAim);
        FireWithModifiers(shootPoint.Position, burstAim);
        PlayShootParticle(shootPoint);
        Recoil(burstAim);
        burstShotsFired++;
        if (burstShotsFired < bulletCount)
        {
            burstNextTime = Time.GameTime + delayBetweenShoots / LocationPerks.FireRateFactor;
            return;
        }
        inBetweenShootsState = true;
        // The fire-rate perks quicken the burst and its rest as they quicken the shoot clip.
        burstNextTime = Time.GameTime + burstDelay / LocationPerks.FireRateFactor;
    }

    private void EndBurst()
    {
        burstRunning = false;
        inBetweenShootsState = false;
    }

    public override void Update()
    {
        base.Update();
        if (!burstRunning) return;
        // A small tolerance: game time is summed in doubles and read as floats.
        if (Time.GameTime + 1e-5f < burstNextTime) return;
        if (burstShotsFired < bulletCount) FireBurstShot();
        else EndBurst();
    }

    public override void StartBullet(Vector3 startPos, Vector3 targetPos)
    {
        PlayShootSound();
        var bullet = TakeBullet<ShotGunBullet>();
        if (bullet != null)
        {
            bullet.damage = Damage;
            bullet.distanceToTarget = gunnerBulletMaxDistance;
            bullet.Launch(bulletName, startPos, targetPos, NextKnockBack(), HitLimit, weaponDotEffects, Shot);
        }
        firstShoot = false;
    }

    /// <summary>
    /// The push for the next round of a stream: full on the first, then it cycles (0.4, then full, 0.6,
    /// 0.4, full, ...) so a long stream pushes about two thirds as hard as single shots would.
    /// </summary>
    private float NextKnockBack()
    {
        if (!knockBackEnemy) return 0f;
        if (firstShoot)
        {
            currentBulletsBetweenKnockBack++;
            return knockBackPower;
        }
        int k = currentBulletsBetweenKnockBack;
        if (k >= bulletsBetweenKnockBack)
        {
            currentBulletsBetweenKnockBack = 0;
            return knockBackPower;
        }
        currentBulletsBetweenKnockBack++;
        return knockBackPower * knockBakLowMulti[Math.Clamp(k, 0, knockBakLowMulti.Count - 1)];
    }

    public override void StopShooting()
    {
        EndBurst();
        firstShoot = true;
    }
}
