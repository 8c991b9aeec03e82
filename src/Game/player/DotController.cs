using Engine;

/// <summary>
/// Ticks the damage-over-time effects of the level: at most one per kind on each target; a new hit of a
/// kind the target already carries takes the old one's place and restarts its interval.
/// </summary>
public sealed class DotController : Component, IUpdate
{
    public static DotController? instance
    {
        get => RunLocal<InstanceSlot<DotController>>.State.Value;
        private set => RunLocal<InstanceSlot<DotController>>.State.Value = value;
    }

    public Dictionary<IDotable, List<DotDealer>> dotedTargets = new();

    // Walked instead of the map itself: a tick can kill, and a kill may put or take effects.
    private readonly List<IDotable> walk = new();
    private readonly List<IDotable> gone = new();
    private readonly Stack<List<DotDealer>> spareLists = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void DotTarget(IDotable target, Dot dot)
    {
        if (target == null || dot == null) return;
        if (!(dot.timeBetweenDamage > 0f) || !float.IsFinite(dot.timeBetweenDamage))
        {
            // A zero interval would tick every frame and never use up the timer.
            Log.Error($"DotController: a {dot.type} effect with {dot.timeBetweenDamage} seconds between ticks is ignored; author an interval above 0.");
            return;
        }
        if (IsGone(target)) return;
        if (!dotedTargets.TryGetValue(target, out var dealers))
        {
            dealers = spareLists.Count > 0 ? spareLists.Pop() : new List<DotDealer>(2);
            dotedTargets[target] = dealers;
        }
        else
        {
            for (int i = 0; i < dealers.Count; i++)
            {
                if (dealers[i].dot.type != dot.type) continue;
                dealers[i].Reset(dot, target);
                return;
            }
        }
        dealers.Add(new DotDealer(dot, target));
        target.PlayDotParticle(true, dot.type);
    }

    /// <summary>Takes the first effect of <paramref name="dotType"/> off the target.</summary>
    public void UnDotTarget(IDotable target, DotType dotType)
    {
        if (!dotedTargets.TryGetValue(target, out var dealers)) return;
        for (int i = 0; i < dealers.Count; i++)
        {
            if (dealers[i].dot.type != dotType) continue;
            dealers.RemoveAt(i);
            return;
        }
    }

    /// <summary>Takes every effect off the target.</summary>
    public void UnDotTarget(IDotable target)
    {
        if (!dotedTargets.Remove(target, out var dealers)) return;
        dealers.Clear();
        spareLists.Push(dealers);
    }

    public void Update()
    {
        if (dotedTargets.Count == 0) return;
        walk.Clear();
        foreach (var target in dotedTargets.Keys) walk.Add(target);
        for (int t = 0; t < walk.Count; t++)
        {
            var target = walk[t];
            // A dead mob drops its effects: ticking it would hurt nobody and still use up the shared time.
            if (IsGone(target)) { gone.Add(target); continue; }
            if (!dotedTargets.TryGetValue(target, out var dealers)) continue;
            for (int i = 0; i < dealers.Count; i++)
                if (dealers[i].IsActive) dealers[i].FrameTick();
        }
        for (int i = 0; i < gone.Count; i++) UnDotTarget(gone[i]);
        gone.Clear();
    }

    private static bool IsGone(IDotable target) =>
        target is IDamageable { IsKilled: true } || target is Component { IsDestroyed: true };
}

/// <summary>One effect on one target.</summary>
public sealed class DotDealer
{
    public IDotable target;
    /// <summary>The weapon's record itself, not a copy.</summary>
    public Dot dot;
    public float tmpTimerBetweenDamage;

    public DotDealer(Dot dot, IDotable target)
    {
        this.dot = dot;
        this.target = target;
        tmpTimerBetweenDamage = dot.timeBetweenDamage;
    }

    public bool IsActive => dot.timer > 0f;

    /// <summary>Takes the place of a new dealer for the same target (a fresh hit of the same kind).</summary>
    internal void Reset(Dot dot, IDotable target)
    {
        this.dot = dot;
        this.target = target;
        tmpTimerBetweenDamage = dot.timeBetweenDamage;
    }

    public void FrameTick()
    {
        tmpTimerBetweenDamage -= Time.DeltaTime;
        if (tmpTimerBetweenDamage > 0f) return;
        target.ApplyDotDamage(dot.damage, dot.type, null);
        dot.timer -= dot.timeBetweenDamage;
        tmpTimerBetweenDamage = dot.timeBetweenDamage;
    }
}
