using System.Numerics;
using Engine;

/// <summary>
/// Watches a played level frame by frame for what the interface hides and what the hero fires at
/// unseen. Call <see cref="Sample"/> after every step. A fight frame is one in a level whose round
/// runs, not paused, with the hero alive, a live mob, no window and no fade over it. In such a frame it
/// asks, for every live mob, every mob bullet in flight and the hero, whether the point shows in the
/// play area (<see cref="PlayArea"/>: the screen less the interface's bands, which are the edge of the
/// frame, like the bars of the letterbox) and lies under a widget's rectangle. Left out: what follows
/// a body (health bars, damage numbers) and the joystick while a finger holds it (it is under the
/// thumb). Every shot the hero fires is counted with whether its target showed in the play area.
/// </summary>
public sealed class PlayAreaCheck
{
    private const float MinAlpha = 0.05f;
    private const float BodyHeight = 0.8f;

    private readonly List<UIDrawItem> _items = new();
    private readonly List<Rect> _widgets = new();
    private readonly List<string> _names = new();
    private float _lastShot = float.NaN;
    private PlayerController? _hero;

    /// <summary>Counts of one scene (or of all of them).</summary>
    public sealed class Tally
    {
        public int FightFrames, CoveredFrames, MobFrames, CoveredMobFrames, BulletFrames, CoveredBulletFrames, HeroCoveredFrames, Shots, OffScreenShots;
        /// <summary>What covered something last, for the report.</summary>
        public string LastCover = "";

        public double CoveredShare => FightFrames == 0 ? 0 : (double)CoveredFrames / FightFrames;
        public double OffScreenShare => Shots == 0 ? 0 : (double)OffScreenShots / Shots;

        internal void Add(Tally t)
        {
            FightFrames += t.FightFrames; CoveredFrames += t.CoveredFrames; MobFrames += t.MobFrames; CoveredMobFrames += t.CoveredMobFrames;
            BulletFrames += t.BulletFrames; CoveredBulletFrames += t.CoveredBulletFrames; HeroCoveredFrames += t.HeroCoveredFrames;
            Shots += t.Shots; OffScreenShots += t.OffScreenShots;
        }

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"fight frames {FightFrames}, something under the interface in {CoveredShare:P2} ({CoveredFrames}; mobs {CoveredMobFrames}/{MobFrames} mob-frames, bullets {CoveredBulletFrames}/{BulletFrames}, hero {HeroCoveredFrames}), " +
            $"shots {Shots}, at off-screen targets {OffScreenShare:P2} ({OffScreenShots}){(LastCover.Length > 0 ? ", last cover: " + LastCover : "")}");
    }

    /// <summary>How often each widget (by object name) covered something, over every scene.</summary>
    public readonly Dictionary<string, int> Covers = new();

    /// <summary>Per scene, in the order first played.</summary>
    public readonly Dictionary<string, Tally> Scenes = new();

    public Tally Total
    {
        get
        {
            var all = new Tally();
            foreach (var t in Scenes.Values) all.Add(t);
            return all;
        }
    }

    public void Sample(World world)
    {
        var game = GameController.instance;
        var hero = game?.MyPlayer;
        var cam = Camera.Main;
        if (game == null || hero == null || cam == null || !hero.SceneObject.IsAlive) { _hero = null; return; }
        if (!ReferenceEquals(hero, _hero)) { _hero = hero; _lastShot = hero.shootStartTime; }
        float w = world.Input.ScreenWidth, h = world.Input.ScreenHeight;
        var tally = TallyOf(world.Scenes.ActiveScene);
        var area = PlayArea.ScreenRect(w, h);

        bool shot = hero.shootStartTime != _lastShot;
        _lastShot = hero.shootStartTime;
        if (shot)
        {
            tally.Shots++;
            var t = hero.currentTarget?.transform;
            if (t == null || !InArea(cam, area, t.Position + new Vector3(0f, BodyHeight, 0f), out _)) tally.OffScreenShots++;
        }

        if (!game.RoundStarted || game.Paused || hero.IsKilled || world.Time.TimeScale <= 0f || DialogWindow.IsAnyOpened) return;
        if (ScenesManager.instance is { SceneLoaded: false }) return;
        bool anyMob = false;
        var targets = game.targets;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is { IsKilled: false, transform: not null }) { anyMob = true; break; }
        if (!anyMob) return;
        if (!CollectWidgets(world, w, h)) return;

        tally.FightFrames++;
        bool covered = false;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not { IsKilled: false, transform: { } t }) continue;
            tally.MobFrames++;
            if (Covered(cam, area, t.Position + new Vector3(0f, BodyHeight, 0f), tally)) { tally.CoveredMobFrames++; covered = true; }
        }
        var bullets = BotBullet.Flying;
        for (int i = 0; i < bullets.Count; i++)
        {
            if (!bullets[i].SceneObject.ActiveInHierarchy) continue;
            tally.BulletFrames++;
            if (Covered(cam, area, bullets[i].Transform.Position, tally)) { tally.CoveredBulletFrames++; covered = true; }
        }
        if (Covered(cam, area, hero.Transform.Position + new Vector3(0f, BodyHeight, 0f), tally)) { tally.HeroCoveredFrames++; covered = true; }
        if (covered) tally.CoveredFrames++;
    }

    private Tally TallyOf(string scene)
    {
        if (!Scenes.TryGetValue(scene, out var t)) Scenes[scene] = t = new Tally();
        return t;
    }

    // False when something covers the whole screen (a window, the fade, an advertisement): no fight shows then.
    private bool CollectWidgets(World world, float w, float h)
    {
        _widgets.Clear();
        _names.Clear();
        world.GetSystem<UISystem>().Collect(_items, w, h);
        var joystick = JoystickController.instance;
        var thumb = joystick != null && joystick.fingerID != -1 ? joystick.joystickGO?.Transform : null;
        foreach (var item in _items)
        {
            if (item.Alpha <= MinAlpha) continue;
            var r = item.PixelRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            if (r.Width >= w * 0.95f && r.Height >= h * 0.95f) return false;
            var widget = item.Widget;
            if (widget.GetComponentInParent<HPBar>() != null || widget.GetComponentInParent<DamagePopup>() != null) continue;
            if (thumb != null && (widget.Transform == thumb || widget.Transform.IsChildOf(thumb))) continue;
            var clipped = item.Clip is { } c ? Intersect(r, c) : r;
            if (clipped.Width <= 0f || clipped.Height <= 0f) continue;
            _widgets.Add(clipped);
            _names.Add(widget.SceneObject.Name);
        }
        return true;
    }

    private bool Covered(Camera cam, Rect area, Vector3 world, Tally tally)
    {
        if (!InArea(cam, area, world, out var pixel)) return false;
        for (int i = 0; i < _widgets.Count; i++)
            if (_widgets[i].Contains(pixel)) {
                tally.LastCover = _names[i];
                Covers[_names[i]] = Covers.GetValueOrDefault(_names[i]) + 1;
                return true;
            }
        return false;
    }

    // The point in render pixels (Y down) when it shows in the play area.
    private static bool InArea(Camera cam, Rect area, Vector3 world, out Vector2 pixel)
    {
        var input = cam.SceneObject.World?.Input;
        float h = input?.ScreenHeight ?? 960;
        var s = cam.WorldToScreenPoint(world);
        pixel = new Vector2(s.X, h - s.Y);
        return s.Z > 0f && s.X >= area.X && s.X <= area.XMax && s.Y >= area.Y && s.Y <= area.YMax;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
