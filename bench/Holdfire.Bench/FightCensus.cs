using System.Numerics;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// What a fight did, counted from outside the game after each frame: living mobs, the hero's shots
/// (a pooled bullet sent off again: its launch and aim points change), mobs hit (health that fell
/// since the last frame, and every kill), kills, mobs that came in, and the health bars and damage
/// numbers shown. Allocates nothing once its tables have grown to the fight's size, so its bytes do not
/// colour the frames'.
/// </summary>
internal sealed class FightCensus(GameController game)
{
    private Dictionary<BaseBot, float> _health = new(), _seen = new();
    private readonly List<(PlayerBullet Bullet, Vector3 From, Vector3 To)> _bullets = new();
    private int _bulletRecords = -1;

    public int Frames, Shots, Hits, Kills, Spawns;

    /// <summary>For a benchmark that sets every mob's health back to this before each frame: a hit is health under it.</summary>
    public float? HealthSetBackTo { get; init; }
    public long LivingSum, BarsSum, NumbersSum;
    public int FewestLiving = int.MaxValue;
    private int _shownAtStart = -1;
    private double _startSeconds;

    /// <summary>Damage numbers that appeared (the hero's own hits among them).</summary>
    public int NumbersShown => (DamagePopupController.instance?.ShownCount ?? 0) - Math.Max(0, _shownAtStart);

    /// <summary>Starts counting from now (the tables keep what they learned).</summary>
    public void Restart()
    {
        Frames = Shots = Hits = Kills = Spawns = 0;
        LivingSum = BarsSum = NumbersSum = 0;
        FewestLiving = int.MaxValue;
        _shownAtStart = DamagePopupController.instance?.ShownCount ?? 0;
        _startSeconds = Time.GameTime;
    }

    /// <summary>After a frame: what changed since the one before.</summary>
    public void Count()
    {
        if (_shownAtStart < 0) Restart();
        Frames++;
        CountShots();
        _seen.Clear();
        int living = 0;
        foreach (var t in game.targets)
        {
            if (t is not BaseBot bot || bot.IsKilled) continue;
            living++;
            if (_health.Remove(bot, out float was)) { if (bot.currentHealth < (HealthSetBackTo ?? was)) Hits++; }
            else Spawns++;
            _seen[bot] = bot.currentHealth;
        }
        // Those left are gone from the targets: killed (the killing shot is a hit too), or removed.
        foreach (var bot in _health.Keys)
            if (bot.IsKilled) { Kills++; Hits++; }
        _health.Clear();
        (_health, _seen) = (_seen, _health);
        LivingSum += living;
        FewestLiving = Math.Min(FewestLiving, living);
        if (HpBarsController.instance is { } bars)
            foreach (var bar in bars.enemyHpBars.Keys) if (bar.SceneObject.ActiveInHierarchy) BarsSum++;
        if (DamagePopupController.instance is { } popups) NumbersSum += popups.showing.Count;
    }

    private void CountShots()
    {
        var pools = game.poolManager;
        if (pools == null) return;
        int records = 0;
        foreach (var list in pools.pool.Values) records += list.Count;
        if (records != _bulletRecords)
        {
            // A pool grew: learn its new bullets (their first launch is not counted).
            _bulletRecords = records;
            var known = new HashSet<PlayerBullet>(_bullets.Select(b => b.Bullet));
            foreach (var list in pools.pool.Values)
                foreach (var record in list)
                    if (record.go.GetComponent<PlayerBullet>() is { } bullet && known.Add(bullet))
                        _bullets.Add((bullet, bullet.startPosition, bullet.targetPosition));
        }
        for (int i = 0; i < _bullets.Count; i++)
        {
            var (bullet, from, to) = _bullets[i];
            if (bullet.startPosition == from && bullet.targetPosition == to) continue;
            Shots++;
            _bullets[i] = (bullet, bullet.startPosition, bullet.targetPosition);
        }
    }

    /// <summary>Prints the census (rates per second of game time) and fails the report when the fight stalled.</summary>
    public void Report(BenchReport report, int crowd, bool kills = true)
    {
        double seconds = Math.Max(1e-3, Time.GameTime - _startSeconds);
        report.Figure("  census: game time counted", seconds, "s");
        double living = (double)LivingSum / Math.Max(1, Frames);
        report.Figure("  census: mobs alive, mean", living, "mobs");
        report.Figure("  census: mobs alive, fewest", FewestLiving == int.MaxValue ? 0 : FewestLiving, "mobs");
        report.Figure("  census: the hero's shots", Shots / seconds, "/s");
        report.Figure("  census: mobs hit", Hits / seconds, "/s");
        report.Figure("  census: kills", Kills / seconds, "/s");
        report.Figure("  census: mobs come in", Spawns / seconds, "/s");
        report.Figure("  census: mob health bars shown", (double)BarsSum / Math.Max(1, Frames), "bars/frame");
        report.Figure("  census: damage numbers on screen", (double)NumbersSum / Math.Max(1, Frames), "numbers/frame");
        report.Figure("  census: damage numbers that appeared", NumbersShown / seconds, "/s");
        report.Require(Shots > 0, "the hero fired no shot");
        report.Require(Hits > 0, "no mob was hit");
        if (kills)
        {
            report.Require(Kills > 0, "no mob was killed");
            report.Require(Spawns > 0, "no mob came in");
        }
        report.Require(living >= crowd * 0.8, $"the crowd fell to {living:0} mobs on average, under 80 % of {crowd}");
        report.Require(BarsSum > 0, "no health bar was shown");
        report.Require(NumbersShown > 0, "no damage number appeared");
    }
}
