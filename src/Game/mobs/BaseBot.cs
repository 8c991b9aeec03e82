using System.Numerics;
using Engine;

/// <summary>
/// What every mob shares: health and attack scaled by the balance and the location's chunk, hits and
/// critical hits, the flash, knockback by physics, the target marks, the animator's state, and the
/// death (ragdoll, death effect, removal). Each kind derives from it and moves and attacks its own way.
/// Hits, knockback and death live in the damage file.
/// </summary>
public abstract partial class BaseBot : Component, IShotTarget, IDotable, IUpdate, ILateUpdate, IFixedUpdate
{
    public const string AttackClipName = "Attack";
    public const string InnerOpacityProperty = "_InnerOpacity";
    public const string OutlineWidthProperty = "_OutlineWidth";
    public const string MobDeadParticle = "MobDeadParticle";

    protected static readonly int StateId = Animator.StringToHash("State");
    protected static readonly int ShootSpeedId = Animator.StringToHash("ShootSpeed");
    protected static readonly int WalkSpeedId = Animator.StringToHash("WalkSpeed");
    protected static readonly int DeadSpeedId = Animator.StringToHash("DeadSpeed");
    protected static readonly int GetDamageId = Animator.StringToHash("GetDamage");
    protected static readonly int TakeDamageSpeedId = Animator.StringToHash("TakeDamageSpeed");

    public UITweener? takeDamageTweener;
    public Collider? myCollider;
    public List<Collider> allColliders = new();
    public List<Rigidbody> ragdollRigidBodies = new();
    public List<Collider> ragdollColliders = new();
    /// <summary>Joins the ragdoll's parts while they fall; without it the parts fall apart.</summary>
    public Ragdoll? ragdoll;
    public Rigidbody? spineRigidbody;
    public float ragdollForcePower = 2f;
    public NavMeshAgent? agent;
    public CellularNavigation? cellNavigation;
    public bool moveToPlayer;
    /// <summary>The renderers that flash; the first one's material is <see cref="mainMaterial"/>.</summary>
    public List<MeshRenderer> meshRenderers = new();
    public Material? mainMaterial;
    public SceneObject? botTargetMark;
    public SceneObject? botAboveHeadMark;
    public UITweener? botTargetMarkTweener;
    public PlayerDamageCollider? damageCollider;
    public bool isJumping;
    public bool isMoving;
    public MeshRenderer? healthBar;
    public MeshRenderer? damageBar;
    public Material? healthBarMaterial;
    public Material? damageBarMaterial;
    public float damageBarLerpSpeed = 0.5f;
    public string hpCutoff = "_Value";
    public float knockBackReduction = 1f;
    public float impactReduction = 10f;
    public float velocityBorder = 1f;
    public Rigidbody? myRigidbody;
    public bool canKnockBack = true;
    public Transform? damagePopupPoint;
    public AudioSource? audioSource;
    public RandomSound GetDamageRandomSound = new();
    public RandomSound DeadRandomSound = new();
    /// <summary>Played as the attack starts: a swing, a shot's charge.</summary>
    public RandomSound AttackRandomSound = new();
    public Animator? animator;
    public float attackAnimSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float deadSpeed = 1f;
    public float takeDamageSpeed = 1f;
    public float deadTime = 1.4f;
    public UITweener[] getDamageTweeners = Array.Empty<UITweener>();
    public Transform? boneGetDamage;
    public bool followBoneGetDamagePos;
    public bool followBoneGetDamageScaleXZ;
    public bool followBoneGetDamageScaleYZ;
    public Vector3 startFollowBoneScale = Vector3.One;
    public Vector3 startMarkerScale = Vector3.One;
    public string damageParticleName = "";
    public Vector3 damageParticlePos;
    public Transform? deadParticlePoint;
    public ParticleSystem? ghostParticle;
    /// <summary>The floating HP bar while alive; none after death.</summary>
    public HPBar? myHpBar;
    public float hpUpOffset = 35f;
    public float shootAnimTime;
    public float shootStartTime = float.MinValue;
    public float spawnOffset = 1f;
    public bool haveEffectOnShoot;
    public ParticleSystem? effectOnShoot;
    public float currentHealth = 100f;
    public float coefMultiScale = 1f;
    public Vector3 markerFollowPos;
    public Vector3 markerScale;

