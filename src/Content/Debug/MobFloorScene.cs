using System.Collections;
using System.Numerics;
using Content.Levels;
using Content.Mobs;
using Engine;

namespace Content.Debug;

/// <summary>
/// The real start-up, then one floor with every mob kind. Space (or M) drops one more mob of the next
/// kind at a random floor cell; Q clears the floor; H hits the hero down to 30 % of its health and
/// from then on holds it above a fifth, to look at a hurt hero. The exit opens when the floor is clear.
/// </summary>
public static class MobFloorScene
{
    public const string LevelName = "Debug.MobFloor";

    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each row, so keep all rows
    /// indented at least that far. The grid is 13 columns wide.
    /// </summary>
    public const string Layout = """
        title: Every mob
        ---
        ######E######
        #...........#
        #.z.b.u.x.c.#
        #...........#
        #.r.h.l.g.e.#
        #.....m.....#
        #..o.....o..#
        #...........#
        #...........#
        #...........#
        #.....S.....#
        #############
        """;

    [DebugScene("Mobs", "every mob kind on one floor; Space spawns one more of the next kind, Q kills them all, H hurts the hero to 30 %")]
    public static void Build(World world) => StartIn(world, "Mob floor", new[] { (LevelName, Layout) });

    /// <summary>
    /// The order of the list is the order of play, since the names are copied into the location one
    /// by one.
    /// </summary>
    [DebugScene("Mob levels", "the start-up, then every mob level of the campaign as one location, in order")]
    public static void BuildCampaign(World world)
    {
        var levels = new List<(string, string)>();
        for (int i = 0; i < LevelLayouts.Campaign.Length; i++) levels.Add(($"Debug.Campaign.{i}", LevelLayouts.Campaign[i]));
        StartIn(world, "Mob levels", levels);
    }

    // A dummy to wake the boss, and room for its moves.
    public const string BossFloor = """
        title: Boss floor
        ---
        ######E######
        #...........#
        #...........#
        #...........#
        #...........#
        #...........#
        #.....T.....#
        #...........#
        #...........#
        #.....S.....#
        #############
        """;

    [DebugScene("Bosses", "each chunk's boss in turn on an open floor, after one dummy; the hero is held above a fifth of its health")]
    public static void BuildBosses(World world)
    {
        var levels = new List<(string, string)>();
        for (int i = 0; i < Names.BossNames.ByChunk.Count; i++) levels.Add(($"Debug.Boss.{i}", BossFloor));
        StartIn(world, "Bosses", levels, i => Names.BossNames.ByChunk[i]);
    }

    private static void StartIn(World world, string title, IReadOnlyList<(string Name, string Layout)> levels, Func<int, string>? boss = null)
    {
        Scenes.StartupScene.Build(world);
        for (int i = 0; i < levels.Count; i++) LevelContent.RegisterLevel(world, levels[i].Name, levels[i].Layout, boss: boss?.Invoke(i));
        foreach (var root in world.Roots)
            if (root.GetComponent<ScenesManager>() != null)
                root.AddComponent<EnterMobFloor>(e =>
                {
                    e.title = title;
                    e.holdHero = boss != null;
                    foreach (var (name, _) in levels) e.levelNames.Add(name);
                });
    }

    /// <summary>Rides on the scenes manager, enters the floor once the menu is up, then listens for the keys.</summary>
    private sealed class EnterMobFloor : Component, IUpdate
    {
        public readonly List<string> levelNames = new();
        public string title = "";
        private int next;

        protected override void Start() => StartRoutine(Enter());

        private IEnumerator Enter()
        {
            var scenes = GetComponent<ScenesManager>()!;
            // The map manager is read after this wait, once loading is over. If there is still
            // none, the routine ends and the game stays in the menu.
            yield return Wait.Until(() => Loader.IsDone && scenes.SceneLoaded);
            var map = WorldMapManager.instance;
            if (map == null) yield break;
            var location = new LocationConfiguration { ID = "debug.mobs", name = title };
            location.levelNames.AddRange(levelNames);
            map.currentLocation = location;
            scenes.EnterCurrentLocation();
        }

        public void Update()
        {
            if (GameController.instance is not { RoundStarted: true } game) return;
            if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.M)) SpawnOne();
            if (Input.GetKeyDown(Key.Q))
                for (int i = game.targets.Count - 1; i >= 0; i--)
                    if (i < game.targets.Count) game.targets[i].ApplyDamage(1e6f, false, null);
            if (game.MyPlayer is not { IsKilled: false } hero) return;
            if (Input.GetKeyDown(Key.H))
            {
                holdHero = true;
                hero.ApplyDamage(MathF.Max(1f, hero.CurrentHealth - 0.3f * hero.MaxHealth), false, null);
            }
            if (holdHero && hero.CurrentHealth < 0.2f * hero.MaxHealth) hero.CurrentHealth = 0.2f * hero.MaxHealth;
        }

        public bool holdHero;

        private void SpawnOne()
        {
            var names = new List<string>(MobContent.Names);
            // The counter moves on before the checks below, so a kind without a template costs one
            // key press and doesn't block the kinds after it.
            var name = names[next++ % names.Count];
            var template = MobContent.Template(name);
            var hero = GameController.instance?.MyPlayer;
            if (template == null || hero == null) return;
            // Somewhere on the floor, a few units from the hero.
            var at = hero.Transform.Position + new Vector3(Rng.Range(-5f, 5f), 0f, Rng.Range(4f, 9f));
            // Snaps the point to the navigation mesh within 6 units; if nothing is found, the raw
            // point is used. The mob then starts 1 unit above it, while the log gives the point
            // itself.
            if (Navigation.SampleNearest(at, 6f, out var hit)) at = hit.Position;
            var mob = SceneObject.Instantiate(template, at + new Vector3(0f, 1f, 0f), MathUtil.FromEuler(0f, 180f, 0f));
            Log.Info($"Mob floor: spawned {name} at {at}.");
            _ = mob;
        }
    }
}
