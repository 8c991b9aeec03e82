using Engine;

/// <summary>
/// The boss's name and health across the top of the screen while a boss fights, with a mark where
/// each later phase begins; hidden when no boss lives. A boss shows itself on it as it starts.
/// </summary>
public sealed class BossHealthBar : Component, IUpdate
{
    public static BossHealthBar? instance
    {
        get => RunLocal<InstanceSlot<BossHealthBar>>.State.Value;
        private set => RunLocal<InstanceSlot<BossHealthBar>>.State.Value = value;
    }

    /// <summary>What is shown and hidden with the boss.</summary>
    public SceneObject? panel;
    public UILabel? nameLabel;
    public UIBasicSprite? fill;
    /// <summary>Falls behind the fill, so a big hit reads as a chunk taken.</summary>
    public UIBasicSprite? trail;
    /// <summary>Marks of the phases after the first, placed along the bar; spare ones hide.</summary>
    public List<UIWidget> phaseMarks = new();
    public float trailSpeed = 0.6f;

    private BossBot? boss;

    public BossBot? Boss => boss;
    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void Awake()
    {
        instance = this;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(BossBot shown)
    {
        boss = shown;
        if (nameLabel != null) nameLabel.Text = shown.bossName;
        if (fill != null) fill.fillAmount = 1f;
        if (trail != null) trail.fillAmount = 1f;
        float width = fill?.Width ?? 0f;
        for (int i = 0; i < phaseMarks.Count; i++)
        {
            var mark = phaseMarks[i];
            bool used = i + 1 < shown.phases.Count;
            mark.SceneObject.SetActive(used);
            if (!used) continue;
            float share = Math.Clamp(shown.phases[i + 1].fromHealthShare, 0f, 1f);
            var p = mark.Transform.LocalPosition;
            mark.Transform.LocalPosition = p with { X = (share - 0.5f) * width };
        }
        panel?.SetActive(true);
    }

    public void Update()
    {
        if (boss == null) return;
        if (boss.IsDestroyed || boss.IsKilled)
        {
            boss = null;
            panel?.SetActive(false);
            return;
        }
        float share = boss.HealthShare;
        if (fill != null) fill.fillAmount = share;
        if (trail != null) trail.fillAmount = MathF.Max(share, MathUtil.MoveTowards(trail.fillAmount, share, trailSpeed * Time.DeltaTime));
    }
}