    private string? templateName;
    private float maxHealth = -1f;
    private float damage = -1f;
    protected bool isKilled;
    private GameController? level;

    /// <summary>The level the mob was made in, found once: it counts the mob, lends its effects and knows the hero.</summary>
    protected GameController? Level => level;

    public string TemplateName => templateName ??= Pellix.Utils.NameNoClone(SceneObject.Name);
    public float ShootAnimTime => shootAnimTime;
    public bool IsKilled => isKilled;
    /// <summary>
    /// The mob's body shows in the play area of the main camera (the screen less the interface's
    /// bands): the hero fires only at what the player can see. Without a camera (a mob tested on its
    /// own) there is no view to judge by and the answer is yes.
    /// </summary>
    public bool IsOnScreen => Camera.Main is not { } cam || PlayArea.Shows(cam, Transform.Position + new Vector3(0f, OnScreenHeight, 0f), OnScreenMarginPixels);

    /// <summary>Height of the point that must show, over the mob's feet.</summary>
    public const float OnScreenHeight = 0.8f;
    /// <summary>
    /// Pixels the point keeps inside the play area's edges. Wide enough that the camera's move later in
    /// the same frame (it frames the hero's target) never carries a target the hero just fired at out of view.
    /// </summary>
    public const float OnScreenMarginPixels = 16f;
    Transform? IDamageable.transform => SceneObject.IsAlive ? Transform : null;
    public bool IsInShootAnimation => shootAnimTime >= Time.GameTime - shootStartTime;
    public virtual bool CanKnockBack => !isKilled && canKnockBack && !isJumping;

    /// <summary>Health: the mob's multiplier × the base × the growth per chunk to the power of the location's chunk.</summary>
    public float MaxHealth
    {
        get
        {
            if (maxHealth < 0f) maxHealth = Scaled(health: true);
            return maxHealth;
        }
    }

    /// <summary>Strike and bullet damage, grown by chunk like the health.</summary>
    public float Damage
    {
        get
        {
            if (damage < 0f) damage = Scaled(health: false);
            return damage;
        }
    }

    /// <summary>The balance's value for this template; a scene without the tables gets the fallbacks.</summary>
    private float Scaled(bool health)
    {
        var config = ConfigsSystem.instance?.balance?.config;
        var mobsBase = config?.mobsBase;
        if (mobsBase == null) return health ? FallbackHealth : FallbackDamage;
        int chunk = Math.Max(0, WorldMapManager.instance?.currentLocation?.chunkIdx ?? 0);
        int within = LocationInChunk(WorldMapManager.instance?.currentLocation);
        float value = health
            ? (config!.mobs?.GetHpMultiplierFromBase(TemplateName) ?? 1f) * mobsBase.baseHp * MathF.Pow(mobsBase.hpGrowthPerChunk, chunk)
              * MobsBaseBalance.WithinChunk(mobsBase.hpGrowthPerLocation, within)
            : mobsBase.baseAttackDamage * (config!.mobs?.GetDamageMultiplierFromBase(TemplateName) ?? 1f) * MathF.Pow(mobsBase.damageGrowthPerChunk, chunk)
              * MobsBaseBalance.WithinChunk(mobsBase.damageGrowthPerLocation, within);
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Error($"Mob '{TemplateName}': the balance gives a {(health ? "health" : "damage")} of {value}; check the mob tables. Using the fallback.");
        return health ? FallbackHealth : FallbackDamage;
    }

    /// <summary>What touching the mob does: the base contact damage grown by chunk like the attack.</summary>
    private float CollisionDamage()
    {
        var mobsBase = ConfigsSystem.instance?.balance?.config?.mobsBase;
        if (mobsBase == null) return damageCollider!.damage;
        var location = WorldMapManager.instance?.currentLocation;
        int chunk = Math.Max(0, location?.chunkIdx ?? 0);
        float value = mobsBase.baseCollisionDamage * MathF.Pow(mobsBase.damageGrowthPerChunk, chunk)
            * MobsBaseBalance.WithinChunk(mobsBase.damageGrowthPerLocation, LocationInChunk(location));
        return float.IsFinite(value) && value >= 0f ? value : damageCollider!.damage;
    }

