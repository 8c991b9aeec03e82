using Engine;

/// <summary>
/// What a hit on the hero feels like on screen: a red glow at the screen's edges scaled by the share of
/// health it took, a short camera shake, and below <see cref="LowHealthShare"/> of health a pulsing red
/// edge. In the arena, standing outside the ring glows the edges orange and shows a warning. Reduced
/// motion dims every glow, holds the pulses steady and leaves the camera still.
/// </summary>
public sealed class HitFeedback : Component, IUpdate
{
    public const string BackToRingTerm = "lb_back_to_ring";
    /// <summary>Under this share of full health the edges pulse.</summary>
    public const float LowHealthShare = 0.3f;
    /// <summary>A hit's glow fades out over this many seconds.</summary>
    public const float FlashFadeSeconds = 0.45f;
    /// <summary>Pulses a second, for the low-health edge and the ring's warning.</summary>
    public const float PulseHz = 1.25f;

    public static readonly Color HitColor = Color.FromHex("#ff1a1a");
    public static readonly Color RingColor = Color.FromHex("#ff8c1a");

    public static HitFeedback? instance
    {
        get => RunLocal<InstanceSlot<HitFeedback>>.State.Value;
        private set => RunLocal<InstanceSlot<HitFeedback>>.State.Value = value;
    }

    public EdgeGlow? edge;
    /// <summary>"Back to the ring!", shown while the hero stands outside the arena's ring.</summary>
    public UILabel? ringWarning;

    private PlayerController? hero;
    private float hitGlow;

    /// <summary>The edge's strength now (0..1), after reduced motion.</summary>
    public float EdgeAlpha { get; private set; }
    /// <summary>The glow the last hit started, after reduced motion.</summary>
    public float LastHitGlow { get; private set; }
    public bool IsLowHealth { get; private set; }
    public bool IsRingWarningShown => ringWarning != null && ringWarning.SceneObject.ActiveSelf;

    /// <summary>How strong a hit's glow starts (0..1, before reduced motion): a graze shows, a quarter of the bar fills it.</summary>
    public static float GlowFor(float damage, float maxHealth)
    {
        if (!(damage > 0f)) return 0f;
        float share = maxHealth > 0f ? damage / maxHealth : 1f;
        return Math.Clamp(0.3f + 2.8f * share, 0f, 1f);
    }

    /// <summary>How hard a hit shakes the camera (0..1 of the full shake, before reduced motion).</summary>
    public static float ShakeFor(float damage, float maxHealth) => 0.5f * GlowFor(damage, maxHealth);

    protected override void Awake()
    {
        instance = this;
        ringWarning?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (hero != null) hero.Damaged -= OnHeroDamaged;
        if (instance == this) instance = null;
    }

    public void Update()
    {
        Follow(GameController.instance?.MyPlayer);
        float dt = Time.DeltaTime;
        hitGlow = MathUtil.MoveTowards(hitGlow, 0f, dt / FlashFadeSeconds);
        var h = hero;
        bool alive = h != null && !h.IsKilled && h.SceneObject.IsAlive;
        IsLowHealth = alive && h!.MaxHealth > 0f && h.CurrentHealth < LowHealthShare * h.MaxHealth;
        bool outside = alive && RoyaleZoneController.instance is { IsHeroOutside: true };
        UpdateWarning(outside);

        float strength = Settings.FlashStrength;
        float hit = hitGlow * strength;
        float low = IsLowHealth ? Pulse(0.28f, 0.22f) * strength : 0f;
        float ring = outside ? Pulse(0.45f, 0.3f) * strength : 0f;
        float glow = MathF.Max(hit, MathF.Max(low, ring));
        EdgeAlpha = glow;
        if (edge != null) edge.Color = (ring > hit && ring >= low ? RingColor : HitColor) with { A = glow };
    }

    /// <summary>A wave between base and base + swing; steady at its middle with reduced motion.</summary>
    private static float Pulse(float baseline, float swing)
    {
        if (Settings.ReducedMotion) return baseline + swing * 0.5f;
        float wave = 0.5f + 0.5f * MathF.Sin(Time.GameTime * PulseHz * 2f * MathF.PI);
        return baseline + swing * wave;
    }

    private void UpdateWarning(bool outside)
    {
        if (ringWarning == null) return;
        if (ringWarning.SceneObject.ActiveSelf != outside)
        {
            ringWarning.SceneObject.SetActive(outside);
            if (outside) ringWarning.Text = LocalizationManager.TryGetTranslation(BackToRingTerm, out var t) ? t : "Back to the ring!";
        }
        if (outside && !Settings.ReducedMotion)
        {
            float s = 1f + 0.06f * MathF.Sin(Time.GameTime * PulseHz * 2f * MathF.PI);
            ringWarning.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    private void Follow(PlayerController? now)
    {
        if (ReferenceEquals(now, hero)) return;
        if (hero != null) hero.Damaged -= OnHeroDamaged;
        hero = now;
        if (hero != null) hero.Damaged += OnHeroDamaged;
    }

    private void OnHeroDamaged(PlayerController who, float damage, IDamageable? source)
    {
        float glow = GlowFor(damage, who.MaxHealth);
        hitGlow = MathF.Max(hitGlow, glow);
        LastHitGlow = glow * Settings.FlashStrength;
        CameraController.instance?.ShakeHit(ShakeFor(damage, who.MaxHealth));
    }
}
