using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A recycling list over the wrap grid of the same object: a fixed number of view items are made from
/// a template and refilled as the list scrolls, each showing one entry of <see cref="contentList"/>.
/// Code can scroll it to centre an entry, at once or smoothly; a programmatic scroll is carried out
/// after the frame, whole items at a time so the grid recycles its views on the way.
/// </summary>
public sealed class DynamicWrapGrid : Component, ILateUpdate
{
    public SceneObject? baseViewItem;
    public int itemsCount = 10;
    public List<object> contentList = new();
    public bool canUpdateContentOnWrapChange = true;
    public bool isInitied;
    public bool needToScroll;
    public float scrollValue;
    public bool updateContentAfterScroll;
    public float programmaticallyScrolledValue;
    public UIScrollView? scrollView;
    public float smoothScrollSpeed = 10f;
    public int itemIndexToCenterFromContextMenu = 15;

    /// <summary>A released drag settles on the nearest entry (a fling goes on to the next one in its way).</summary>
    public bool snapToItems;
    /// <summary>Seconds a settling scroll takes.</summary>
    public float snapSeconds = 0.2f;

    private Routine? smoothScrollingRoutine;
    private Vector2 _originClip;
    private bool _hooked;
    private readonly List<DynamicWrapGridItem> _views = new();

    public UIWrapContent? wrapContent { get; set; }
    public bool isScrollingSmoothNow => smoothScrollingRoutine != null;
    public IReadOnlyList<DynamicWrapGridItem> Views => _views;

    private bool Vertical => scrollView != null && scrollView.Movement == UIScrollMovement.Vertical;
    private float ItemSize => wrapContent?.itemSize ?? 100;

    protected override void Awake() => baseViewItem?.SetActive(false);

    public void Init()
    {
        if (isInitied) return;
        programmaticallyScrolledValue = 0f;
        wrapContent = GetComponent<UIWrapContent>();
        if (wrapContent != null) wrapContent.onInitializeItem = OnMembersItemWrap;
        if (baseViewItem != null)
        {
            for (int i = 0; i < itemsCount; i++)
            {
                // The number's three digits make the order by name the order of making.
                string name = baseViewItem.Name + "_" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
                var copy = SceneObject.Instantiate(new Prefab(name, () => Clone(baseViewItem)), Transform);
                copy.Name = name;
                copy.SetActive(true);
                if (copy.GetComponent<DynamicWrapGridItem>() is { } item) _views.Add(item);
            }
        }
        if (wrapContent != null) wrapContent.cullContent = false;
        if (scrollView != null)
        {
            scrollView.DisableDragIfFits = true;
            if (!_hooked) { scrollView.DragFinished += Snap; _hooked = true; }
        }
        isInitied = true;
    }

    /// <summary>The content's maker supplies the copy; by default the template's own prefab builds it.</summary>
    public Func<SceneObject>? viewFactory;

    private SceneObject Clone(SceneObject template)
    {
        if (viewFactory != null) return viewFactory();
        Log.Error($"DynamicWrapGrid '{Name}': no view factory is set for '{template.Name}'; set viewFactory to build one view item.");
        return new SceneObject(template.Name);
    }

    private void OnMembersItemWrap(SceneObject go, int wrapInd, int realInd)
    {
        var item = go.GetComponent<DynamicWrapGridItem>();
        if (item == null) return;
        item.wrapIndex = Math.Abs(realInd);
        UpdateViewItem(item);
    }

    private void UpdateViewItem(DynamicWrapGridItem? viewItem)
    {
        if (viewItem == null) return;
        if (viewItem.wrapIndex < 0 || viewItem.wrapIndex >= contentList.Count)
        {
            viewItem.SceneObject.SetActive(false);
            return;
        }
        viewItem.SceneObject.SetActive(true);
        if (canUpdateContentOnWrapChange) viewItem.UpdateContent(contentList[viewItem.wrapIndex]);
    }

    public void SetContent(List<object>? content, bool doNotUpdateContent)
    {
        contentList = content ?? new List<object>();
        Init();
        if (wrapContent != null)
        {
            if (Vertical) { wrapContent.minIndex = 1 - contentList.Count; wrapContent.maxIndex = 0; }
            else { wrapContent.minIndex = 0; wrapContent.maxIndex = contentList.Count - 1; }
        }
        canUpdateContentOnWrapChange = !doNotUpdateContent;
        foreach (var v in _views) UpdateViewItem(v);
        wrapContent?.SortBasedOnScrollMovement();
        ResetScroll();
        programmaticallyScrolledValue = 0f;
    }

    public void UpdateContent(List<object>? content)
    {
        if (content != null && content.Count == contentList.Count)
        {
            contentList = content;
            UpdateCurrentContent();
        }
        else SetContent(content, false);
    }

    public void UpdateCurrentContent()
    {
        canUpdateContentOnWrapChange = true;
        foreach (var v in _views) UpdateViewItem(v);
    }

    public void ResetScroll()
    {
        if (scrollView == null) return;
        scrollView.ResetPosition();
        _originClip = scrollView.Panel.ClipOffset;
    }

    /// <summary>How far the list is scrolled from its start now, by code or by a drag.</summary>
    public float ScrolledFromStart
    {
        get
        {
            if (scrollView == null) return 0f;
            var clip = scrollView.Panel.ClipOffset;
            return Vertical ? _originClip.Y - clip.Y : clip.X - _originClip.X;
        }
    }

