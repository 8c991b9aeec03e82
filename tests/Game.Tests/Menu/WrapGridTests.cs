using System.Numerics;
using Engine;

namespace Game.Tests.Menu;

/// <summary>The recycling grid: where a centring scroll goes, and what the recycled views show after it.</summary>
public sealed class WrapGridTests
{
    private sealed class Shows : DynamicWrapGridItem
    {
        public object? Content;
        public override void UpdateContent(object content) => Content = content;
    }

    // Ten entries 100 units apart through four views, in a sideways region 300 wide.
    private static (HeadlessHost Host, DynamicWrapGrid Grid) Make(int count = 10)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("UI");
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 960);
        var scrollObj = new SceneObject("Scroll");
        scrollObj.Transform.SetParent(root.Transform, worldPositionStays: false);
        scrollObj.AddComponent<UIPanel>(p => { p.Clipping = UIClipping.SoftClip; p.BaseClipRegion = new Vector4(0, 0, 300, 100); });
        var scroll = scrollObj.AddComponent<UIScrollView>(s => s.Movement = UIScrollMovement.Horizontal);
        var template = new SceneObject("Item");
        template.Transform.SetParent(root.Transform, worldPositionStays: false);
        var gridObj = new SceneObject("Grid");
        gridObj.Transform.SetParent(scrollObj.Transform, worldPositionStays: false);
        gridObj.AddComponent<UIWrapContent>(w => { w.itemSize = 100; w.cullContent = false; });
        var grid = gridObj.AddComponent<DynamicWrapGrid>(g =>
        {
            g.baseViewItem = template;
            g.itemsCount = 4;
            g.scrollView = scroll;
            g.viewFactory = () =>
            {
                var o = new SceneObject("Item");
                // The views take touches, so a press on one drags the list.
                o.AddComponent<UISprite>(s => { s.Width = 100; s.Height = 100; s.RaycastTarget = true; });
                o.AddComponent<Shows>();
                return o;
            };
        });
        host.World.Spawn(root);
        host.Step();
        grid.SetContent(Enumerable.Range(0, count).Cast<object>().ToList(), doNotUpdateContent: true);
        host.Step();
        return (host, grid);
    }

    [Theory]
    [InlineData(0f, 0, 0f)]        // the first entry: the list starts flush
    [InlineData(0f, 5, 400f)]      // entry 5 in the middle of the three shown
    [InlineData(0f, 9, 700f)]      // the last: the list ends flush
    [InlineData(0f, 42, 700f)]     // an index past the end is the last
    [InlineData(0f, -3, 0f)]
    [InlineData(200f, 0, -200f)]   // from 200 scrolled, back to the start and never before it
    [InlineData(200f, 5, 200f)]
    public void CentringValue_BringsTheEntryToTheMiddle_OrTheListFlushAtItsEnds(float scrolled, int index, float expected)
    {
        var (_, grid) = Make();
        Assert.Equal(expected, grid.GetScrollValueToCenterOnItem(scrolled, index), 3);
    }

    [Fact]
    public void CentringScroll_LeavesEveryRecycledViewShowingTheEntryAtItsPlace()
    {
        var (host, grid) = Make();
        grid.ScrollToCenterOnItem(6);
        host.Step(2);
        var shown = new List<int>();
        foreach (var view in grid.Views)
        {
            if (!view.SceneObject.ActiveSelf) continue;
            int slot = (int)MathF.Round(view.Transform.LocalPosition.X / 100f);
            Assert.Equal(slot, view.wrapIndex);
            Assert.Equal(slot, ((Shows)view).Content);
            shown.Add(slot);
        }
        // The three in the region (5, 6, 7) are among them.
        Assert.Superset(new HashSet<int> { 5, 6, 7 }, shown.ToHashSet());
    }

    [Theory]
    [InlineData(120f, 40, 100f)]    // a slow drag past half an entry settles on the next one
    [InlineData(40f, 40, 0f)]       // less than half goes back
    [InlineData(60f, 3, 100f)]      // a quick flick goes on in its way
    public void ReleasedDrag_SettlesOnAnEntry_WhenSnapping(float pixels, int frames, float settled)
    {
        var (host, grid) = Make();
        grid.snapToItems = true;
        var from = new Vector2(370, 480);
        host.Drag(from, from - new Vector2(pixels, 0), frames);
        if (frames > 10) host.Step(10); // held still: no fling left
        host.PointerUp();
        host.StepSeconds(0.6f);
        Assert.Equal(settled, grid.ScrolledFromStart, 1);
    }

    [Fact]
    public void ShortContent_SwitchesOffTheViewsWithNothingToShow()
    {
        var (host, grid) = Make(count: 3);
        grid.ScrollToCenterOnItem(0);
        host.Step(2);
        Assert.Equal(3, grid.Views.Count(v => v.SceneObject.ActiveSelf));
    }
}
