using System.Numerics;

// What each kind of player does differently in a fight: how it walks, what it dodges, when it drinks.
public sealed partial class AutoPlay
{
    /// <summary>The kind of player it plays as; the expert unless told.</summary>
    public PlayerProfile Profile { get; set; } = PlayerProfile.Expert;

    // A new player walks a little, stops, looks, walks again: the hero shoots only while it stands.
    private const float StepSeconds = 0.45f, PauseSeconds = 0.4f;
    // A new player walks up closer before letting go than the expert, who shoots from across the room.
    private const float NoviceReach = 9f;

    private float _stepPhaseUntil;
    private bool _stepPaused;

    private float DrinkBelow => Profile is PlayerProfile.Novice or PlayerProfile.Average ? 0.3f : 0.45f;

    // The expert walks in on a grenade launcher's slow shells, which land where a far mob was.
    private float ReachOf(PlayerController hero) => hero.currentWeapon is ShotgunWeapon
        ? ShotgunReach
        : Profile is PlayerProfile.Novice or PlayerProfile.Average || IsLauncher(hero.currentWeapon) ? NoviceReach : Reach;

    private static bool IsLauncher(BaseWeapon? weapon) => weapon?.Info?.templateName.Contains("Launcher", StringComparison.Ordinal) == true;

    /// <summary>The step aside this profile takes now, or null: the expert's every dodge, the average player's wind-ups only.</summary>
    private Vector3? DodgeFor(PlayerController hero, Vector3 at, float now)
    {
        if (now < _standAndFireUntil) return null;
        var dodge = Profile switch
        {
            PlayerProfile.Expert => Threat(hero, at),
            PlayerProfile.Average => TellThreat(at),
            _ => null,
        };
        if (dodge == null) return null;
        // Dodges a moment apart are one run of them.
        if (float.IsNaN(_dodgingSince) || now - _lastDodgeAsked > DodgeGapSeconds) _dodgingSince = now;
        _lastDodgeAsked = now;
        // Two mobs that wind up in turn would keep an average player, who steps out of every wind-up,
        // from ever finishing an aim; a player in that corner stops stepping and fires back a moment.
        // The expert backs off out of reach instead (it also steps away from mobs at arm's length).
        if (Profile == PlayerProfile.Average && now - _dodgingSince > DodgeWithoutFiringSeconds && now - hero.shootStartTime > DodgeWithoutFiringSeconds)
        {
            _standAndFireUntil = now + StandAndFireSeconds;
            _dodgingSince = float.NaN;
            Doing = "standing to fire back";
            return null;
        }
        return dodge;
    }

    private const float DodgeWithoutFiringSeconds = 3f, StandAndFireSeconds = 1.2f, DodgeGapSeconds = 0.6f;
    private float _dodgingSince = float.NaN, _lastDodgeAsked, _standAndFireUntil;

    /// <summary>The nearest wind-up whose lane or ring covers the hero, as a step out of it.</summary>
    private Vector3? TellThreat(Vector3 at)
    {
        var targets = GameController.instance!.targets;
        Vector3? dodge = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not BaseBot { IsKilled: false } mob || (TellDodge(mob, at) ?? StrikeOrAimDodge(mob, at)) is not { } step) continue;
            float d2 = Vector3.DistanceSquared(Flat(mob.Transform.Position), at);
            if (d2 < best) { best = d2; dodge = step; }
        }
        return dodge;
    }

    /// <summary>A step back out of a strike's reach disc, or aside from an aim line that ends near the hero.</summary>
    private Vector3? StrikeOrAimDodge(BaseBot mob, Vector3 at)
    {
        var from = Flat(mob.TellFrom);
        var to = Flat(mob.TellTo);
        switch (mob.Tell)
        {
            case TellShape.Strike:
                var off = at - to;
                float reach = mob.TellRadius + 0.8f;
                if (off.LengthSquared() > reach * reach) return null;
                var back = at - from;
                back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
                var across = new Vector3(-back.Z, 0f, back.X);
                return FreeAt(at + back * 1.5f) ? back : FreeAt(at + across * 1.5f) ? across : FreeAt(at - across * 1.5f) ? -across : null;
            case TellShape.Aim:
                var line = to - from;
                float length = line.Length();
                return length > 1e-3f ? Incoming(at, from, line / length, length + 2f, 1f) : null;
            default:
                return null;
        }
    }

    /// <summary>A walk cut into short steps with a stop between them, for the novice and the average player.</summary>
    private Vector3 InSteps(Vector3 walk, float now)
    {
        if (Profile is not (PlayerProfile.Novice or PlayerProfile.Average) || walk == Vector3.Zero) return walk;
        if (now >= _stepPhaseUntil)
        {
            _stepPaused = !_stepPaused;
            _stepPhaseUntil = now + (_stepPaused ? PauseSeconds : StepSeconds);
        }
        return _stepPaused ? Vector3.Zero : walk;
    }

    /// <summary>Where the standing player walks: nowhere until the exit opens.</summary>
    private Vector3 StandingGoal(Vector3 at)
    {
        var wc = WorldController.instance;
        if (wc != null && wc.worldCleared && wc.nextLevelTriggerObj is { ActiveInHierarchy: true } exit)
        {
            Doing = "walking to the exit";
            return WalkTo(at, Flat(exit.Transform.Position), 0.3f);
        }
        Doing = "standing";
        return Vector3.Zero;
    }
}
