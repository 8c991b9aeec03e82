using System.Numerics;
using Engine;

// A level: what to walk toward (a mob, a spawner, the exit), when to stand and shoot, when a wall holds it.
public sealed partial class AutoPlay
{
    private const float ShotgunReach = 6.5f, Reach = 14f;
    private const float DodgeSeconds = 0.35f, UnstickSeconds = 0.6f, StuckCheckSeconds = 1f, StuckDistance = 0.6f;

    private PotionButton? _potion;
    private Vector3 _dodge, _unstick;
    private float _dodgeUntil, _unstickUntil, _stuckCheckAt;
    private Vector3 _stuckCheckFrom;
    private GameController? _playedLevel;

    private void Fight(InputState input, GameController game, PlayerController hero)
    {
        float now = _world.Time.GameTime;
        var at = Flat(hero.Transform.Position);
        if (!ReferenceEquals(_playedLevel, game)) BeginLevel(game, at, now);

        if (hero.CurrentHealth < hero.MaxHealth * DrinkBelow && CharacterStorage.CurrentHpPotions > 0 && Potion() is { CurrentFillAmount: >= 1f } potion
            && Tap(input, potion.SceneObject, "drinking a potion", gapFrames: 2))
            return;

        Vector3 walk;
        if (now < _dodgeUntil) walk = _dodge;
        else if (now < _unstickUntil) walk = _unstick;
        else if (DodgeFor(hero, at, now) is { } away && InsideRing(at + away * 1.5f))
        {
            _dodge = away;
            _dodgeUntil = now + DodgeSeconds;
            walk = away;
            Doing = "dodging";
        }
        else if (Profile == PlayerProfile.Standing) walk = StandingGoal(at);
        else
        {
            var wanted = Goal(game, hero, at);
            walk = InSteps(wanted, now);
            // A stop between steps is no wall: the stuck clock waits through it.
            if (walk == Vector3.Zero && wanted != Vector3.Zero)
            {
                _stuckCheckAt += _world.Time.DeltaTime;
                HoldKeys(input, walk);
                return;
            }
        }

        if (walk == Vector3.Zero) _stuckCheckAt = now + StuckCheckSeconds;
        else if (now >= _stuckCheckAt)
        {
            if (Vector3.Distance(at, _stuckCheckFrom) < StuckDistance && now >= _unstickUntil)
            {
                _unstick = AnyFreeDirection(at, walk);
                _unstickUntil = now + UnstickSeconds;
                walk = _unstick;
                Unsticks++;
                Doing = "pushing off a wall";
            }
            _stuckCheckAt = now + StuckCheckSeconds;
            _stuckCheckFrom = at;
        }
        if (walk == Vector3.Zero) _stuckCheckFrom = at;
        HoldKeys(input, walk);
    }

    private PotionButton? Potion()
    {
        if (_potion == null || _potion.IsDestroyed) _potion = InGameGUI.instance?.GetComponentInChildren<PotionButton>();
        return _potion;
    }

    private void BeginLevel(GameController game, Vector3 at, float now)
    {
        _playedLevel = game;
        _grid = null;
        _goalCell = -1;
        _dodgeUntil = _unstickUntil = _stepPhaseUntil = 0f;
        _stepPaused = true;
        _stuckCheckAt = now + StuckCheckSeconds;
        _stuckCheckFrom = at;
    }

    /// <summary>Where to walk this frame: toward the exit once it is open, else toward the nearest mob until it can be shot.</summary>
    private Vector3 Goal(GameController game, PlayerController hero, Vector3 at)
    {
        var wc = WorldController.instance;
        if (wc != null && wc.worldCleared && wc.nextLevelTriggerObj is { ActiveInHierarchy: true } exit)
        {
            Doing = "walking to the exit";
            return WalkTo(at, Flat(exit.Transform.Position), 0.3f);
        }
        // In the arena the ring hurts outside: stay well inside it, and let mobs near its edge come in.
        var ring = BattleRoyaleController.instance?.zoneController;
        bool inRing = ring is { zoneIsActive: true };
        var centre = inRing ? Flat(ring!.flatCenter) : Vector3.Zero;
        float safe = inRing ? MathF.Max(1f, MathF.Min(ring!.CurrentZoneRadius * 0.7f, ring.CurrentZoneRadius - 2.5f)) : 0f;
        if (inRing && Vector3.Distance(at, centre) > safe)
        {
            Doing = "walking back into the ring";
            return WalkTo(at, centre, 0.5f);
        }
        // A mob behind a shut gate waits; the fight that opens it (or the spawner that starts it) comes first.
        var target = NearestTarget(game, at, reachableOnly: true);
        if (target == null)
        {
            // Nothing to fight yet: a spawner that waits for the hero to step onto its trigger.
            var zones = game.mobsSpawnZones;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < zones.Count; i++)
                    if (!zones[i].IsActivated && zones[i].activationTrigger is { } trigger
                        && (pass == 1 || Reachable(at, Flat(trigger.Transform.Position))))
                    {
                        Doing = "waking a spawner";
                        return WalkTo(at, Flat(trigger.Transform.Position), 0.5f);
                    }
            // Only mobs beyond a shut gate (or one over a wall, mid-leap): walking at them would only push
            // on the wall, so the hero stands and lets the fight come to it.
        }
        if (target?.transform is not { } t)
        {
            Doing = "waiting";
            return inRing ? StepAsideInArena(at, centre, _world.Time.GameTime) : Vector3.Zero;
        }
        var mob = Flat(t.Position);
        float reach = ReachOf(hero);
        // Only what the player can see: the hero does not fire at a mob outside the play area.
        if (Vector3.Distance(at, mob) <= reach && InSight(hero, t.Position) && target.IsOnScreen)
        {
            Doing = "shooting";
            return inRing ? StepAsideInArena(at, centre, _world.Time.GameTime) : Vector3.Zero;
        }
        if (inRing && Vector3.Distance(mob, centre) > safe)
        {
            // As near it as the safe circle lets, so that it comes into the play area and can be shot.
            var toward = centre + Vector3.Normalize(mob - centre) * (safe * 0.8f);
            Doing = "waiting for a mob to come in";
            return Vector3.Distance(at, toward) > 1.5f ? WalkTo(at, toward, 0.5f) : StepAsideInArena(at, centre, _world.Time.GameTime);
        }
        Doing = "walking to a mob";
        return WalkTo(at, mob, 0f);
    }

    private static bool InsideRing(Vector3 p) =>
        BattleRoyaleController.instance?.zoneController is not { zoneIsActive: true } ring
        || Vector3.Distance(p, Flat(ring.flatCenter)) < ring.CurrentZoneRadius - 1f;

    private IDamageable? NearestTarget(GameController game, Vector3 at, bool reachableOnly)
    {
        IDamageable? best = null;
        float bestD = float.PositiveInfinity;
        var targets = game.targets;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsKilled || targets[i].transform is not { } t) continue;
            float d = Vector3.DistanceSquared(Flat(t.Position), at);
            if (d < bestD && (!reachableOnly || Reachable(at, Flat(t.Position)))) { bestD = d; best = targets[i]; }
        }
        return best;
    }

    private static bool InSight(PlayerController hero, Vector3 target)
    {
        var p = hero.Transform.Position;
        var eye = new Vector3(p.X, p.Y + 0.3f, p.Z);
        const int mask = (1 << Layers.Enemy) | (1 << Layers.Default);
        return !Physics.Linecast(eye, target, out var hit, mask) || hit.Collider.SceneObject.Layer != Layers.Default;
    }
}