    public const float FallbackHealth = 60f;
    public const float FallbackDamage = 8f;

    protected override void Awake()
    {
        RememberRest();
        SoundController.RouteToSounds(audioSource);
        if (animator != null) animator.LogWarnings = false;
        if (damageCollider != null)
        {
            damageCollider.owner = this;
            damageCollider.damage = CollisionDamage();
        }
        SetRagdoll(false);
        // Counted from the moment it exists: the exit must not open in the frame between a mob's
        // making and its first frame.
        level = GameController.instance;
        level?.AddTarget(this);
    }

    protected override void Start()
    {
        healthBarMaterial = healthBar?.Material;
        damageBarMaterial = damageBar?.Material;
        shootAnimTime = FindAttackLength() / (attackAnimSpeed > 0f ? attackAnimSpeed : 1f);
        if (botTargetMark != null) startMarkerScale = botTargetMark.Transform.LocalScale;
        if (boneGetDamage != null) startFollowBoneScale = boneGetDamage.LocalScale;
        myRigidbody ??= GetComponent<Rigidbody>();
        if (agent != null && myRigidbody != null) myRigidbody.IsKinematic = true;
        currentHealth = MaxHealth;
        myCollider ??= GetComponent<Collider>();
        // A mob made before its level's controller joins it here.
        if (level == null && (level = GameController.instance) != null) level.AddTarget(this);
        var game = level;
        if (game == null)
        {
            Log.Warning($"Mob '{Name}': no GameController in the scene, so nothing can hit or count it.");
            return;
        }
        // Each mob flashes and outlines its own parts only.
        for (int i = 0; i < meshRenderers.Count; i++)
        {
            var r = meshRenderers[i];
            r.Material = r.Material.Copy();
            ShowThrough.Mark(r.Material, r.Mesh, ShowThrough.Mobs, ShowThrough.MobSilhouette);
            baseColors.Add(r.Material.Color);
        }
        mainMaterial = meshRenderers.Count > 0 ? meshRenderers[0].Material : null;
        // Each mob fades its own tell.
        if (tellOutline != null) tellOutline.Material = tellOutline.Material.Copy();
        if (tellFill != null) tellFill.Material = tellFill.Material.Copy();
        if (!IsTelling) EndTell();
        myHpBar = HpBarsController.instance?.GetEnemyHpBar(Transform, MaxHealth, hpUpOffset, HpBarsController.EnemyHpBarPool, false);
        SetInnerOpacity(0f);
        SetOutline(0f);
        if (myCollider == null) Log.Error($"Mob '{Name}' has no collider of its own, so no shot can find it; give the template's root a collider.");
    }

    private float FindAttackLength()
    {
        var controller = animator?.Controller;
        if (controller == null) return 0f;
        foreach (var state in controller.Base.States)
        {
            var clip = controller.Resolve(state.Clip);
            if (clip.Name == AttackClipName) return clip.Length;
        }
        return 0f;
    }

    protected override void OnDestroy()
    {
        var game = level;
        if (game != null)
        {
            game.RemoveTarget(this, killed: false);
            game.OnMobDeleted(Transform.Position);
        }
        GiveBackHpBar();
        DotController.instance?.UnDotTarget(this);
        isKilled = true;
    }

    /// <summary>The hero's placement, or none when there is no living hero.</summary>
    public Transform? FindTarget()
    {
        var hero = level?.MyPlayer;
        if (hero == null || hero.IsKilled || !hero.SceneObject.IsAlive) return null;
        return hero.Transform;
    }

    /// <summary>The kind's attack, called by the attack clip's event.</summary>
    public virtual void Shoot() { }

    public void PlayShootEffect()
    {
        if (haveEffectOnShoot) effectOnShoot?.Play();
    }

    public void GhostPs(bool enable)
    {
        if (ghostParticle == null) return;
        if (enable) ghostParticle.Play();
        else ghostParticle.Stop();
    }

