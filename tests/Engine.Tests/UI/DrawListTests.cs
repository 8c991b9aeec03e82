/*
 * Draws a small UI tree, changes it, draws again and compares the names in UISystem.LastDrawn.
 * Build makes three sprites whose depths give the order A B C, and Order does the drawing and
 * turns the result into a string. The first draw in each test matters: it puts a list in place
 * that the change must then update.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>
/// The draw list is kept between frames and rebuilt only when the trees change: every change a
/// player can make happen must still show in the next frame's list.
/// </summary>
public class DrawListTests
{
    private sealed record Setup(UIScene Ui, UISprite A, UISprite B, UISprite C, UIPanel Faded, SceneObject Group);

    private static Setup Build()
    {
        var ui = new UIScene();
        var group = ui.Add("Group");
        // The faded panel starts empty, so it affects no sprite until a test moves one under it.
        var faded = ui.Add("Faded").AddComponent<UIPanel>(p => p.Alpha = 0.5f);
        var a = ui.AddWidget<UISprite>("A", 10, 10, depth: 0, parent: group);
        var b = ui.AddWidget<UISprite>("B", 10, 10, depth: 1, parent: group);
        var c = ui.AddWidget<UISprite>("C", 10, 10, depth: 2);
        return new Setup(ui, a, b, c, faded, group);
    }

    /// <summary>
    /// A "~" marks an item drawn with less than full alpha: B under the half-faded panel reads
    /// "B~".
    /// </summary>
    private static string Order(UIScene ui)
    {
        ui.Draw();
        return string.Join(" ", ui.World.GetSystem<UISystem>().LastDrawn.Select(i => i.Widget.Name + (i.Alpha < 0.99f ? "~" : "")));
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "nothing", "A B C" },
        { "depth raised", "B C A" },
        { "switched off", "A C" },
        { "group switched off", "C" },
        { "widget disabled", "B C" },
        { "moved under a faded panel", "A B~ C" },
        { "destroyed", "B C" },
        { "new widget on top", "A B C D" },
        { "sibling order changed at equal depth", "A B C" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void DrawList_FollowsTheChange_InTheNextFrame(string change, string expected)
    {
        var s = Build();
        Assert.Equal("A B C", Order(s.Ui));
        switch (change)
        {
            case "nothing": break;
            case "depth raised": s.A.Depth = 5; break;
            case "switched off": s.B.SceneObject.SetActive(false); break;
            case "group switched off": s.Group.SetActive(false); break;
            case "widget disabled": s.A.Enabled = false; break;
            case "moved under a faded panel": s.B.Transform.SetParent(s.Faded.Transform, false); break;
            case "destroyed": SceneObject.Destroy(s.A.SceneObject); s.Ui.Host.Step(); break;
            case "new widget on top": s.Ui.AddWidget<UISprite>("D", 10, 10, depth: 9); break;
            case "sibling order changed at equal depth": s.B.Depth = 0; s.B.Transform.SetSiblingIndex(0); break;
        }
        var got = Order(s.Ui);
        // At equal depth the sibling order decides, so B at index 0 comes before A. This value
        // replaces the one in the table for that row.
        if (change == "sibling order changed at equal depth") expected = "B A C";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void DrawList_FollowsMovesAndFades_WithoutAStructureChange()
    {
        var s = Build();
        Order(s.Ui);
        s.C.Transform.LocalPosition = new Vector3(100, 0, 0);
        s.Faded.Alpha = 0.2f;
        s.B.Transform.SetParent(s.Faded.Transform, false);
        // This draw takes in the new parent, so the alpha set next is the only change before the
        // last draw.
        Order(s.Ui);
        s.Faded.Alpha = 0.1f;
        // Fetched before the last draw but read after it, so the check relies on this same list
        // showing the new alpha of 0.1.
        var items = s.Ui.World.GetSystem<UISystem>().LastDrawn;
        Order(s.Ui);
        Assert.Equal(UIScene.Screen(100, 0).X, items.Single(i => i.Widget == s.C).PixelRect.Center.X, 3);
        Assert.Equal(0.1f, items.Single(i => i.Widget == s.B).Alpha, 3);
    }
}
