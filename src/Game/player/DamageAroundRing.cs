using System.Numerics;
using Engine;

/// <summary>
/// The damage-around buff: while the hero's flag is set, a ring of blades turns around the hero and
/// hurts every mob inside it a few times a second. The ring carries the <see cref="SwordsColldown"/>
/// that ends the buff, so each time it is switched on it lasts that long.
/// </summary>
public sealed class DamageAroundRing : Component, IUpdate
{
    public PlayerController? player;
    /// <summary>The visible ring; switched on and off with the flag.</summary>
    public SceneObject? ring;
    /// <summary>What turns (the blades).</summary>
    public Transform? spinner;
    /// <summary>World units from the hero's centre, as the ring is drawn.</summary>
    public float radius = 2.2f;
    public float secondsBetweenHits = 0.4f;
    /// <summary>Share of the weapon's damage per shot dealt by each hit of the ring.</summary>
    public float weaponDamageShare = 0.5f;
    /// <summary>Damage per hit when the hero holds no weapon.</summary>
    public float fallbackDamage = 10f;
    public float degreesPerSecond = 240f;

    private float nextHitAt;

    /// <summary>Mobs hurt by the ring's last hit; read by tests.</summary>
    public int LastHurtCount { get; private set; }

    public void Update()
    {
        if (player == null || ring == null) return;
        bool on = player.damageAround && !player.IsKilled;
        if (ring.ActiveSelf != on)
        {
            ring.SetActive(on);
            if (on) nextHitAt = Time.GameTime + secondsBetweenHits;
        }
        if (!on) return;
        if (spinner != null)
        {
            var e = spinner.LocalEulerAngles;
            spinner.LocalEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Time.DeltaTime, e.Z);
        }
        if (Time.GameTime < nextHitAt) return;
        nextHitAt = Time.GameTime + secondsBetweenHits;
        HurtAround();
    }

    private void HurtAround()
    {
        var game = player?.Level;
        if (game == null || player == null) return;
        var weapon = player.currentWeapon;
        float damage = weapon != null ? weapon.Damage * weaponDamageShare : fallbackDamage;
        var at = player.Transform.Position;
        // The blades hit as the weapon in hand does (a shotgun's hits show as one number), from the hero.
        var shot = weapon != null ? weapon.Shot.LaunchedFrom(at) : ShotInfo.Plain.LaunchedFrom(at);
        var targets = game.targets;
        int hurt = 0;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            // A kill takes its mob out of the list under the walk.
            if (i >= targets.Count) continue;
            var target = targets[i];
            if (ReferenceEquals(target, player) || target.IsKilled) continue;
            var placement = target.transform;
            if (placement == null) continue;
            var p = placement.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz > radius * radius) continue;
            if (target is BaseBot mob) mob.ApplyDamage(damage, false, player, shot);
            else target.ApplyDamage(damage, false, player);
            hurt++;
        }
        LastHurtCount = hurt;
    }
}