    /// <summary>Starts the attack clip: for <see cref="ShootAnimTime"/> seconds the animator's state reads "attacking".</summary>
    protected void StartAttack()
    {
        shootStartTime = Time.GameTime;
        AttackRandomSound.Play(audioSource);
    }

    public virtual void Update()
    {
        BeginIfPending();
        UpdateFlash();
        UpdateKnockback();
        if (myHpBar != null)
        {
            if (!isKilled && !myHpBar.SceneObject.ActiveSelf) myHpBar.SceneObject.SetActive(true);
            myHpBar.SetHP(currentHealth);
        }
        UpdateMeshHealthBar();
    }

    private void GiveBackHpBar()
    {
        if (myHpBar == null) return;
        myHpBar = null;
        HpBarsController.instance?.ReturnHpBar(Transform, HpBarsController.EnemyHpBarPool);
    }

    private void UpdateMeshHealthBar()
    {
        if (healthBarMaterial == null) return;
        float fraction = MaxHealth > 0f ? Math.Clamp(currentHealth / MaxHealth, 0f, 1f) : 0f;
        healthBarMaterial.SetFloat(hpCutoff, fraction);
        if (damageBarMaterial == null) return;
        float shown = damageBarMaterial.GetFloat(hpCutoff, 1f);
        damageBarMaterial.SetFloat(hpCutoff, MathUtil.MoveTowards(shown, fraction, damageBarLerpSpeed * Time.DeltaTime));
    }

    public virtual void LateUpdate()
    {
        if (cellNavigation != null) isMoving = cellNavigation.nextNode != null && cellNavigation.IsActiveAndEnabled;
        if (animator != null && animator.IsActiveAndEnabled)
        {
            int state = isKilled ? 3 : isJumping ? 4 : shootAnimTime > Time.GameTime - shootStartTime ? 2 : isMoving ? 1 : 0;
            animator.SetInteger(StateId, state);
            animator.SetFloat(WalkSpeedId, walkAnimSpeed);
            animator.SetFloat(ShootSpeedId, attackAnimSpeed);
            animator.SetFloat(DeadSpeedId, deadSpeed);
            animator.SetFloat(TakeDamageSpeedId, takeDamageSpeed);
        }
        PlaceMarker();
        PlaceTell();
    }

    private void PlaceMarker()
    {
        if (botTargetMark == null) return;
        markerFollowPos = followBoneGetDamagePos && boneGetDamage != null ? boneGetDamage.Position : Transform.Position;
        var mark = botTargetMark.Transform;
        // The mark keeps its own height and follows in x and z only.
        mark.Position = new Vector3(markerFollowPos.X, mark.Position.Y, markerFollowPos.Z);
        var s = startFollowBoneScale;
        var m = startMarkerScale;
        var b = boneGetDamage?.LocalScale ?? s;
        float c = coefMultiScale;
        float rz = s.Z != 0f ? (s.Z + (b.Z - s.Z) * c) / s.Z : 1f;
        if (followBoneGetDamageScaleXZ && s.X != 0f) markerScale = new Vector3((s.X + (b.X - s.X) * c) / s.X * m.X, rz * m.Y, m.Z);
        else if (followBoneGetDamageScaleYZ && s.Y != 0f) markerScale = new Vector3((s.Y + (b.Y - s.Y) * c) / s.Y * m.X, rz * m.Y, m.Z);
        else markerScale = m;
        if (botTargetMarkTweener == null || !botTargetMarkTweener.IsPlaying) mark.LocalScale = markerScale;
    }

    public virtual void FixedUpdate()
    {
        if (isKnockingBack)
        {
            StepKnockback();
            return;
        }
        if (agent != null && agent.IsActiveAndEnabled)
            agent.Velocity = WorldController.ScaleWorldVelocity(MathUtil.NormalizedOrZero(agent.DesiredVelocity) * agent.Speed);
    }

    /// <summary>Switches the target marks and the outline; the hero's targeting calls it every frame.</summary>
    public void EnableTargetMark(bool enable)
    {
        if (botTargetMark == null || botTargetMark.ActiveSelf == enable) return;
        botTargetMark.SetActive(enable);
        botAboveHeadMark?.SetActive(enable);
        if (enable && botTargetMarkTweener != null)
        {
            botTargetMarkTweener.ResetToBeginning();
            botTargetMarkTweener.PlayForward();
        }
        SetOutline(enable ? 0.015f : 0f);
    }

