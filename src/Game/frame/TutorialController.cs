using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The first location's lessons. In each of its first four levels one hint of the in-level interface
/// appears two seconds of game time after the round starts, in a band of its own under the top strip
/// (the play area gives way to it, so it never covers the hero, the joystick or a mob), and stays
/// there until its lesson is done: the hero walked a few steps, fired, or a dummy behind cover fell;
/// the exit's hint stays until the exit is taken. In the shooting lesson the dummies show only once
/// the hero has walked and they stand in the play area. In any other scene the controller switches
/// itself off.
/// </summary>
public sealed class TutorialController : Component, ILateUpdate
{
    public const float HintDelaySeconds = 2f;
    /// <summary>Room kept around a hint in its band, in interface units.</summary>
    public const float ScreenMargin = 12f;
    /// <summary>World units the hero walks before the walking lesson counts as done.</summary>
    public const float WalkedDistance = 2f;

    /// <summary>Each lesson's scene and the name of the object its hint belongs to.</summary>
    public static readonly (string Scene, string Target)[] Lessons =
    {
        ("City1.0", "target1"),
        ("City1.1", "target2"),
        ("City1.2", "target3"),
        // Walking, aiming and the exit come with the first three; cover is the fourth level's lesson.
        ("City1.3", "target4"),
    };

    public SceneObject? step1, step2, step3, step4;
    public UICamera? uiCamera;
    public SceneObject? target1, target2, target3, target4;

    private SceneObject? _hint;
    private TutorialHint? _layout;
    private UIRoot? _root;
    private int _lesson = -1;
    private bool _done;
    private Vector3 _shownFrom;
    private float _shownAt;
    private int _standingAtShow;
    private readonly List<PracticeTarget> _hidden = new();
    private Vector3? _spawn;

    /// <summary>The hint of this scene while it shows, else null.</summary>
    public SceneObject? ShownHint => _hint != null && _hint.ActiveSelf ? _hint : null;

    /// <summary>True once the lesson of this scene was done and its hint went.</summary>
    public bool LessonDone => _done;

    protected override void Start()
    {
        string scene = SceneManager.ActiveScene;
        for (int i = 0; i < Lessons.Length; i++)
            if (Lessons[i].Scene == scene) _lesson = i;
        if (_lesson < 0)
        {
            Enabled = false;
            return;
        }
        var found = FindByName(Lessons[_lesson].Target);
        switch (_lesson)
        {
            case 0: target1 = found; _hint = step1; break;
            case 1: target2 = found; _hint = step2; break;
            case 2: target3 = found; _hint = step3; break;
            default: target4 = found; _hint = step4; break;
        }
        _root = uiCamera?.Root;
        _layout = _hint?.GetComponent<TutorialHint>();
        if (_lesson == 1) HideDummies();
        StartRoutine(ShowStep(_hint));
    }

    protected override void OnDisable() => SetHintRoom(0f);

    // Counted from when the round starts (the hero stands and the fade is gone), not from the scene's
    // making: a hint that appeared behind the fade would be missed.
    private IEnumerator ShowStep(SceneObject? hint)
    {
        yield return Wait.Until(static () =>
            GameController.instance is not { RoundStarted: false } && ScenesManager.instance is not { SceneLoaded: false });
        yield return Wait.Seconds(HintDelaySeconds);
        if (_done || hint == null) yield break;
        var game = GameController.instance;
        _shownFrom = game?.MyPlayer?.Transform.Position ?? Vector3.Zero;
        _shownAt = Time.GameTime;
        _standingAtShow = Standing(game);
        hint.SetActive(true);
    }

    public void LateUpdate()
    {
        if (_hidden.Count > 0) RevealDummies();
        if (_hint == null || !_hint.ActiveSelf) return;
        if (IsLessonDone())
        {
            _done = true;
            _hint.SetActive(false);
            SetHintRoom(0f);
            return;
        }
        Place(_hint.Transform);
    }

    private bool IsLessonDone()
    {
        var game = GameController.instance;
        var hero = game?.MyPlayer;
        if (hero == null) return false;
        return _lesson switch
        {
            0 => MathUtil.Flat(hero.Transform.Position - _shownFrom).Length() >= WalkedDistance,
            1 => hero.shootStartTime >= _shownAt,
            // The cover's lesson is learnt when a dummy behind it falls; the exit's ends with the level.
            3 => Standing(game) < _standingAtShow,
            _ => false,
        };
    }

