#if DEBUG
using System.Numerics;
using Engine;

/// <summary>What the automatic playthrough plays from the main menu.</summary>
public enum AutoPlayMode
{
    /// <summary>The selected location, then every next one, buying levels and weapons between them.</summary>
    Campaign = 0,
    /// <summary>The arena, again after every run.</summary>
    Arena = 1,
}

/// <summary>
/// Debug builds: plays in the player's place, through the player's own input (the walk keys and mouse
/// taps on buttons), so everything it does a player could do. In a level it walks the mobs' cell grid
/// toward the nearest mob, stands still to let the hero shoot once the mob is in sight and reach, steps
/// aside from mob bullets and dashes, walks onto the exit pad once it opens, and pushes off in another
/// direction when a wall holds it. It closes advertisements once they let it, takes the reward
/// (Continue), leaves a death, buys every level it can afford, equips the strongest weapon it owns and
/// plays on.
/// <para>
/// Start it with <see cref="Begin"/> (tests, benchmarks) or with the environment switch
/// <see cref="Variable"/> through <see cref="BeginFromEnvironment"/> (the desktop game). Its counters
/// say how far it got. Everything here runs in <see cref="BeforeInput"/>, once a frame, before the
/// game reads its input.
/// </para>
/// </summary>
public sealed class AutoPlay : IWorldSystem
{
    /// <summary>"1" (or "campaign") plays the campaign, "arena" the arena.</summary>
    public const string Variable = "HOLDFIRE_AUTOPLAY";

    private const float ShotgunReach = 6.5f, Reach = 14f, CloseRange = 2.2f;
    private const float DodgeSeconds = 0.35f, UnstickSeconds = 0.6f, StuckCheckSeconds = 1f, StuckDistance = 0.6f;
    private const int TapGapFrames = 20;

    private World _world = null!;
    private readonly List<UIDrawItem> _items = new();

    // Pointer: a tap is down for one frame and up the next, then a pause before the next tap.
    private bool _releasePointer;
    private Vector2 _tapAt;
    private int _waitFrames;
    private bool _keysHeld;

    // The level being walked: its grid's free cells and the distance field toward the current goal.
    private CellsGrid? _grid;
    private bool[] _free = Array.Empty<bool>();
    private int[] _distance = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int _goalCell = -1;

    private PotionButton? _potion;
    private Vector3 _dodge, _unstick;
    private float _dodgeUntil, _unstickUntil, _stuckCheckAt;
    private Vector3 _stuckCheckFrom;
    private GameController? _playedLevel, _clearedLevel;
    private EndMatchStats? _continuedWindow;
    private bool _countedDeath;
    private int _lastPlayerLevel = -1;

    public AutoPlayMode Mode { get; set; }

    /// <summary>While false it leaves the input alone (the player, or a test, has the controls).</summary>
    public bool Playing { get; set; } = true;

    /// <summary>Levels whose exit it reached.</summary>
    public int LevelsCleared { get; private set; }
    /// <summary>End-of-location windows it closed with Continue.</summary>
    public int LocationsCompleted { get; private set; }
    public int LevelUps { get; private set; }
    public int Deaths { get; private set; }
    /// <summary>Times a wall held it and it pushed off another way.</summary>
    public int Unsticks { get; private set; }
    /// <summary>What it did last, in a few words (for logs and failed tests).</summary>
    public string Doing { get; private set; } = "starting";

    public int Order => 900;

    public void Attach(World world) => _world = world;

    /// <summary>Starts the playthrough on a world; a second call returns the one already playing.</summary>
    public static AutoPlay Begin(World world, AutoPlayMode mode = AutoPlayMode.Campaign)
    {
        var auto = world.GetSystem<AutoPlay>();
        auto.Mode = mode;
        return auto;
    }

