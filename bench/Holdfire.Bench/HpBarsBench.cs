using System.Diagnostics;
using Content.Levels;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The mob crowd of the mobs benchmark under the real in-level interface: 100 floating HP bars placed
/// every frame, the hero's bar, and damage numbers for every hit. The hero cannot be hurt. Two runs of
/// 2,000 frames after a warm-up: the hero unarmed (bars only), then firing the automatic rifle (a number
/// per hit). Mean frame cost, bytes per frame, numbers shown per frame. Goal: the bars
/// allocate nothing; a number costs its text only.
/// </summary>
public sealed class HpBarsBench : IBenchmark
{
    public string Name => "hpbars";

    private const int Frames = 2000;
    private const int Warmup = 600;
    private const float Endless = 1e6f;

    public void Run(BenchReport report)
    {
        foreach (bool armed in new[] { false, true }) RunOnce(report, armed);
    }

    /// <summary>The bars' and numbers' own share: placing every bar, and a frame with one number shown against one without.</summary>
    private static void MeasureParts(BenchReport report, HeadlessHost host, PlayerController hero)
    {
        var bars = HpBarsController.instance!;
        var popups = DamagePopupController.instance!;
        var (placeMs, placeBytes) = Measure.Loop(100, 2000, () =>
        {
            bars.PlaceBars();
            foreach (var bar in bars.enemyHpBars.Keys) bar.SetHP(50f);
            popups.PlacePopups();
        });
        report.Figure("  placing and setting every bar", placeMs, "ms/call");
        report.Figure("    managed allocation", placeBytes, "bytes/call");
        var (_, plainBytes) = Measure.Loop(200, 1000, () => host.Step());
        int k = 0;
        var point = hero.damagePopupPoint ?? hero.Transform;
        var (_, numberBytes) = Measure.Loop(200, 1000, () =>
        {
            popups.ShowDamage(point, 20f + k++ % 40, false);
            host.Step();
        });
        report.Figure("  one number shown (over a plain frame)", numberBytes - plainBytes, "bytes/number");
    }

    private static void RunOnce(BenchReport report, bool armed)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        Log.Enabled = false;
        Rng.InitState(5);
        SceneObject.Instantiate(InGameGuiContent.Prefab);
        var (hero, mobs, _) = MobArena.Build(world, null);
        if (!armed && hero.currentWeapon != null)
        {
            SceneObject.Destroy(hero.currentWeapon.SceneObject);
            hero.currentWeapon = null;
        }
        // The level's own set-up is off here; the round runs so the hero aims and fires.
        GameController.instance!.RoundStarted = true;
        host.Step();
        // Untouchable, so the only numbers are the rifle's and the hero's own hit effect stays out.
        hero.immortalTime = 1e9f;
        hero.Respawn();
        foreach (var m in mobs) m.currentHealth = Endless;
        hero.currentHealth = Endless;
        void Frame()
        {
            host.Step();
            hero.currentHealth = Endless;
        }
        var census = new FightCensus(GameController.instance!);
        for (int i = 0; i < Warmup; i++) { Frame(); census.Count(); }
        var popups = DamagePopupController.instance!;
        int shownBefore = popups.ShownCount;
        int bars = HpBarsController.instance!.enemyHpBars.Count;
        census.Restart();
        // HPBARS_PROBE=ticks: allocation samples by type.
        using var ticks = Environment.GetEnvironmentVariable("HPBARS_PROBE") == "ticks" ? new AllocationTicks() : null;
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true), ownBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) { Frame(); census.Count(); }
        watch.Stop();
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore, own = GC.GetAllocatedBytesForCurrentThread() - ownBefore;
        int shown = popups.ShownCount - shownBefore;
        if (ticks != null) foreach (var kv in ticks.Types) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        string run = armed ? "rifle firing" : "unarmed";
        report.Figure($"{bars} mob bars, {run}: mean", watch.Elapsed.TotalMilliseconds / Frames, "ms/frame");
        report.Figure("  managed allocation, all threads", (double)bytes / Frames, "bytes/frame");
        report.Figure("  managed allocation, this thread", (double)own / Frames, "bytes/frame");
        report.Figure("  damage numbers shown", (double)shown / Frames, "numbers/frame");
        if (shown > 0) report.Figure("  allocation per number shown", (double)bytes / shown, "bytes/number");
        // Mobs cannot die here; unarmed, the hero neither fires nor hits.
        if (armed) census.Report(report, mobs.Count, kills: false);
        else report.Require(census.BarsSum > 0, "no health bar was shown");
        if (!armed) MeasureParts(report, host, hero);
        Log.Enabled = true;
    }
}
