/*
 * Keeps the hero's health and life state and carries out what follows when they change. Awake
 * equips the weapon and fills the health, then Start connects the health bar. A hit enters through
 * ApplyDamage, which screens it, then GetDamage takes the loss and shows it, and CheckHealth calls
 * Kill once health is used up. Kill hands the body to the ragdoll and starts the wait for the
 * death window; Respawn switches the parts back on and starts a spell of immortality. The hit
 * flash and the immortality flashing both write through SetInnerOpacity, and isImmortal decides
 * which of them has the body.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The hero: health, damage, death and revive, its weapon and its per-frame order. Walking and turning
/// live in the frame file, target choice and firing in the targeting file.
/// </summary>
public sealed partial class PlayerController : Component, IDamageable, IUpdate, ILateUpdate
{
    public const string WeaponsResourceFolder = "PlayerWeapons/";
    public const string InnerOpacityProperty = "_InnerOpacity";
    private const float DeathImpulse = 75f;
    private const float DeathWindowDelaySeconds = 2f;

    public BaseWeapon? currentWeapon;
    public float immortalTime = 3f;
    public float immortalFlashingSpeed = 10f;
    /// <summary>
    /// Set by Respawn and cleared at the end of Immortality; while true, ApplyDamage drops hits and
    /// an expiring hit flash leaves the opacity alone.
    /// </summary>
    private bool isImmortal;
    public UITweener? hpBarTakeDamageTweener;
    public MeshRenderer? healthBar;
    public Material? healthBarMaterial;
    public string hpMainColorMin = "_MinColor";
    public string hpMainColorMax = "_MaxColor";
    public Color damagedHpColor = Color.FromHex("#e04f3a");
    public List<Material> playerMaterials = new();
    private float maxHealth;
    private bool healthInited;
    /// <summary>
    /// Paired by index with allRagdollColliders; SetRagdollFree switches entry i of both lists
    /// together, so keep them in the same order.
    /// </summary>
    public List<Rigidbody> allRagdollRigidbodies = new();
    public List<Collider> allRagdollColliders = new();
    /// <summary>Joins the ragdoll's parts while it falls; the parts alone would come apart.</summary>
    public Ragdoll? ragdoll;
    public Rigidbody? chestRigidBody;
    public CharacterController? characterController;
    public PlayerAnimationController? playerAnimation;
    public Animator? animator;
    public float baseSpeed = 5f;
    /// <summary>Radius of the hero's drawn footprint on the floor (its ring), wider than its mover.</summary>
    public float footprintRadius = 0.65f;
    public float currentHealth;
    public SceneObject? marker;
    public Collider? damageColldier;
    /// <summary>
    /// Seconds left for each running effect. CountDownEffects lowers the values each played frame
    /// and removes an entry on the frame after it has reached zero or less.
    /// </summary>
    public Dictionary<OnPlayerEffect, float> currentOnPlayerEffects = new();
    /// <summary>
    /// Holds every value of the enum, so the countdown can walk this list while it changes or
    /// removes entries of currentOnPlayerEffects, which it could not safely do while walking the
    /// dictionary itself.
    /// </summary>
    public List<OnPlayerEffect> listAllEffects = new();
    public float playerRotationSpeed = 20f;
    public Transform? leftWeaponHoldBone;
    public Transform? rightWeaponHoldBone;
    public string damageParticleName = "PlayerHit";
    public Vector3 damageParticlePos = new(0f, 1f, 0f);
    public Transform? damagePopupPoint;
    private HPBar? hpBar;
    public AudioSource? audioSource;
    public AudioClip[]? stepSounds;
    public float stepSoundsPlayingDelay = 0.35f;
    public AudioClip[]? getDamageSounds;
    public AudioClip? deadSound;
    public AudioClip? deadMusic;
    public float stepSoundPlayingLastTime;
    public int stepSoundLastPlayedClipIdx = -1;
    private Routine? immortalRoutine;
    /// <summary>
    /// Overwritten by each hit that ApplyDamage lets through, fatal or not, so at death it names
    /// the dealer of the last one; Kill reads it for the analytics record and the push on the body.
    /// </summary>
    public IDamageable? myKiller;
    public bool tripleShoot, backShoot, twoArrows, rightThrough, damageAround;
    public int critChance = 20;
    /// <summary>How long the body stays lit after a hit, in game seconds.</summary>
    public float hitFlashSeconds = 0.14f;

    /// <summary>Raised after every hit that got through, with the damage and what dealt it; the hit feedback listens.</summary>
    public event Action<PlayerController, float, IDamageable?>? Damaged;

    /// <summary>
    /// Game time at which the hit flash ends; negative infinity means that no flash is running.
    /// </summary>
    private float hitFlashUntil = float.NegativeInfinity;

    /// <summary>
    /// Colours of playerMaterials as they were in Awake, paired by index. SetInnerOpacity blends
    /// from these rather than from the current colour, so repeated flashes do not drift toward
    /// white.
    /// </summary>
    private readonly List<Color> baseColors = new();
    private GameController? level;

    /// <summary>The level the hero plays in, found once: its frame, aim and shots all ask it.</summary>
    public GameController? Level => level ??= GameController.instance;

    public float CurrentHealth { get => currentHealth; set => currentHealth = value; }
    public bool IsKilled { get; set; }
    public bool IsImmortal => isImmortal;
    public bool IsOnScreen => true;
    public HPBar? HpBar => hpBar;
    /// <summary>
    /// Null once the scene object is no longer alive, which lets code that aims at or pushes from
    /// an IDamageable notice that it is gone.
    /// </summary>
    Transform? IDamageable.transform => SceneObject.IsAlive ? Transform : null;

    /// <summary>The player level's health, read once from the levelling table.</summary>
    public float MaxHealth
    {
        get
        {
            // The flag keeps the first result, so a later change of PlayerStats.CurrentLevel does
            // not alter this hero's maximum.
            if (!healthInited)
            {
                maxHealth = ConfigsSystem.playerLevelingBalance.GetHP(PlayerStats.CurrentLevel);
                healthInited = true;
            }
            return maxHealth;
        }
    }

    public WeaponInfo? CurrentWeaponInfo => currentWeapon?.Info;
    /// <summary>
    /// Walk reads this each frame, so a weapon change takes effect at once: base speed 5 with a
    /// multiplier of 1.2 gives 6, and no weapon gives the plain 5.
    /// </summary>
    public float Speed => baseSpeed * (CurrentWeaponInfo?.playerSpeedMultiplier ?? 1f);
    /// <summary>One shoot cycle lasts one shot interval of the weapon.</summary>
    public float ShootAnimationSpeed => (currentWeapon?.ShootAnimationLength ?? 0.5f) * (CurrentWeaponInfo?.FireRate ?? 1f);
    public float PreShootAnimationSpeed => CurrentWeaponInfo?.preShootAnimationSpeed ?? 1f;
    public Transform? ShootPoint => currentWeapon?.shootPoint;

    protected override void Awake()
    {
        SoundController.RouteToSounds(audioSource);
        SetRagdollFree(false);
        LoadEquippedWeapon();
        listAllEffects.Clear();
        listAllEffects.AddRange(Enum.GetValues<OnPlayerEffect>());
        healthBarMaterial = healthBar?.Material;
        currentHealth = MaxHealth;
        baseColors.Clear();
        foreach (var m in playerMaterials) baseColors.Add(m.Color);
        // Must come after baseColors is filled: the blend at 0 writes the stored colours back, and
        // a material without a stored colour is not tinted.
        SetInnerOpacity(0f);
    }

    protected override void Start()
    {
        ShowThrough.Mark(SceneObject, ShowThrough.Hero, ShowThrough.HeroSilhouette);
        hpBar = HpBarsController.instance?.playerHpBar;
        if (hpBar == null) return;
        hpBar.ResetHealth(MaxHealth);
        // Follows ResetHealth so that the bar shows the current health, which may already differ
        // from the maximum by the time Start runs.
        hpBar.SetHealthHard(currentHealth);
    }

    private void LoadEquippedWeapon()
    {
        var slot = EquipmentManager.instance?.GetEquippedItems(SlotType.Weapon);
        var first = slot is { Count: > 0 } ? slot[0] : null;
        // An empty slot, an item that is not a weapon and a weapon without info all end here; the
        // hero then goes on with currentWeapon unset, which the other members allow for.
        if (first is not WeaponItem item || item.Info is not { } info)
        {
            Log.Error($"The hero has no weapon: the first equipped item of the weapon slot is '{first?.ID ?? "nothing"}', not a weapon of the catalogue. " +
                      "Equip a weapon in the armory or clear the stored equipment.");
            return;
        }
        LoadWeapon(info);
    }

    public void LoadWeapon(WeaponInfo info)
    {
        var prefab = Resources.Load(WeaponsResourceFolder + info.templateName);
        if (prefab == null)
        {
            Log.Error($"The weapon resource '{WeaponsResourceFolder}{info.templateName}' does not exist, so the hero carries no weapon. Register it in the weapon content.");
            return;
        }
        var go = SceneObject.Instantiate(prefab);
        var weapon = go.GetComponent<BaseWeapon>();
        if (weapon == null)
        {
            Log.Error($"The weapon resource '{WeaponsResourceFolder}{info.templateName}' has no weapon component; add one deriving from BaseWeapon.");
            SceneObject.Destroy(go);
            return;
        }
        // The old weapon goes only after the new one has loaded and proved to have a BaseWeapon,
        // so a failed load leaves the hero with what it held.
        if (currentWeapon != null) SceneObject.Destroy(currentWeapon.SceneObject);
        currentWeapon = weapon;
        weapon.Info = info;
        var hold = weapon.needLeftHand ? leftWeaponHoldBone : rightWeaponHoldBone;
        // Without the matching hold bone the weapon hangs on the hero's root. The local position
        // and rotation are then zeroed, so the weapon sits exactly on its parent.
        go.Transform.SetParent(hold ?? Transform, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;

        var weaponAnimation = go.GetComponentInChildren<PlayerWeaponAnimationController>();
        // A player already set on the weapon's animation controller is kept.
        if (weaponAnimation != null) weaponAnimation.player ??= this;
        GetComponentInChildren<IKControl>()?.TakeGrips(go.Transform);
        ApplyWeaponAnimations(weapon.animatorOverride);
        ShowThrough.Mark(go, ShowThrough.Hero, ShowThrough.HeroSilhouette);
    }

    // An override set made against another copy of the controller still names the same clips,
    // so it is carried over onto the hero's own controller by clip name.
    private void ApplyWeaponAnimations(AnimatorOverrideController? overrides)
    {
        if (animator == null || overrides == null) return;
        var own = animator.Controller?.Base;
        // With the same base, or no controller to carry clips onto, the override set is used as it
        // stands.
        if (own == null || overrides.Base == own) { animator.Controller = overrides; return; }
        var carried = new AnimatorOverrideController(own, overrides.Name);
        // States whose clip the override set does not name keep the hero's own clip.
        foreach (var state in own.States)
            if (overrides[state.Clip.Name] is { } clip) carried[state.Clip.Name] = clip;
        animator.Controller = carried;
    }

    // ---- damage

    public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller)
    {
        if (IsKilled || isImmortal) return;
        myKiller = potentialKiller;
        if (getDamageSounds is { Length: > 0 } clips) audioSource?.PlayOneShot(clips[Rng.Range(0, clips.Length)]);
        // Whether the hit kills is worked out before the health is lowered: 30 health and 30
        // damage leave 0, which counts as fatal.
        GetDamage(damage, isCrit, currentHealth - damage <= 0f);
        if (hpBarTakeDamageTweener != null)
        {
            hpBarTakeDamageTweener.ResetToBeginning();
            hpBarTakeDamageTweener.PlayForward();
        }
        if (healthBarMaterial != null)
        {
            healthBarMaterial.SetColor(hpMainColorMax, damagedHpColor);
            healthBarMaterial.SetColor(hpMainColorMin, damagedHpColor);
        }
    }

    /// <summary>
    /// Takes the health without asking about death or immortality; ApplyDamage makes those checks
    /// first. The caller's isFatalDamage only holds back the flash, while death itself is decided
    /// by CheckHealth from the remaining health.
    /// </summary>
    public void GetDamage(float damage, bool isCrit, bool isFatalDamage)
    {
        PlayHitEffect();
        currentHealth -= damage;
        DamagePopupController.instance?.ShowHeroDamage(damagePopupPoint ?? Transform, damage);
        if (!isImmortal && !isFatalDamage) BeginHitFlash();
        CheckHealth();
        // Raised after CheckHealth, so on a fatal hit listeners already find IsKilled true.
        Damaged?.Invoke(this, damage, myKiller);
    }

    /// <summary>The body lights up for <see cref="hitFlashSeconds"/>; dimmed with reduced motion.</summary>
    private void BeginHitFlash()
    {
        hitFlashUntil = Time.GameTime + hitFlashSeconds;
        SetInnerOpacity(0.85f * Settings.FlashStrength);
    }

    /// <summary>Ends the hit flash once its time is up; the revive's own flashing owns the body meanwhile.</summary>
    private void UpdateHitFlash()
    {
        if (hitFlashUntil == float.NegativeInfinity || Time.GameTime < hitFlashUntil) return;
        hitFlashUntil = float.NegativeInfinity;
        // During immortality the flashing routine writes the opacity itself, and a zero here would
        // cut into its pulse.
        if (!isImmortal) SetInnerOpacity(0f);
    }

    /// <summary>True while the body is lit by a hit.</summary>
    public bool IsHitFlashing => hitFlashUntil != float.NegativeInfinity;

    private void PlayHitEffect()
    {
        var pool = Level?.poolManager;
        if (pool == null || string.IsNullOrEmpty(damageParticleName)) return;
        var go = pool.TakeFromPool(damageParticleName, Transform);
        if (go == null) return;
        go.Transform.LocalPosition = damageParticlePos;
        go.SetActive(true);
        var particles = go.GetComponentInChildren<ParticleSystem>();
        particles?.Clear();
        particles?.Play();
        // The effect hands itself back to the pool (an Explosion on it): a routine per hit would allocate.
    }

    public void CheckHealth()
    {
        // Exactly zero health is death. The bar is hidden here and shown again by Respawn.
        if (currentHealth <= 0f)
        {
            Kill();
            hpBar?.SceneObject.SetActive(false);
        }
        else
        {
            IsKilled = false;
            hpBar?.SetHP(currentHealth);
        }
    }

    public void PickUpHealthPack(int health)
    {
        // Healing stops at the maximum: 90 plus 25 with a maximum of 100 gives 100.
        currentHealth = MathF.Min(currentHealth + health, MaxHealth);
        CheckHealth();
    }

    // ---- death and revive

    public void Kill()
    {
        // Makes death happen once, so a further call while dead neither records it again nor
        // starts a second delay.
        if (IsKilled) return;
        IsKilled = true;
        AnalyticsEvents.RecordPlayerDead(CurrentWeaponInfo?.ID ?? "", myKiller is BaseBot bot ? bot.TemplateName : AnalyticsEvents.UnknownDeathReason);
        if (damageColldier != null) damageColldier.Enabled = false;
        audioSource?.PlayOneShot(deadSound);
        audioSource?.PlayOneShot(deadMusic);
        // The shot bonuses end with this life; Respawn does not bring them back.
        damageAround = tripleShoot = backShoot = twoArrows = rightThrough = false;
        SwitchJoystick(false);
        if (characterController != null) characterController.Enabled = false;
        StartRoutine(DeathDelay());
        currentOnPlayerEffects.Clear();
        marker?.SetActive(false);
        // Has to come before the push below, since a kinematic body does not react to an impulse.
        SetRagdollFree(true);
        if (myKiller?.transform is { } killer && chestRigidBody != null)
        {
            var away = Transform.Position - killer.Position;
            // Normalised, so the push is equally strong at any distance from the killer. At
            // practically the same spot there is no direction to normalise, and the push is left
            // out.
            if (away.LengthSquared() > 1e-8f) chestRigidBody.AddForce(Vector3.Normalize(away) * DeathImpulse, ForceMode.Impulse);
        }
        // A running animator would keep posing the bones against the falling ragdoll.
        if (animator != null) animator.Enabled = false;
    }

    private IEnumerator DeathDelay()
    {
        yield return Wait.Seconds(DeathWindowDelaySeconds);
        // Repeats the switch-off from Kill, so the joystick is off when the window opens even if
        // something turned it on during the wait.
        SwitchJoystick(false);
        Log.Info("PlayerController: the death delay is over; the death window opens.");
        Level?.ShowDeadWindow();
    }

    public void Respawn()
    {
        IsKilled = false;
        if (hpBar != null)
        {
            hpBar.SceneObject.SetActive(true);
            hpBar.ResetHealth(MaxHealth);
        }
        if (characterController != null) characterController.Enabled = true;
        currentHealth = MaxHealth;
        if (damageColldier != null) damageColldier.Enabled = true;
        SwitchJoystick(true);
        marker?.SetActive(true);
        SetRagdollFree(false);
        if (animator != null) animator.Enabled = true;
        playerAnimation?.SetIdle();
        hpBar?.SetImmortalEffect(true);
        // Set here as well as timed by the routine, so hits are refused from the moment of the
        // revive.
        isImmortal = true;
        // A routine left from an earlier revive would write the opacity alongside the new one and
        // end the immortality too soon.
        StopRoutine(immortalRoutine);
        immortalRoutine = StartRoutine(Immortality());
    }

    private IEnumerator Immortality()
    {
        // The opacity swings between 1 and 0. At a flashing speed of 10 each way takes about 0.1
        // s, so a full pulse lasts about 0.2 s and 3 s of immortality hold about 15.
        float v = 1f, target = 0f;
        SetInnerOpacity(1f);
        float timer = immortalTime;
        while (timer > 0f)
        {
            float dt = Time.DeltaTime;
            v = MathUtil.MoveTowards(v, target, dt * immortalFlashingSpeed);
            if (MathF.Abs(v - target) <= 0.01f) target = 1f - target;
            SetInnerOpacity(v);
            timer -= dt;
            yield return null;
        }
        // The body is put back to its own colours before isImmortal falls, so the next hit flash
        // starts from an unlit body.
        SetInnerOpacity(0f);
        isImmortal = false;
        hpBar?.SetImmortalEffect(false);
        immortalRoutine = null;
    }

    /// <summary>The flash of the body; the backend draws the main colour, so it is blended toward white too.</summary>
    private void SetInnerOpacity(float value)
    {
        for (int i = 0; i < playerMaterials.Count; i++)
        {
            var m = playerMaterials[i];
            m.SetFloat(InnerOpacityProperty, value);
            // Blends by the same value: 0 gives the stored colour, 1 gives white, and 0.85 lies
            // 85% of the way to white.
            if (i < baseColors.Count) m.Color = Color.Lerp(baseColors[i], Color.White, value);
        }
    }

    private void SetRagdollFree(bool free)
    {
        // A ragdoll that is born and active switches its own parts. Otherwise the loop below sets
        // the bodies and colliders directly: free means moved by physics with colliders on, not
        // free means kinematic with colliders off.
        if (ragdoll != null && ragdoll.SceneObject.IsBorn && ragdoll.IsActiveAndEnabled)
        {
            ragdoll.SetFree(free);
            return;
        }
        for (int i = 0; i < allRagdollRigidbodies.Count; i++)
        {
            allRagdollRigidbodies[i].IsKinematic = !free;
            if (i < allRagdollColliders.Count) allRagdollColliders[i].Enabled = free;
        }
    }

    private static void SwitchJoystick(bool on)
    {
        var joystick = JoystickController.instance;
        if (joystick == null) return;
        // Both the component and its visible object are switched, so the stick neither works nor
        // shows while the hero is dead.
        joystick.Enabled = on;
        joystick.joystickGO?.SetActive(on);
    }
}
