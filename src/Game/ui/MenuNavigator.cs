using System.Numerics;
using Engine;

/// <summary>
/// Moves a focus frame through a window's controls by keys alone (a gamepad's stick and pad arrive as
/// the arrows, its lower button as Enter): Up and Down go from control to control, Left and Right change
/// the focused one, Enter or Space uses it. The window is cut in pages; the first row of every page is
/// the page tabs, so Left and Right there turn the page. Reads keys only while its object is on and no
/// text field or key capture holds the keyboard.
/// </summary>
public sealed class MenuNavigator : Component, IUpdate
{
    /// <summary>A control the frame can rest on: what Enter and the side keys do with it.</summary>
    public sealed class Item(string name, SceneObject target, Action? use, Action<int>? change)
    {
        public string Name { get; } = name;
        public SceneObject Target { get; } = target;
        public Action? Use { get; } = use;
        public Action<int>? Change { get; } = change;
    }

    /// <summary>Each page's root and its controls, in order from the top.</summary>
    public readonly List<(SceneObject Page, List<Item> Items)> pages = new();
    public SceneObject? tabs;
    /// <summary>The frame drawn round the focused control.</summary>
    public UISprite? focusFrame;
    /// <summary>While true the navigator leaves the keys alone (a key is being bound).</summary>
    public Func<bool>? holdsKeys;
    /// <summary>Called after the page changes.</summary>
    public Action<int>? pageShown;

    private int _page;
    private int _index;

    public int Page => _page;
    /// <summary>The focused control: 0 is the tab row, then the page's own.</summary>
    public int Index => _index;
    public Item? Focused => _index == 0 ? null : Current[_index - 1];
    private List<Item> Current => pages.Count > 0 ? pages[_page].Items : new List<Item>();

    /// <summary>Shows one page and puts the focus on the tab row.</summary>
    public void ShowPage(int page)
    {
        if (pages.Count == 0) return;
        _page = (page % pages.Count + pages.Count) % pages.Count;
        for (int i = 0; i < pages.Count; i++) pages[i].Page.SetActive(i == _page);
        _index = 0;
        pageShown?.Invoke(_page);
        PlaceFrame();
    }

    public void Update()
    {
        if (pages.Count == 0 || UICamera.IsEditingText || (holdsKeys?.Invoke() ?? false)) { PlaceFrame(); return; }
        int rows = Current.Count + 1;
        if (Input.GetKeyDown(Key.Down)) _index = NextShown(+1, rows);
        else if (Input.GetKeyDown(Key.Up)) _index = NextShown(-1, rows);
        else if (Input.GetKeyDown(Key.Left)) Change(-1);
        else if (Input.GetKeyDown(Key.Right)) Change(+1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Use();
        PlaceFrame();
    }

    // A hidden control (a page button with no address) is passed over.
    private int NextShown(int step, int rows)
    {
        int i = _index;
        for (int n = 0; n < rows; n++)
        {
            i = (i + step + rows) % rows;
            if (i == 0 || Current[i - 1].Target is not { } target || target.ActiveInHierarchy) return i;
        }
        return 0;
    }

    private void Change(int direction)
    {
        if (_index == 0)
        {
            SoundController.instance?.PlayClickSound();
            ShowPage(_page + direction);
            return;
        }
        Focused?.Change?.Invoke(direction);
    }

    private void Use()
    {
        if (_index == 0) { Change(+1); return; }
        var item = Focused;
        if (item?.Use != null) item.Use();
        else item?.Change?.Invoke(+1);
    }

    // The frame follows its control in the window's own units, so it scales with the window.
    private void PlaceFrame()
    {
        if (focusFrame == null) return;
        var target = _index == 0 ? tabs : Focused?.Target;
        var widget = target?.GetComponent<UIWidget>();
        bool show = target != null && widget != null && target.ActiveInHierarchy;
        if (focusFrame.SceneObject.ActiveSelf != show) focusFrame.SceneObject.SetActive(show);
        if (!show) return;
        var parent = focusFrame.Transform.Parent;
        var centre = widget!.LocalRect.Center;
        var world = target!.Transform.TransformPoint(new Vector3(centre, 0f));
        focusFrame.Transform.LocalPosition = parent != null ? parent.InverseTransformPoint(world) with { Z = 0f } : world;
        var scale = target.Transform.LossyScale / (parent?.LossyScale ?? Vector3.One);
        focusFrame.Width = widget.Width * scale.X + 16f;
        focusFrame.Height = widget.Height * scale.Y + 16f;
    }
}
