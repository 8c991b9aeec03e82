/*
 * Checks how labels break, size, align, shrink and draw their text, and how they show numbers.
 * Layout results are read straight from the label, while positions and colours come from the draw
 * calls recorded by UIScene. Because character width is fixed at half the font size, the expected
 * numbers can be worked out by hand.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class LabelTests
{
    // The test graphics measure every character as half the size wide: 10 units at size 20.
    [Fact]
    public void Label_WrapsAtSpaces_AndBreaksAWordLongerThanTheLine()
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Text", 100, 20);
        label.FontSize = 20;
        label.Overflow = UILabelOverflow.ResizeHeight;
        label.Text = "one two three abcdefghijkl";

        // Ten characters fit in 100 units. "one two" takes 7, and adding " three" would make 13,
        // so it wraps; the 12-letter word is cut after 10. Four lines of 20 give the height of 80.
        Assert.Equal(["one two", "three", "abcdefghij", "kl"], label.Lines);
        Assert.Equal(80f, label.Height);
    }

    [Fact]
    public void Label_TakesTheSizeOfItsText_WhenResizingFreely()
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Text", 1, 1);
        label.FontSize = 20;
        label.Text = "abcd\nab";
        // The starting size of 1 by 1 is no limit: the longest line is 4 characters of 10 units,
        // and two lines of 20 make the height.
        Assert.Equal(new Vector2(40, 40), label.Size);
    }

    [Theory]
    [InlineData(UITextAlignment.Left, 170f)]
    [InlineData(UITextAlignment.Center, 250f)]
    [InlineData(UITextAlignment.Right, 330f)]
    public void Label_AlignsEachLine_InsideItsWidth(UITextAlignment alignment, float x)
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Text", 200, 20);
        label.Overflow = UILabelOverflow.ClampContent;
        label.FontSize = 20;
        label.Alignment = alignment;
        label.Text = "abcd";

        var text = Assert.Single(ui.Draw(), c => c.Kind == "text");
        // The box covers pixels 170 to 370 and the text is 40 wide, so left starts at 170, centre
        // at 170 + (200 - 40) / 2 = 250, and right at 370 - 40 = 330.
        Assert.Equal(x, text.Rect.X, 3);
        Assert.Equal(470f, text.Rect.Y, 3);
    }

    [Fact]
    public void Label_ShrinksItsFont_UntilTheTextFits()
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Text", 100, 40);
        label.FontSize = 40;
        label.Overflow = UILabelOverflow.ShrinkContent;
        label.Text = "shrink me please";

        Assert.True(label.ShownFontSize < 40f);
        // At size 40 only 5 characters fit on a line, far too many lines for the box. At 20 the
        // text makes two lines that fill the 40 units exactly; the small slack allows for
        // rounding.
        Assert.True(label.Lines.Count * label.ShownFontSize <= 40f + 0.01f);
    }

    [Fact]
    public void Outline_DrawsTheRimBehind_TheText()
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Text", 10, 10);
        label.Text = "7";
        label.Color = Color.White;
        label.Effect = UILabelEffect.Outline;
        label.EffectColor = Color.Black;

        label.EffectDistance = 3f;

        // One rim and the text over it, not a stack of copies.
        var texts = ui.Draw().Where(c => c.Kind.StartsWith("text")).ToList();
        // Order matters here: the rim must be recorded first, or it would cover the text.
        Assert.Equal(["text-rim", "text"], texts.Select(t => t.Kind));
        Assert.Equal(Color.Black, texts[0].Color);
        Assert.Equal(3f, texts[0].A);
        Assert.Equal(Color.White, texts[1].Color);
    }
}

public class LabelNumberTests
{
    [Theory]
    [InlineData(20, "-", "!", "-20!")]
    [InlineData(-7, null, null, "-7")]
    [InlineData(0, "x", null, "x0")]
    [InlineData(int.MinValue, null, " hp", "-2147483648 hp")]
    public void SetNumber_ShowsPrefixNumberAndSuffix(int value, string? prefix, string? suffix, string shown)
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Number", 10, 10);
        // A null prefix or suffix adds nothing. int.MinValue is included because it has no
        // positive counterpart in an int, so code that formats by negating would overflow.
        label.SetNumber(value, prefix, suffix);
        Assert.Equal(shown, label.Text);
        Assert.Equal([shown], label.Lines);
    }

    // A health or damage number changes most frames; once each value has been shown, changing the
    // text, laying it out and drawing it must not touch the heap.
    [Fact]
    public void SetNumber_AllocatesNothing_ForValuesShownBefore()
    {
        var ui = new UIScene();
        var label = ui.AddWidget<UILabel>("Number", 10, 10);
        label.Effect = UILabelEffect.Outline;
        void ShowAll()
        {
            for (int v = 0; v < 300; v++)
            {
                label.SetNumber(-v, suffix: v % 3 == 0 ? "!" : null);
                _ = label.Width;
                ui.World.Draw();
            }
        }
        // The first pass may allocate while each text is shown for the first time; only the passes
        // after it are measured. The suffixes are literals, so the loop builds no strings itself.
        ShowAll();
        Assert.Equal(0, Allocations.Fewest(ShowAll));
        Assert.Equal("-299", label.Text);
    }
}
