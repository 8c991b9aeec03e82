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

        var texts = ui.Draw().Where(c => c.Kind == "text").ToList();
        Assert.Equal(9, texts.Count);
        Assert.All(texts.Take(8), t => Assert.Equal(Color.Black, t.Color));
        Assert.Equal(Color.White, texts[8].Color);
    }
}