    private void Snap()
    {
        if (!snapToItems || scrollView == null || contentList.Count == 0) return;
        float s = ItemSize;
        float scrolled = ScrolledFromStart;
        var v = scrollView.CurrentMomentum;
        // The content's speed against the scroll: moving left (or up) scrolls forward.
        float fling = Vertical ? v.Y : -v.X;
        // The entry nearest the middle of the region, in entries.
        float at = (scrolled + HalfViewLessHalfItem) / s;
        int idx = MathF.Abs(fling) > s ? (fling > 0f ? (int)MathF.Ceiling(at) : (int)MathF.Floor(at)) : (int)MathF.Round(at);
        scrollView.CurrentMomentum = Vector3.Zero;
        scrollView.DisableSpring();
        programmaticallyScrolledValue = scrolled;
        ScrollToCenterOnItemSmoothByTime(idx, snapSeconds);
    }

    protected override void OnDestroy()
    {
        if (_hooked && scrollView != null) scrollView.DragFinished -= Snap;
    }

    public int GetItemContentIndex(object itemContent) => contentList.IndexOf(itemContent);

    public void ScrollFromStart(float value, bool updateAllContent)
    {
        smoothScrollingRoutine?.Stop();
        wrapContent?.SortAlphabetically();
        ResetScroll();
        needToScroll = true;
        programmaticallyScrolledValue = 0f;
        scrollValue = value;
        updateContentAfterScroll = updateAllContent;
    }

    /// <summary>
    /// The distance still to scroll from <paramref name="rel"/> so that item <paramref name="idx"/> sits in
    /// the middle of the region; near either end the list stops flush instead. At scroll 0 the first item
    /// starts at the region's start edge, as the scroll view's reset leaves it.
    /// </summary>
    public float GetScrollValueToCenterOnItem(float rel, int idx)
    {
        int n = contentList.Count;
        if (n == 0) return 0f;
        idx = Math.Clamp(idx, 0, n - 1);
        float s = ItemSize;
        float half = HalfViewLessHalfItem;
        float end = MathF.Max(0f, n * s - ViewLength);
        float target = Math.Clamp(idx * s - half, 0f, end);
        return target - rel;
    }

    private float ViewLength
    {
        get
        {
            var size = scrollView?.Panel.GetViewSize() ?? new Vector2(ItemSize, ItemSize);
            return Vertical ? size.Y : size.X;
        }
    }

    // How far an entry's start lies from the region's start when the entry is in the middle.
    private float HalfViewLessHalfItem => ViewLength * 0.5f - ItemSize * 0.5f;

    public void ScrollToCenterOnItem(int itemIdx)
    {
        ScrollFromStart(GetScrollValueToCenterOnItem(0f, itemIdx), true);
        programmaticallyScrolledValue = 0f;
    }

    public void ScrollToCenterOnItemSmoothBySpeed(int itemIdx, float speedItemsPerSec)
    {
        smoothScrollingRoutine?.Stop();
        float value = GetScrollValueToCenterOnItem(programmaticallyScrolledValue, itemIdx);
        smoothScrollingRoutine = StartRoutine(SmoothScroll(value, speedItemsPerSec));
    }

    public void ScrollToCenterOnItemSmoothByTime(int itemIdx, float scrollTime)
    {
        float value = GetScrollValueToCenterOnItem(programmaticallyScrolledValue, itemIdx);
        float speed = scrollTime > 0f ? MathF.Abs(value) / ItemSize / scrollTime : 1000f;
        smoothScrollingRoutine?.Stop();
        smoothScrollingRoutine = StartRoutine(SmoothScroll(value, speed));
    }

    private IEnumerator SmoothScroll(float value, float speed)
    {
        float remaining = value;
        while (MathF.Abs(remaining) > 0.01f)
        {
            yield return null;
            float step = Time.DeltaTime * MathF.Sign(value) * speed * ItemSize;
            if (MathF.Abs(step) > MathF.Abs(remaining)) step = remaining;
            scrollValue = step;
            remaining -= step;
            needToScroll = true;
        }
        smoothScrollingRoutine = null;
    }

    public void LateUpdate()
    {
        if (!needToScroll) return;
        programmaticallyScrolledValue += scrollValue;
        if (scrollValue != 0f && scrollView != null)
        {
            float s = ItemSize;
            float sign = MathF.Sign(scrollValue);
            int k = (int)MathF.Abs(scrollValue / s);
            // Whole items one by one, so the grid recycles its views on the way.
            for (int i = 0; i < k; i++)
                scrollView.MoveRelative(Vertical ? new Vector3(0f, sign * s, 0f) : new Vector3(-sign * s, 0f, 0f));
            float r = scrollValue - sign * k * s;
            scrollView.MoveRelative(Vertical ? new Vector3(0f, r, 0f) : new Vector3(-r, 0f, 0f));
        }
        if (updateContentAfterScroll) UpdateCurrentContent();
        scrollValue = 0f;
        needToScroll = false;
    }
}

/// <summary>One view item of a <see cref="DynamicWrapGrid"/>: it shows the entry at <see cref="wrapIndex"/>.</summary>
public class DynamicWrapGridItem : Component
{
    public int wrapIndex;
    public UIWidget? widget { get; private set; }

    protected override void Awake() => widget = GetComponent<UIWidget>();

    public virtual void UpdateContent(object content) { }
}
