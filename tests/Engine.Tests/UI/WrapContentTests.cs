/*
 * Checks a wrapping list in which ten reused views stand in for a hundred entries of a scroll
 * view. Make builds the scene and records in Shown which entry each view was last told to display.
 * The tests then move the scroll view and call AssertViewsMatchTheRegion, which compares that
 * record with where the views really sit. Make has to run first in each test, because the record
 * fills only through the callback it installs.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class WrapContentTests
{
    private const int Count = 100;
    private const int Views = 10;

    private sealed class Fixture
    {
        public UIScene Ui = new();
        public UIScrollView Scroll = null!;
        public UIWrapContent Wrap = null!;
        /// <summary>
        /// Holds the latest index per view: a reused view overwrites its old entry, so the values
        /// are what is on display now, not a history.
        /// </summary>
        public Dictionary<SceneObject, int> Shown = new();
    }

    // A vertical list of 100 entries through ten views 100 units apart, in a region 400 tall.
    private static Fixture Make()
    {
        var f = new Fixture();
        var obj = f.Ui.Add("Scroll");
        var panel = obj.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 400);
        f.Scroll = obj.AddComponent<UIScrollView>();
        f.Scroll.Movement = UIScrollMovement.Vertical;
        f.Scroll.DragEffect = UIDragEffect.Momentum;
        var grid = f.Ui.Add("Grid", obj);
        f.Wrap = grid.AddComponent<UIWrapContent>(w =>
        {
            w.itemSize = 100;
            w.cullContent = false;
            // Entries run downward from y = 0, so real indices go from -99 to 0. Entry 3 lies at y
            // = -300 with real index -3, which the callback below stores as 3.
            w.minIndex = 1 - Count;
            w.maxIndex = 0;
        });
        f.Wrap.onInitializeItem = (go, _, real) => f.Shown[go] = Math.Abs(real);
        for (int i = 0; i < Views; i++)
            f.Ui.AddWidget<UISprite>($"Item_{i:000}", 200, 100, parent: grid).RaycastTarget = true;
        f.Ui.Host.Step();
        f.Scroll.ResetPosition();
        return f;
    }

    // Every view shows the entry of its slot; the ten entries are consecutive; the region is covered.
    private static void AssertViewsMatchTheRegion(Fixture f)
    {
        Assert.Equal(Views, f.Wrap.Views.Count);
        var indices = new List<int>();
        foreach (var view in f.Wrap.Views)
        {
            // Turns a position back into an entry number, such as y = -300 into 3; rounding
            // absorbs small float errors from scrolling.
            int slot = -(int)MathF.Round(view.LocalPosition.Y / 100f);
            Assert.Equal(slot, f.Shown[view.SceneObject]);
            indices.Add(slot);
        }
        indices.Sort();
        // Comparing the sorted slots with an unbroken range also catches two views sharing a slot.
        Assert.Equal(Enumerable.Range(indices[0], Views), indices);
        Assert.InRange(indices[0], 0, Count - Views);

        var corners = f.Scroll.Panel.GetWorldCorners();
        float top = f.Wrap.Transform.InverseTransformPoint(corners[1]).Y;
        float bottom = f.Wrap.Transform.InverseTransformPoint(corners[0]).Y;
        // Entry i covers 50 units either side of -100 * i. With top = -150 and bottom = -550 this
        // gives first = 2 and last = 5, so a neighbour that only touches the edge is not demanded.
        int first = (int)MathF.Floor(-top / 100f + 0.5f), last = (int)MathF.Ceiling(-bottom / 100f - 0.5f);
        for (int i = Math.Max(0, first); i <= Math.Min(Count - 1, last); i++) Assert.Contains(i, indices);
    }

    [Fact]
    public void Views_ShowTheRightEntries_ScrollingThroughALongList()
    {
        var f = Make();
        AssertViewsMatchTheRegion(f);

        // 96 steps of 100 units leave the last four entries, 96 to 99, in the 400-unit region.
        for (int step = 0; step < Count - 4; step++)
        {
            f.Scroll.MoveRelative(new Vector3(0, 100, 0));
            AssertViewsMatchTheRegion(f);
        }
        Assert.Contains(Count - 1, f.Shown.Values);

        // Steps of 137 do not divide evenly into the item size, so the region's edges cut through
        // entries at changing places. The way back totals 8220 of the 9600 units, which stays
        // inside the list.
        for (int step = 0; step < 60; step++)
        {
            f.Scroll.MoveRelative(new Vector3(0, -137, 0));
            AssertViewsMatchTheRegion(f);
        }
        Assert.Equal(Views, f.Wrap.Transform.ChildCount);
    }

    [Fact]
    public void Bounds_SpanTheWholeList_SoTheScrollStopsAtTheLastEntry()
    {
        var f = Make();
        var b = f.Scroll.Bounds!.Value;
        // The height must come from the index range, since ten views alone span only 1000 units.
        Assert.Equal(Count * 100f, b.Height, 2);

        // One long jump: the views must catch up, not stay behind with stale entries.
        f.Scroll.MoveRelative(new Vector3(0, 100 * Count, 0));
        // The jump of 10000 overshoots the furthest valid offset of 9600, so the restriction has
        // to pull the list back.
        f.Scroll.RestrictWithinBounds(instant: true);
        AssertViewsMatchTheRegion(f);
        Assert.Contains(Count - 1, f.Shown.Values);
        Assert.DoesNotContain(Count, f.Shown.Values);

        // A view's position is its middle, so half its height is taken off. The region is centred
        // on 0 and 400 tall, which puts its bottom at -200.
        float lastBottom = f.Wrap.Views.Min(v => v.Position.Y) - 50f;
        Assert.Equal(-200f, lastBottom, 2);
    }

    [Fact]
    public void SortAlphabetically_LaysViewsOutInNameOrder()
    {
        var f = Make();
        // Scrolling first moves reused views past one another, so the views no longer lie in name
        // order before the sort.
        f.Scroll.MoveRelative(new Vector3(0, 1234, 0));
        f.Wrap.SortAlphabetically();
        Assert.Equal(Enumerable.Range(0, Views).Select(i => $"Item_{i:000}"), f.Wrap.Views.Select(v => v.SceneObject.Name));
        Assert.Equal(Enumerable.Range(0, Views).Select(i => -i * 100f), f.Wrap.Views.Select(v => v.LocalPosition.Y));
    }
}