    private void SetOutline(float width)
    {
        foreach (var r in meshRenderers) r.Material.SetFloat(OutlineWidthProperty, width);
    }

    // ---- animation events

    public void SetFollowBonePosition(bool follow) => followBoneGetDamagePos = follow;
    public void SetFollowBoneScaleXZ(bool follow) => followBoneGetDamageScaleXZ = follow;
    public void SetFollowBoneScaleYZ(bool follow) => followBoneGetDamageScaleYZ = follow;

    /// <summary>Turns the mob toward the flat direction by at most <paramref name="radians"/>.</summary>
    protected void TurnToward(Vector3 direction, float radians)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f) return;
        var wanted = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, wanted, radians * MathUtil.Rad2Deg);
    }

    /// <summary>The flat direction from the mob to <paramref name="point"/>; with the world correction its x part is stretched by the world scale.</summary>
    protected Vector3 FlatDirectionTo(Vector3 point, bool worldCorrected)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (worldCorrected) d.X *= WorldController.scale;
        return d;
    }

    /// <summary>Degrees between the mob's flat forward and <paramref name="direction"/>.</summary>
    protected float AngleTo(Vector3 direction) => MathUtil.Angle(MathUtil.Flat(Transform.Forward), MathUtil.Flat(direction));

    /// <summary>Snaps the point to the navigation mesh within 5 units and asks the agent for a path; sets it and <see cref="isMoving"/> when found.</summary>
    protected bool WalkTo(Vector3 point)
    {
        if (agent == null || !agent.IsActiveAndEnabled) return false;
        var mesh = Navigation.Mesh;
        if (mesh != null && mesh.SampleNearest(point, 5f, out var hit)) point = hit.Position;
        if (!agent.CalculatePath(point, walkPath)) return false;
        agent.SetPath(walkPath);
        isMoving = true;
        return true;
    }

    protected readonly NavMeshPath walkPath = new();

    protected void ClearPath()
    {
        if (agent != null && agent.IsActiveAndEnabled) agent.ResetPath();
    }

    protected bool AgentReady => agent != null && agent.IsActiveAndEnabled;

    // The arena is no campaign location: it scales by the chunk alone, not by which location comes next.
    private static int LocationInChunk(LocationConfiguration? location) =>
        BattleRoyaleController.instance != null ? 0 : location?.indexInChunk ?? 0;

    /// <summary>One bullet of the level pool's <paramref name="shellName"/> from a spawn point; nothing without a living hero.</summary>
    protected void FireBullet(string shellName, Transform spawnPoint, Vector3 targetPosition) =>
        FireBullet(shellName, spawnPoint.Position, spawnPoint.Rotation, targetPosition, Damage);

    /// <summary>One bullet leaving <paramref name="position"/> along <paramref name="rotation"/>'s forward with its own damage.</summary>
    protected void FireBullet(string shellName, Vector3 position, Quaternion rotation, Vector3 targetPosition, float bulletDamage)
    {
        if (FindTarget() == null) return;
        var pool = level?.poolManager;
        var bullet = pool?.TakeFromPool<BotBullet>(shellName, null);
        if (bullet == null) return;
        bullet.bulletOwner = this;
        bullet.Transform.SetPositionAndRotation(position, rotation);
        var trail = bullet.GetComponentInChildren<TrailRenderer>(includeInactive: true);
        trail?.Clear();
        bullet.poolName = shellName;
        bullet.SceneObject.SetActive(true);
        bullet.ShootBullet(bulletDamage, targetPosition);
    }

    /// <summary>A contact with the floor under the mob (or with no point): a dasher touches the floor all
    /// the time, and only what it runs into counts.</summary>
    protected static bool IsFloor(Collision collision) =>
        collision.ContactCount == 0 || MathF.Abs(collision.GetContact(0).Normal.Y) > 0.7f;

    /// <summary>A frame-by-frame wait of game seconds that allocates nothing (routines yield it in a loop).</summary>
    protected static bool Waiting(float until) => Time.GameTime < until;
}
