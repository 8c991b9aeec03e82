using System.Collections;
using System.Numerics;
using Engine;

// Hits, the flash, knockback and death.
public abstract partial class BaseBot
{
    public bool isKnockingBack;
    public bool waitRigidVelocity;
    public float damageToShow;
    public bool critToShow;

    private Routine? delayedNumberRoutine;
    private readonly List<Color> baseColors = new();
    // The last direct hit's round: a kill (by it, or by the effect it left) throws the body away from
    // its shooter, as hard as its weapon throws.
    private ShotInfo lastShot;

    // The flash runs on a timer rather than a routine: a fast weapon hits many times a second, and a
    // routine per hit would allocate. 0 idle, 1 lit on the next frame, 2 held lit, 3 one fade step.
    private int flashPhase;
    private int flashFrame;
    private float flashHoldUntil;

    /// <summary>A hit that no round of the hero's carries (a debug kill, a test): its number shows at once.</summary>
    public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller) =>
        ApplyDamage(damage, isCrit, potentialKiller, ShotInfo.None);

    public void ApplyShot(float damage, bool isCrit, in ShotInfo shot) => ApplyDamage(damage, isCrit, null, shot);

    /// <summary>Only the mob's own collider takes rounds, and only while the mob lives: its ragdoll's bones do not.</summary>
    public bool TakesHitsOn(Collider collider) => !isKilled && myCollider != null && ReferenceEquals(collider, myCollider);

    /// <summary>A hit with what its round's launch gave it (<see cref="PlayerBullet.shot"/>); <see cref="ShotInfo.None"/> for a plain one.</summary>
    public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller, in ShotInfo shot)
    {
        // Two shots can land in one physics step: the second must not kill a dead mob again.
        if (isKilled || !(damage >= 0f) || !float.IsFinite(damage)) return;
        // A plain hit (a debug kill) leaves the last round's throw in place.
        if (shot.Fired) lastShot = shot;
        if (isCrit)
        {
            damage *= 2f;
            CameraController.instance?.Shake();
            critToShow = true;
        }
        currentHealth -= damage;
        if (shot.GroupsNumbers && level != null)
        {
            // The pellets of one shot land within a frame or two: they make one number.
            damageToShow += damage;
            if (delayedNumberRoutine == null || delayedNumberRoutine.IsDone)
                delayedNumberRoutine = level.StartRoutine(ShowDelayedNumber());
        }
        else
        {
            ShowDamageNumber(damage, isCrit);
            PlayHitParticle();
        }
        if (currentHealth <= 0f)
        {
            Kill();
            return;
        }
        GetDamageRandomSound.Play(audioSource);
        if (takeDamageTweener != null && !takeDamageTweener.IsPlaying) takeDamageTweener.Restart();
        if (animator != null && animator.GetInteger(StateId) != 2) animator.SetTrigger(GetDamageId);
        AfterHit();
    }

    public void ApplyDotDamage(float damage, DotType type, Color? damageColor = null)
    {
        // The negated comparison also rejects NaN, which fails every comparison. Zero passes and
        // still gets the full hit reaction.
        if (isKilled || !(damage >= 0f) || !float.IsFinite(damage)) return;
        currentHealth -= damage;
        // Each kind of effect shows its own colour, so a burn reads apart from a plain hit.
        ShowDamageNumber(damage, false, damageColor ?? Dot.ColorOf(type));
        if (currentHealth <= 0f)
        {
            Kill();
            return;
        }
        GetDamageRandomSound.Play(audioSource);
        // A tick never cuts an attack short.
        if (animator != null && !(shootAnimTime > Time.GameTime - shootStartTime)) animator.SetTrigger(GetDamageId);
        AfterHit();
    }

    public void PlayDotParticle(bool play, DotType type) { }

    private void AfterHit()
    {
        Flash();
        foreach (var t in getDamageTweeners) t.Restart();
    }

    /// <summary>
    /// Started by the first pellet; those landing during the two-frame wait only add to
    /// damageToShow. Five pellets of 8 show one 40, marked critical if any of them was.
    /// </summary>
    private IEnumerator ShowDelayedNumber()
    {
        yield return null;
        yield return null;
        ShowDamageNumber(damageToShow, critToShow);
        PlayHitParticle();
        damageToShow = 0f;
        critToShow = false;
        delayedNumberRoutine = null;
    }

    private void ShowDamageNumber(float value, bool isCrit, Color? color = null) =>
        DamagePopupController.instance?.ShowDamage(damagePopupPoint ?? Transform, value, isCrit, color);

    /// <summary>The mob's hit effect from the level pool, under the bone that the hit moves; the effect returns itself.</summary>
    private void PlayHitParticle()
    {
        var pool = level?.poolManager;
        if (pool == null || string.IsNullOrEmpty(damageParticleName)) return;
        var parent = boneGetDamage ?? Transform;
        var go = pool.TakeFromPool(damageParticleName, parent);
        if (go == null) return;
        go.Transform.Position = Transform.TransformPoint(damageParticlePos);
        go.SetActive(true);
        var particles = go.GetComponent<ParticleSystem>();
        if (particles != null)
        {
            particles.Clear();
            particles.Play();
        }
    }

    // ---- flash

    private void Flash()
    {
        // A hit during the hold or fade starts again from phase 1, so the hold time is counted
        // afresh.
        flashPhase = 1;
        flashFrame = Time.FrameCount + 1;
    }

    private void UpdateFlash()
    {
        switch (flashPhase)
        {
            case 1:
                if (Time.FrameCount < flashFrame) return;
                SetInnerOpacity(1f);
                flashHoldUntil = Time.GameTime + (level?.mobFlashDelayTime ?? 0.24f);
                flashPhase = 2;
                return;
            case 2:
                if (Time.GameTime < flashHoldUntil) return;
                float outTime = level?.mobFlashOutTime ?? 0.05f;
                SetInnerOpacity(MathUtil.MoveTowards(1f, 0f, outTime > 0f ? Time.DeltaTime / outTime : 1f));
                flashPhase = 3;
                return;
            case 3:
                SetInnerOpacity(0f);
                flashPhase = 0;
                return;
        }
    }

    /// <summary>The flash's strength; the backend draws the main colour, so the parts are blended toward white too.</summary>
    private void SetInnerOpacity(float value)
    {
        value *= Settings.FlashStrength;
        for (int i = 0; i < meshRenderers.Count; i++)
        {
            var m = meshRenderers[i].Material;
            m.SetFloat(InnerOpacityProperty, value);
            if (i < baseColors.Count) m.Color = Color.Lerp(baseColors[i], Color.White, value * 0.6f);
        }
    }

    // ---- knockback

    /// <summary>Pushes the mob by physics; its mover takes over again once it has slowed down.</summary>
    public void Knockback(Vector3 forceDirection, float knockBackPower)
    {
        // A push that is pending or still running refuses new ones, so pushes never add up.
        if (!(knockBackPower > 0f) || !CanKnockBack || isKnockingBack || knockbackFrame >= 0 || myRigidbody == null) return;
        // The push comes a frame later, once the body has stopped; a timer, as rifle fire pushes many times a second.
        myRigidbody.Velocity = Vector3.Zero;
        myRigidbody.Drag = 0f;
        knockbackDirection = forceDirection;
        knockbackPower = knockBackPower;
        knockbackFrame = Time.FrameCount + 1;
    }

    private Vector3 knockbackDirection;
    private float knockbackPower;
    /// <summary>
    /// The frame from which the push may be applied; -1 means none is pending.
    /// </summary>
    private int knockbackFrame = -1;

    private void UpdateKnockback()
    {
        if (knockbackFrame < 0 || Time.FrameCount < knockbackFrame) return;
        // Cleared before the checks, so a push on a mob killed meanwhile is dropped, not retried.
        knockbackFrame = -1;
        var body = myRigidbody;
        if (isKilled || body == null) return;
        var direction = knockbackDirection;
        direction.Y = 0f;
        // A kinematic body ignores forces, and an active mover would steer against the push.
        body.IsKinematic = false;
        if (agent != null) agent.Enabled = false;
        if (cellNavigation != null) cellNavigation.Enabled = false;
        isKnockingBack = true;
        // The stretch follows the level's depth: at scale 1.5 a push straight along z grows by
        // half, one along x is unchanged.
        body.AddForce(WorldController.ScaleWorldVelocity(direction) * knockbackPower * knockBackReduction);
        waitRigidVelocity = true;
    }

    private void StepKnockback()
    {
        var body = myRigidbody;
        if (body == null) { isKnockingBack = false; return; }
        // The force shows in the velocity only after a physics step, so the first call skips the
        // speed test; otherwise the knockback would end at once. velocityBorder is compared with
        // squared speed: 0.25 means 0.5 units a second.
        if (waitRigidVelocity) waitRigidVelocity = false;
        else if (body.Velocity.LengthSquared() <= velocityBorder)
        {
            body.Velocity = Vector3.Zero;
            if (agent != null)
            {
                body.IsKinematic = true;
                agent.Enabled = true;
            }
            if (cellNavigation != null) cellNavigation.Enabled = true;
            isKnockingBack = false;
        }
        // With a step of 0.02 s and impactReduction 5, a tenth of the speed goes each time. The
        // clamp keeps a large value from reversing the motion.
        body.Velocity = Vector3.Lerp(body.Velocity, Vector3.Zero, Math.Clamp(Time.FixedDeltaTime * impactReduction, 0f, 1f));
    }

    // ---- death

    public virtual void Kill()
    {
        if (isKilled) return;
        var game = level;
        foreach (var t in getDamageTweeners) t.ResetToBeginning();
        foreach (var c in allColliders) c.Enabled = false;
        damageCollider?.SceneObject.SetActive(false);
        // Dead before the level hears of it, so that its listeners see a dead mob.
        isKilled = true;
        game?.RemoveTarget(this, killed: true);
        GiveBackHpBar();
        DotController.instance?.UnDotTarget(this);
        PotionDrops.OnMobKilled(damagePopupPoint ?? Transform);
        isKnockingBack = false;
        EndTell();
        flashPhase = 0;
        SetInnerOpacity(0f);
        EnableTargetMark(false);
        if (agent != null && myRigidbody != null) myRigidbody.IsKinematic = true;
        if (cellNavigation != null) cellNavigation.Enabled = false;
        if (agent != null) agent.Enabled = false;
        if (myCollider != null) myCollider.Enabled = false;
        SetRagdoll(true);
        PushRagdoll();
        if (animator != null) animator.Enabled = false;
        DeadRandomSound.Play(audioSource);
        if (game != null) game.MobPool.Bury(this, game);
        else SceneObject.Destroy(SceneObject, deadTime + 2f);
    }

    private void SetRagdoll(bool free)
    {
        if (ragdoll != null)
        {
            // Before the ragdoll has started, its own start applies the state.
            if (ragdoll.SceneObject.IsBorn && ragdoll.IsActiveAndEnabled) ragdoll.SetFree(free);
            return;
        }
        for (int i = 0; i < ragdollRigidBodies.Count; i++)
        {
            ragdollRigidBodies[i].IsKinematic = !free;
            if (i < ragdollColliders.Count) ragdollColliders[i].Enabled = free;
        }
    }

    private void PushRagdoll()
    {
        if (spineRigidbody == null) return;
        // Away from where the last round set off; a mob that no round reached falls away from the level's hero.
        Vector3? from = lastShot.Fired ? lastShot.Origin : level?.MyPlayer?.Transform.Position;
        var away = from is { } f ? MathUtil.NormalizedOrZero(MathUtil.Flat(Transform.Position - f)) : Vector3.Zero;
        float weaponPush = lastShot.RagdollImpulseMultiplier;
        var at = spineRigidbody.Transform.Position + RandomInSphere(0.5f);
        spineRigidbody.AddForceAtPosition(away * ragdollForcePower * weaponPush, at, ForceMode.Impulse);
        spineRigidbody.AddForce(Vector3.UnitY * ragdollForcePower, ForceMode.Impulse);
    }

    private static Vector3 RandomInSphere(float radius)
    {
        var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
        // Points of the cube outside the unit sphere are pulled onto its surface: (1, 1, 0) with
        // radius 0.5 gives about (0.35, 0.35, 0).
        return v.LengthSquared() > 1f ? Vector3.Normalize(v) * radius : v * radius;
    }

    /// <summary>
    /// The end of a removal: after <see cref="deadTime"/> the body goes in a puff from the level pool
    /// (<see cref="MobPool.Bury"/>); 2 s later the puff goes back and the mob is parked for another life,
    /// or destroyed when it cannot be kept.
    /// </summary>
    internal void Vanish(PoolManager? pool, out SceneObject? effect)
    {
        effect = pool?.TakeFromPool(MobDeadParticle, null);
        if (effect != null)
        {
            var camera = Camera.Main;
            var towardCamera = camera != null ? camera.Transform.Forward : Vector3.Zero;
            var p = Transform.Position;
            effect.Transform.Position = deadParticlePoint != null
                ? deadParticlePoint.Position - towardCamera
                : new Vector3(p.X, 0.5f, p.Z);
            effect.SetActive(true);
            effect.GetComponent<ParticleSystem>()?.Play();
        }
        // Held again before it goes: a ragdoll without joints keeps its bodies for the next life.
        if (Reusable && ragdoll != null) ragdoll.SetFree(false);
        SceneObject.SetActive(false);
    }
}
