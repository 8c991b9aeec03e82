using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The first location's lessons. In each of its first four levels one hint of the in-level interface
/// appears two seconds of game time after the round starts, pinned over a marked object of the level
/// ("target1" to "target4"), and follows it on screen as the camera moves. In any other scene the
/// controller switches itself off.
/// </summary>
public sealed class TutorialController : Component, ILateUpdate
{
    public const float HintDelaySeconds = 2f;
    /// <summary>Room kept between a hint and the screen's edge, in interface units.</summary>
    public const float ScreenMargin = 12f;
    /// <summary>The top strip a hint keeps clear: the pause button and the level label live there.</summary>
    public const float TopStrip = 140f;

    /// <summary>Each lesson's scene and the name of the object its hint is pinned over.</summary>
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
    private SceneObject? _target;
    private TutorialHint? _layout;
    private UIRoot? _root;
    private bool _hadTarget;

    /// <summary>The hint of this scene once it shows, else null.</summary>
    public SceneObject? ShownHint => _hint != null && _hint.ActiveSelf ? _hint : null;

    protected override void Start()
    {
        string scene = SceneManager.ActiveScene;
        int lesson = -1;
        for (int i = 0; i < Lessons.Length; i++)
            if (Lessons[i].Scene == scene) lesson = i;
        if (lesson < 0)
        {
            Enabled = false;
            return;
        }
        var found = FindByName(Lessons[lesson].Target);
        switch (lesson)
        {
            case 0: target1 = found; _hint = step1; break;
            case 1: target2 = found; _hint = step2; break;
            case 2: target3 = found; _hint = step3; break;
            default: target4 = found; _hint = step4; break;
        }
        _target = found;
        _hadTarget = found != null;
        _root = uiCamera?.Root;
        _layout = _hint?.GetComponent<TutorialHint>();
        StartRoutine(ShowStep(_hint));
    }

    // Counted from when the round starts (the hero stands and the fade is gone), not from the scene's
    // making: a hint that appeared behind the fade would be missed.
    private IEnumerator ShowStep(SceneObject? hint)
    {
        yield return Wait.Until(static () =>
            GameController.instance is not { RoundStarted: false } && ScenesManager.instance is not { SceneLoaded: false });
        yield return Wait.Seconds(HintDelaySeconds);
        hint?.SetActive(true);
    }

    public void LateUpdate()
    {
        if (!_hadTarget || _hint == null || !_hint.ActiveSelf) return;
        // A mark destroyed with its object leaves nothing to point at.
        if (!SceneObject.Exists(_target))
        {
            _hint.SetActive(false);
            _hadTarget = false;
            return;
        }
        // A mark switched off for a moment keeps its hint where it was.
        if (!_target!.ActiveInHierarchy) return;
        var main = Camera.Main;
        if (main == null || uiCamera == null) return;
        var screen = main.WorldToScreenPoint(_target.Transform.Position);
        var onInterface = uiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        _hint.Transform.Position = onInterface;
        KeepOnScreen(_hint.Transform);
    }

    // A mark near a side would push the hint's text off the screen: the box slides in while its
    // pointer stays on the mark. A mark beyond the top or bottom (an exit still out of view) takes
    // the whole hint to that edge, pointing the way.
    private void KeepOnScreen(Transform hint)
    {
        if (_root == null || _layout?.box is not { } box) return;
        var half = _root.Size * 0.5f - new Vector2(ScreenMargin, ScreenMargin);
        var extent = _layout.extent;
        var p = hint.LocalPosition;
        float top = half.Y + ScreenMargin - TopStrip;
        float y = Math.Clamp(p.Y, -half.Y - extent.Y, MathF.Max(-half.Y - extent.Y, top - extent.YMax));
        float x = Math.Clamp(p.X, -half.X, half.X);
        if (x != p.X || y != p.Y) hint.LocalPosition = new Vector3(x, y, p.Z);
        float slide = Math.Clamp(0f, -half.X - (x + extent.X), MathF.Max(-half.X - (x + extent.X), half.X - (x + extent.XMax)));
        box.LocalPosition = _layout.boxPlace + new Vector3(slide, 0f, 0f);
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
}
