using System.Collections;
using System.Numerics;
using Engine;

// A dead mob taken up again by the level's pool: everything its life changed goes back to how the
// template built it, so that it plays as a mob just made.
public abstract partial class BaseBot
{
    /// <summary>The template the mob was released from; the pool keeps dead mobs by it.</summary>
    public Prefab? Template { get; internal set; }

    /// <summary>Dead, switched off and kept by the level's pool for another life.</summary>
    public bool IsParked { get; internal set; }

    /// <summary>Times the mob has been released again after a death.</summary>
    public int Reuses { get; private set; }

    /// <summary>Whether the level's pool may keep this kind after its death.</summary>
    public virtual bool Reusable => true;

    private struct RestPose
    {
        public Transform Transform;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public bool Active;
    }

    private struct RestBody
    {
        public Rigidbody Body;
        public bool Kinematic, Gravity;
        public float Drag, AngularDrag;
    }

    // As built, before the first frame: the parts' placements and switches, every component's switch,
    // every body's settings and the kind's own fields.
    private RestPose[]? restPoses;
    private (Component Component, bool Enabled)[]? restSwitches;
    private RestBody[]? restBodies;
    private bool restCanKnockBack;
    private float restDamageBarLerpSpeed;

    private void RememberRest()
    {
        var poses = new List<RestPose>();
        AddPoses(Transform, poses);
        restPoses = poses.ToArray();
        var components = SceneObject.GetComponentsInChildren<Component>(includeInactive: true);
        restSwitches = new (Component, bool)[components.Count];
        for (int i = 0; i < components.Count; i++) restSwitches[i] = (components[i], components[i].Enabled);
        var bodies = SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        restBodies = new RestBody[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            restBodies[i] = new RestBody { Body = b, Kinematic = b.IsKinematic, Gravity = b.UseGravity, Drag = b.Drag, AngularDrag = b.AngularDrag };
        }
        restCanKnockBack = canKnockBack;
        restDamageBarLerpSpeed = damageBarLerpSpeed;
        RememberKind();
    }

    private static void AddPoses(Transform parent, List<RestPose> poses)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            poses.Add(new RestPose { Transform = t, Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale, Active = t.SceneObject.ActiveSelf });
            AddPoses(t, poses);
        }
    }

    /// <summary>
    /// Starts a kind's routine for all the mob's lives: it waits while the mob is parked, so a reused mob
    /// needs no new one. Its body waits out each death (<see cref="IsKilled"/>) and checks
    /// <see cref="Lives"/> after every pause, since the life it began may have ended meanwhile.
    /// </summary>
    protected Routine StartLife(IEnumerator body) => StartPausableRoutine(body);

    /// <summary>True while the life numbered <paramref name="life"/> (a <see cref="Reuses"/> count) goes on.</summary>
    protected bool Lives(int life) => !isKilled && Reuses == life;

    /// <summary>A kind keeps the fields its life changes, as built.</summary>
    protected virtual void RememberKind() { }

    /// <summary>A kind puts those fields back, while the mob is still switched off.</summary>
    protected virtual void ResetKind() { }

    /// <summary>A kind starts its life again (its routines, its first pause), once the mob is on.</summary>
    protected virtual void BeginKind() { }

    /// <summary>
    /// Puts a parked mob back as built, still switched off: its parts' placements and switches, its
    /// bodies, its colliders, health, hits, knockback, flash, wind-up, marks and the kind's state.
    /// </summary>
    public void PrepareReuse()
    {
        if (restPoses == null || SceneObject.ActiveSelf) return;
        foreach (var p in restPoses)
        {
            var t = p.Transform;
            t.LocalPosition = p.Position;
            t.LocalRotation = p.Rotation;
            t.LocalScale = p.Scale;
            if (t.SceneObject.ActiveSelf != p.Active) t.SceneObject.SetActive(p.Active);
        }
        foreach (var (component, enabled) in restSwitches!) component.Enabled = enabled;
        foreach (var b in restBodies!)
        {
            var body = b.Body;
            // Let go first, so that a stale speed kept from the last life is cleared.
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = b.Kinematic;
            body.UseGravity = b.Gravity;
            body.Drag = b.Drag;
            body.AngularDrag = b.AngularDrag;
        }
        // After the switches: the ragdoll's colliders were on as built, and its start turned them off.
        if (ragdoll != null) ragdoll.SetFree(false);
        else SetRagdoll(false);

        isKilled = false;
        maxHealth = -1f;
        damage = -1f;
        currentHealth = MaxHealth;
        canKnockBack = restCanKnockBack;
        damageBarLerpSpeed = restDamageBarLerpSpeed;
        isJumping = false;
        isMoving = false;
        isKnockingBack = false;
        waitRigidVelocity = false;
        knockbackFrame = -1;
        knockbackDirection = Vector3.Zero;
        knockbackPower = 0f;
        damageToShow = 0f;
        critToShow = false;
        delayedNumberRoutine = null;
        lastShot = default;
        flashPhase = 0;
        flashFrame = 0;
        flashHoldUntil = 0f;
        shootStartTime = float.MinValue;
        markerFollowPos = Vector3.Zero;
        markerScale = Vector3.Zero;
        Tell = TellShape.None;
        TellStartedAt = float.NegativeInfinity;
        TellEndsAt = 0f;
        TellFrom = TellTo = Vector3.Zero;
        TellRadius = 0f;
        TellsBegun = 0;
        if (damageCollider != null) damageCollider.lastDamageTime = 0f;
        foreach (var t in getDamageTweeners) t.ResetToBeginning();
        takeDamageTweener?.ResetToBeginning();
        botTargetMarkTweener?.ResetToBeginning();
        RestoreTellAlpha(tellOutline);
        RestoreTellAlpha(tellFill);
        ghostParticle?.Stop();
        effectOnShoot?.Stop();
        ResetKind();
    }

    private static void RestoreTellAlpha(MeshRenderer? r)
    {
        if (r == null || !r.Material.HasProperty("_TellAlpha")) return;
        var m = r.Material;
        m.Color = m.Color with { A = m.GetFloat("_TellAlpha", m.Color.A) };
    }

    /// <summary>
    /// Once the reused mob is on again: it joins the level's living, takes a health bar and starts
    /// its life as a new mob starts it.
    /// </summary>
    public void Revive()
    {
        if (restPoses == null || !SceneObject.ActiveInHierarchy) return;
        Reuses++;
        level = GameController.instance;
        level?.AddTarget(this);
        if (damageCollider != null) damageCollider.damage = CollisionDamage();
        if (agent != null && myRigidbody != null) myRigidbody.IsKinematic = true;
        if (animator != null)
        {
            animator.Enabled = true;
            animator.ResetState();
        }
        SetInnerOpacity(0f);
        SetOutline(0f);
        EndTell();
        myHpBar = HpBarsController.instance?.GetEnemyHpBar(Transform, MaxHealth, hpUpOffset, HpBarsController.EnemyHpBarPool, false);
        // A new mob starts in the next frame; so does this one, from its first update.
        beginPending = true;
    }

    private bool beginPending;

    private void BeginIfPending()
    {
        if (!beginPending) return;
        beginPending = false;
        BeginKind();
    }
}