    private static int Standing(GameController? game)
    {
        if (game == null) return 0;
        int n = 0;
        foreach (var t in game.targets)
            if (t is { IsKilled: false }) n++;
        return n;
    }

    // The hint's box sits under the top strip, centred; the band under it grows by the box, so the
    // camera frames the fight below it.
    private void Place(Transform hint)
    {
        if (_root == null || _layout?.box is not { } box) return;
        var bands = PlayAreaBands.instance;
        float room = _layout.extent.Height + 2f * ScreenMargin;
        SetHintRoom(room);
        var half = _root.Size * 0.5f;
        float topOfStrip = bands != null ? bands.TopBandUnits - room : PlayAreaBands.TopUnits;
        float boxY = half.Y - topOfStrip - ScreenMargin - _layout.extent.Height * 0.5f;
        var at = new Vector3(0f, boxY - _layout.boxPlace.Y, hint.LocalPosition.Z);
        if (hint.LocalPosition != at) hint.LocalPosition = at;
        if (box.LocalPosition != _layout.boxPlace) box.LocalPosition = _layout.boxPlace;
        if (_layout.pointer is { ActiveSelf: true } pointer) pointer.SetActive(false);
    }

    private static void SetHintRoom(float units)
    {
        if (PlayAreaBands.instance is { } bands && bands.hintUnits != units) bands.hintUnits = units;
    }

    // The shooting lesson's dummies wait out of sight: shown from the start they were shot down from
    // the spawn before the player had moved or read the hint.
    private void HideDummies()
    {
        if (World.Current is not { } world) return;
        foreach (var root in world.Roots)
            foreach (var dummy in root.GetComponentsInChildren<PracticeTarget>())
            {
                SetShown(dummy, false);
                _hidden.Add(dummy);
            }
    }

    private void RevealDummies()
    {
        var hero = GameController.instance?.MyPlayer;
        var cam = Camera.Main;
        if (hero == null || cam == null) return;
        _spawn ??= hero.Transform.Position;
        bool walked = MathUtil.Flat(hero.Transform.Position - _spawn.Value).Length() >= WalkedDistance;
        for (int i = _hidden.Count - 1; i >= 0; i--)
        {
            var dummy = _hidden[i];
            if (dummy.IsDestroyed) { _hidden.RemoveAt(i); continue; }
            if (!walked || !PlayArea.Shows(cam, dummy.Transform.Position + new Vector3(0f, 1f, 0f)))
            {
                // Its bar is made on its first frame, which may come after this controller's.
                if (dummy.myHpBar is { SceneObject.ActiveSelf: true } bar) bar.SceneObject.SetActive(false);
                continue;
            }
            SetShown(dummy, true);
            _hidden.RemoveAt(i);
        }
    }

    private static void SetShown(PracticeTarget dummy, bool shown)
    {
        foreach (var r in dummy.GetComponentsInChildren<MeshRenderer>()) r.Enabled = shown;
        dummy.myHpBar?.SceneObject.SetActive(shown);
    }

    private static SceneObject? FindByName(string name)
    {
        if (World.Current is not { } world) return null;
        foreach (var root in world.Roots)
            if (FindUnder(root.Transform, name) is { } found) return found;
        return null;
    }

    private static SceneObject? FindUnder(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (var child in t.Children)
            if (FindUnder(child, name) is { } found) return found;
        return null;
    }
}

/// <summary>How a tutorial hint is laid out around its anchor, so that it can be kept on screen.</summary>
public sealed class TutorialHint : Component
{
    /// <summary>The text box, which may slide sideways; the pointer stays on the anchor.</summary>
    public Transform? box;
    /// <summary>The box's own place under the anchor.</summary>
    public Vector3 boxPlace;
    /// <summary>What the box and pointer cover around the anchor, in interface units.</summary>
    public Rect extent;
    /// <summary>The pointer under or over the box; hidden while the hint sits in its band.</summary>
    public SceneObject? pointer;
}