    /// <summary>Starts it when <see cref="Variable"/> asks for it; an unknown value is logged and ignored.</summary>
    public static AutoPlay? BeginFromEnvironment(World world)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0") return null;
        AutoPlayMode mode;
        if (value is "1" or "campaign") mode = AutoPlayMode.Campaign;
        else if (value == "arena") mode = AutoPlayMode.Arena;
        else
        {
            Log.Error($"{Variable}='{value}' is not known; use 1 (the campaign) or arena. Playing by hand.");
            return null;
        }
        Log.Info($"Automatic playthrough on ({mode})");
        return Begin(world, mode);
    }

    public void SceneUnloaded()
    {
        _grid = null;
        _goalCell = -1;
    }

    public void BeforeInput(InputState input)
    {
        if (!Playing) return;
        if (_releasePointer)
        {
            // Let go where it pressed: a window's backend has put the real mouse's place there by now,
            // and a touch that ends elsewhere is no tap.
            input.PointerPosition = _tapAt;
            input.PointerDown = false;
            _releasePointer = false;
            return;
        }
        if (_dragFrame >= 0)
        {
            ContinueDrag(input);
            return;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        CountProgress();
        // An advertisement's card can stand over a scene load (it stops the fade's game time).
        if (PlayAdvertisement(input)) { ReleaseKeys(input); return; }
        if (ScenesManager.instance is { SceneLoaded: false }) { ReleaseKeys(input); return; }
        if (PlayWindows(input)) { ReleaseKeys(input); return; }
        var game = GameController.instance;
        var hero = game?.MyPlayer;
        if (game != null && hero != null && game.RoundStarted && !game.Paused && !game.levelCompleted && !hero.IsKilled)
        {
            _countedDeath = false;
            Fight(input, game, hero);
            return;
        }
        ReleaseKeys(input);
        if (hero is { IsKilled: true } && !_countedDeath)
        {
            _countedDeath = true;
            Deaths++;
        }
        if (MainMenuController.instance != null) PlayMenu(input);
    }

    private void CountProgress()
    {
        if (GameController.instance is { levelCompleted: true } done && !ReferenceEquals(done, _clearedLevel))
        {
            _clearedLevel = done;
            LevelsCleared++;
        }
        if (PlayerStats.CurrentLevel is var level && _lastPlayerLevel >= 0 && level > _lastPlayerLevel) LevelUps += level - _lastPlayerLevel;
        _lastPlayerLevel = PlayerStats.CurrentLevel;
    }

    // ---- windows and menus

    /// <summary>
    /// The windows over a scene: the one that says no video is to be had, the privacy notice, the end
    /// of a location, a death, the arena's result.
    /// </summary>
    private bool PlayWindows(InputState input)
    {
        if (AdsUnavailabilityWindow.instance?.rootObj is { ActiveInHierarchy: true } noVideo)
            return Tap(input, FindShown(noVideo.Transform, "OkButton"), "closing the no-video window");
        if (MainMenuController.instance?.privacyPolicyWindowObj is { ActiveInHierarchy: true } privacy)
            return Tap(input, FindShown(privacy.Transform, "AcceptButton") ?? FindShown(privacy.Transform, "OkButton"), "accepting the privacy notice");
        var end = EndMatchStats.instance;
        if (end != null)
        {
            if (end.reviveWindow is { ActiveInHierarchy: true } revive)
                return Tap(input, FindShown(revive.Transform, "NoThanks"), "declining the revive");
            if (end.deadWindow is { ActiveInHierarchy: true } dead)
                return Tap(input, FindShown(dead.Transform, "MainMenuButton"), "leaving after a death");
            if (end.enaMatchWindow is { ActiveInHierarchy: true } && end.mainMenuButton is { ActiveInHierarchy: true } cont)
            {
                if (Tap(input, cont, "taking the reward") && !ReferenceEquals(_continuedWindow, end))
                {
                    _continuedWindow = end;
                    LocationsCompleted++;
                }
                return true;
            }
        }
        if (ArenonHudController.instance is { resultPanel: { ActiveInHierarchy: true } result })
            return Tap(input, FindShown(result.Transform, "MainMenuButton"), "leaving the arena's result");
        return false;
    }

    private bool PlayAdvertisement(InputState input)
    {
        if (Harrowen.Ads.DesktopAdCard.Showing is not { } ad) return false;
        if (ad.CanClose) Tap(input, FindShown(ad.SceneObject.Transform.Root, "CloseButton"), "closing an advertisement");
        else Doing = "watching an advertisement";
        return true;
    }

    private void PlayMenu(InputState input)
    {
        var menu = MainMenuController.instance!;
        if (menu.armoryWindow is { ActiveInHierarchy: true } armory)
        {
            PlayArmory(input, armory);
            return;
        }
        if (menu.settingsWindow is { ActiveInHierarchy: true } settings)
        {
            Tap(input, FindShown(settings.Transform, "CloseButton"), "closing the settings");
            return;
        }
        var root = menu.SceneObject.Transform.Root;
        Tap(input, FindShown(root, Mode == AutoPlayMode.Arena ? "ArenaButton" : "PlayButton"), Mode == AutoPlayMode.Arena ? "entering the arena" : "playing the location");
    }

    private void PlayArmory(InputState input, SceneObject armory)
    {
        var table = ConfigsSystem.playerLevelingBalance;
        var items = ItemsManager.instance;
        int level = PlayerStats.CurrentLevel;
        if (items != null && level < table.MaxLevel && items.GetItemCount(ItemsManager.CoinsID) >= table.GetCost(level + 1))
        {
            Tap(input, FindShown(armory.Transform, "BuyButton"), "buying a level");
            return;
        }
        if (StrongestUnequippedCell(armory.Transform) is { bgTexture: { } face } cell && DrawItemOf(input, face) is { } drawn)
        {
            var c = drawn.PixelRect.Center;
            // Scrolled out of the grid's window: drag the grid until it shows.
            if (drawn.Clip is { } clip && (c.X < clip.X || c.X > clip.XMax))
            {
                float sign = c.X > clip.XMax ? -1f : 1f;
                var from = new Vector2(clip.Center.X - sign * clip.Width * 0.3f, input.ScreenHeight - clip.Center.Y);
                BeginDrag(from, from + new Vector2(sign * clip.Width * 0.6f, 0f), "looking for " + cell.item!.ID);
                return;
            }
            if (Tap(input, cell.SceneObject, "equipping " + cell.item!.ID, face: face)) return;
        }
        Tap(input, FindShown(armory.Transform, "CloseButton"), "leaving the armory");
    }

    /// <summary>
    /// The owned weapon on screen that hits hardest for this player, when it is not the one in hand.
    /// It mostly fights from across the room at mobs on the move, so shotguns (pellets that end a few
    /// steps out) count at half and the grenade launcher (slow shells that land where a mob was) at 0.6.
    /// </summary>
    private static ArmoryCell? StrongestUnequippedCell(Transform armory)
    {
        ArmoryCell? best = null;
        float bestDps = -1f, equippedDps = -1f;
        Visit(armory);
        return best != null && bestDps > equippedDps ? best : null;

        void Visit(Transform t)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            if (t.SceneObject.GetComponent<ArmoryCell>() is { item: { } item } cell && ArmoryController.IsOwned(item))
            {
                float dps = (item.Info?.DPS ?? 0f) * Suits(item);
                if (ArmoryController.IsEquippedWeapon(item)) equippedDps = MathF.Max(equippedDps, dps);
                else if (dps > bestDps) { bestDps = dps; best = cell; }
            }
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
    }

    private static float Suits(WeaponItem item)
    {
        var t = item.Info?.templateName ?? "";
        if (t.Contains("Shotgun", StringComparison.Ordinal) || t.Contains("Barrel", StringComparison.Ordinal)) return 0.5f;
        return t.Contains("Launcher", StringComparison.Ordinal) ? 0.6f : 1f;
    }

    /// <summary>
    /// Taps the middle of a button when it is the top widget there (no fade or window over it); true
    /// when it tapped.
    /// </summary>
    private bool Tap(InputState input, SceneObject? button, string doing, int gapFrames = TapGapFrames, UIWidget? face = null)
    {
        if (button == null || !button.ActiveInHierarchy || (face ?? button.GetComponent<UIWidget>()) is not { } widget) return false;
        var ui = _world.GetSystem<UISystem>();
        ui.Collect(_items, input.ScreenWidth, input.ScreenHeight);
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Widget != widget) continue;
            var c = _items[i].PixelRect.Center;
            var at = new Vector2(c.X, input.ScreenHeight - c.Y);
            if (ui.Raycast(at) is not { } top || !(top == widget || top.Transform.IsChildOf(button.Transform))) return false;
            input.PointerPosition = at;
            input.PointerDown = true;
            _tapAt = at;
            _releasePointer = true;
            _waitFrames = gapFrames;
            // The menus' taps are few; the log says what the playthrough did between the levels.
            if (!ReferenceEquals(doing, Doing) && gapFrames == TapGapFrames) Log.Info("Automatic playthrough: " + doing);
            Doing = doing;
            return true;
        }
        return false;
    }

    private UIDrawItem? DrawItemOf(InputState input, UIWidget widget)
    {
        _world.GetSystem<UISystem>().Collect(_items, input.ScreenWidth, input.ScreenHeight);
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Widget == widget) return _items[i];
        return null;
    }

    // A drag: pressed at the start, moved over a few frames, held still a frame (no fling), let go.
    private const int DragMoveFrames = 10;
    private int _dragFrame = -1;
    private Vector2 _dragFrom, _dragTo;

    private void BeginDrag(Vector2 from, Vector2 to, string doing)
    {
        _dragFrom = from;
        _dragTo = to;
        _dragFrame = 0;
        Doing = doing;
    }

    private void ContinueDrag(InputState input)
    {
        int f = _dragFrame++;
        input.PointerDown = true;
        input.PointerPosition = Vector2.Lerp(_dragFrom, _dragTo, Math.Min(1f, f / (float)DragMoveFrames));
        if (f <= DragMoveFrames + 2) return;
        input.PointerDown = false;
        _dragFrame = -1;
        _waitFrames = TapGapFrames;
    }

    private static SceneObject? FindShown(Transform root, string name)
    {
        if (!root.SceneObject.ActiveInHierarchy) return null;
        if (root.SceneObject.Name == name) return root.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindShown(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    // ---- the fight

    private void Fight(InputState input, GameController game, PlayerController hero)
    {
        float now = _world.Time.GameTime;
        var at = Flat(hero.Transform.Position);
        if (!ReferenceEquals(_playedLevel, game)) BeginLevel(game, at, now);

        if (hero.CurrentHealth < hero.MaxHealth * 0.45f && CharacterStorage.CurrentHpPotions > 0 && Potion() is { CurrentFillAmount: >= 1f } potion
            && Tap(input, potion.SceneObject, "drinking a potion", gapFrames: 2))
            return;

        Vector3 walk;
        if (now < _dodgeUntil) walk = _dodge;
        else if (now < _unstickUntil) walk = _unstick;
        else if (Threat(hero, at) is { } away && InsideRing(at + away * 1.5f))
        {
            _dodge = away;
            _dodgeUntil = now + DodgeSeconds;
            walk = away;
            Doing = "dodging";
        }
        else walk = Goal(game, hero, at);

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
        _dodgeUntil = _unstickUntil = 0f;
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
        var target = NearestTarget(game, at);
        if (target?.transform is not { } t)
        {
            // Nothing to fight yet: a spawner that waits for the hero to step onto its trigger.
            var zones = game.mobsSpawnZones;
            for (int i = 0; i < zones.Count; i++)
                if (!zones[i].IsActivated && zones[i].activationTrigger is { } trigger)
                {
                    Doing = "waking a spawner";
                    return WalkTo(at, Flat(trigger.Transform.Position), 0.5f);
                }
            Doing = "waiting";
            return Vector3.Zero;
        }
        var mob = Flat(t.Position);
        float reach = hero.currentWeapon is ShotgunWeapon ? ShotgunReach : Reach;
        if (Vector3.Distance(at, mob) <= reach && InSight(hero, t.Position))
        {
            Doing = "shooting";
            return Vector3.Zero;
        }
        if (inRing && Vector3.Distance(mob, centre) > safe)
        {
            Doing = "waiting for a mob to come in";
            return Vector3.Distance(at, centre) > 1.5f ? WalkTo(at, centre, 0.5f) : Vector3.Zero;
        }
        Doing = "walking to a mob";
        return WalkTo(at, mob, 0f);
    }

    private static bool InsideRing(Vector3 p) =>
        BattleRoyaleController.instance?.zoneController is not { zoneIsActive: true } ring
        || Vector3.Distance(p, Flat(ring.flatCenter)) < ring.CurrentZoneRadius - 1f;

    private static IDamageable? NearestTarget(GameController game, Vector3 at)
    {
        IDamageable? best = null;
        float bestD = float.PositiveInfinity;
        var targets = game.targets;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsKilled || targets[i].transform is not { } t) continue;
            float d = Vector3.DistanceSquared(Flat(t.Position), at);
            if (d < bestD) { bestD = d; best = targets[i]; }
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

    /// <summary>A step aside when a mob bullet or a dashing mob is about to hit; null when nothing comes.</summary>
    private Vector3? Threat(PlayerController hero, Vector3 at)
    {
        var flying = BotBullet.Flying;
        for (int i = 0; i < flying.Count; i++)
        {
            var b = flying[i];
            if (b.useTrajectoryCurve) continue; // lobbed shells land where the hero was: walking on is the dodge
            if (Incoming(at, Flat(b.Transform.Position), b.horizontalDirection, 7f, 1.1f) is { } side) return side;
        }
        var targets = GameController.instance!.targets;
        // The level's list is in no particular order: of several dashing mobs, dodge the nearest.
        Vector3? dodge = null;
        float dodgeD2 = float.PositiveInfinity;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not BaseBot { IsKilled: false, myRigidbody: { } body } mob) continue;
            var v = Flat(body.Velocity);
            if (v.LengthSquared() < 36f) continue;
            var from = Flat(mob.Transform.Position);
            float d2 = Vector3.DistanceSquared(from, at);
            if (d2 >= dodgeD2) continue;
            if (Incoming(at, from, Vector3.Normalize(v), 6f, 1.4f) is { } side) { dodge = side; dodgeD2 = d2; }
        }
        if (dodge != null) return dodge;
        // Mobs at arm's length: back off from them for a moment rather than trade blows (a shotgun
        // wants them that close, so with one the hero holds its ground).
        if (hero.currentWeapon is ShotgunWeapon) return null;
        var away = Vector3.Zero;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not BaseBot { IsKilled: false } close) continue;
            var from = at - Flat(close.Transform.Position);
            float d2 = from.LengthSquared();
            if (d2 < CloseRange * CloseRange && d2 > 1e-6f) away += from / d2;
        }
        if (away == Vector3.Zero) return null;
        away = Vector3.Normalize(away);
        if (FreeAt(at + away * 1.5f)) return away;
        var across = new Vector3(-away.Z, 0f, away.X);
        if (FreeAt(at + across * 1.5f)) return across;
        return FreeAt(at - across * 1.5f) ? -across : null;
    }

    /// <summary>
    /// A sideways step when something at <paramref name="from"/> moving along <paramref name="dir"/> passes
    /// within <paramref name="width"/> of the hero within <paramref name="range"/>.
    /// </summary>
    private Vector3? Incoming(Vector3 at, Vector3 from, Vector3 dir, float range, float width)
    {
        var to = at - from;
        float ahead = Vector3.Dot(to, dir);
        if (ahead <= 0f || ahead > range) return null;
        var across = to - dir * ahead;
        if (across.Length() > width) return null;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        if (Vector3.Dot(side, across) < 0f) side = -side;
        // Away from the line, on the side with floor.
        if (!FreeAt(at + side * 1.5f)) side = -side;
        return side;
    }

    // ---- walking on the grid

    /// <summary>The direction toward the next cell on the way to <paramref name="goal"/> (straight there when in the same cell).</summary>
    private Vector3 WalkTo(Vector3 at, Vector3 goal, float arrive)
    {
        var grid = Grid();
        var direct = goal - at;
        if (direct.Length() <= arrive) return Vector3.Zero;
        if (grid == null) return Vector3.Normalize(direct);
        int goalCell = grid.GetNode(goal).id;
        if (goalCell != _goalCell) Flood(grid, goalCell);
        var here = grid.GetNode(at);
        if (here.id == goalCell || _distance[here.id] < 0) return Vector3.Normalize(direct);
        // The neighbour nearest the goal, straight before diagonal; a diagonal only past two free
        // sides, so no wall corner is cut.
        Node? next = null;
        int best = _distance[here.id] * 2;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                var n = grid.GetNode(here.x + dx, here.y + dy);
                if (n == null || !_free[n.id] || _distance[n.id] < 0) continue;
                bool diagonal = dx != 0 && dy != 0;
                if (diagonal && !(Free(grid, here.x + dx, here.y) && Free(grid, here.x, here.y + dy))) continue;
                int score = _distance[n.id] * 2 + (diagonal ? 1 : 0);
                if (score < best) { best = score; next = n; }
            }
        if (next == null) return Vector3.Normalize(direct);
        var step = Flat(next.nodePos) - at;
        return step.LengthSquared() > 1e-6f ? Vector3.Normalize(step) : Vector3.Normalize(direct);
    }

    private bool Free(CellsGrid grid, int x, int y) => grid.GetNode(x, y) is { } n && _free[n.id];

    private bool FreeAt(Vector3 p)
    {
        var grid = Grid();
        if (grid == null) return true;
        var n = grid.GetNode(p);
        return _free[n.id] && Vector3.Distance(Flat(n.nodePos), p) < grid.CellSize * 1.5f;
    }

    private Vector3 AnyFreeDirection(Vector3 at, Vector3 wanted)
    {
        // Turned a quarter one way or the other at random, then any way with floor.
        var side = new Vector3(-wanted.Z, 0f, wanted.X);
        if (side == Vector3.Zero) side = Vector3.UnitX;
        if (Rng.Range(0, 2) == 0) side = -side;
        if (FreeAt(at + side * 1.5f)) return side;
        if (FreeAt(at - side * 1.5f)) return -side;
        return wanted == Vector3.Zero ? Vector3.UnitZ : -wanted;
    }

    private CellsGrid? Grid()
    {
        var grid = CellsGrid.instance;
        if (grid == null || grid.nodes.Length == 0) return null;
        if (ReferenceEquals(grid, _grid)) return grid;
        _grid = grid;
        _goalCell = -1;
        int n = grid.nodes.Length;
        if (_free.Length < n) { _free = new bool[n]; _distance = new int[n]; _queue = new int[n]; }
        for (int i = 0; i < n; i++) _free[i] = true;
        foreach (int id in grid.blockedCells)
            if (id >= 0 && id < n) _free[id] = false;
        return grid;
    }

    /// <summary>Steps from every free cell to <paramref name="goal"/>, breadth first (-1 where the goal cannot be reached).</summary>
    private void Flood(CellsGrid grid, int goal)
    {
        _goalCell = goal;
        int n = grid.nodes.Length;
        for (int i = 0; i < n; i++) _distance[i] = -1;
        int head = 0, tail = 0;
        _distance[goal] = 0;
        _queue[tail++] = goal;
        while (head < tail)
        {
            var node = grid.nodes[_queue[head++]];
            foreach (var next in node.connectedNodes)
            {
                if (!_free[next.id] || _distance[next.id] >= 0) continue;
                _distance[next.id] = _distance[node.id] + 1;
                _queue[tail++] = next.id;
            }
        }
    }

    // ---- keys

    /// <summary>Holds the walk keys nearest <paramref name="walk"/> (a floor direction; zero lets go of all).</summary>
    private void HoldKeys(InputState input, Vector3 walk)
    {
        bool up = false, down = false, left = false, right = false;
        if (walk != Vector3.Zero)
        {
            // Into the camera's frame: the keys walk along its heading.
            var local = Vector3.Transform(walk, Quaternion.Inverse(PlayerController.CameraYaw()));
            float angle = MathF.Atan2(local.X, local.Z); // 0 up the screen, clockwise
            int octant = ((int)MathF.Round(angle / (MathF.PI / 4f)) + 8) % 8;
            up = octant is 7 or 0 or 1;
            right = octant is 1 or 2 or 3;
            down = octant is 3 or 4 or 5;
            left = octant is 5 or 6 or 7;
        }
        input.SetKey(Key.W, up);
        input.SetKey(Key.S, down);
        input.SetKey(Key.A, left);
        input.SetKey(Key.D, right);
        _keysHeld = up || down || left || right;
    }

    private void ReleaseKeys(InputState input)
    {
        if (!_keysHeld) return;
        HoldKeys(input, Vector3.Zero);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
#endif
