/*
 * Drives a single text field through the headless host and checks its text, caret, focus and
 * events. Make builds the field, Focus taps its centre, and typing or key presses then act on it,
 * since an unfocused field ignores them. Make uses a limit of 8 unless told otherwise, so "Ash"
 * leaves room for five more characters.
 */
using Engine;

namespace Engine.Tests.UI;

/// <summary>The one-line text field: focus, typing, the caret keys, paste, Enter and Escape, the limit.</summary>
public class TextFieldTests
{
    private static (UIScene Ui, UITextField Field) Make(string text = "Ash", int max = 8)
    {
        var ui = new UIScene();
        var field = ui.AddWidget<UITextField>("Name", 300, 60);
        // The limit is set before the text so that the starting text is held to it as well.
        field.MaxLength = max;
        field.Text = text;
        ui.Host.Step();
        return (ui, field);
    }

    private static void Focus(UIScene ui) => ui.Host.Tap(UIScene.Screen(0, 0));

    [Fact]
    public void Click_Focuses_TypingGoesInAtTheCaret_AndEnterKeepsIt()
    {
        var (ui, field) = Make();
        string? submitted = null;
        field.Submitted += t => submitted = t;
        Assert.False(field.IsFocused);
        ui.Host.Type("x");
        Assert.Equal("Ash", field.Text);

        Focus(ui);
        Assert.True(field.IsFocused);
        // Focusing puts the caret after the last character, so typing appends.
        Assert.Equal(3, field.Caret);
        ui.Host.Type("en");
        Assert.Equal("Ashen", field.Text);
        // Two steps left take the caret from 5 to 3, between "Ash" and "en".
        ui.Host.PressKey(Key.Left);
        ui.Host.PressKey(Key.Left);
        ui.Host.Type("-");
        Assert.Equal("Ash-en", field.Text);
        // Backspace removes the dash before the caret, then Delete removes the "e" after it,
        // leaving "Ashn" with the caret at 3.
        ui.Host.PressKey(Key.Backspace);
        ui.Host.PressKey(Key.Delete);
        Assert.Equal("Ashn", field.Text);
        ui.Host.PressKey(Key.Home);
        ui.Host.Type("B");
        ui.Host.PressKey(Key.End);
        ui.Host.Type("!");
        Assert.Equal("BAshn!", field.Text);

        ui.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("BAshn!", submitted);
    }

    [Fact]
    public void Escape_PutsBackTheTextFromBeforeEditing_AndTakesTheKey()
    {
        var (ui, field) = Make();
        string? cancelled = null;
        field.Cancelled += t => cancelled = t;
        Focus(ui);
        ui.Host.Type("ley");
        ui.Host.KeyDown(Key.Escape);
        ui.Host.Step();
        ui.Host.KeyUp(Key.Escape);
        bool seenBySomeoneElse = false;
        // The listener joins after the frame that handled the key press, so it can only see the
        // release. The field has given up focus by then, yet the release must still not count as a
        // back press.
        ui.World.Spawn(new SceneObject("Listener")).AddComponent<BackListener>(l => l.Seen = () => seenBySomeoneElse = true);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("Ash", field.Text);
        // The event carries the restored text, not the abandoned "Ashley".
        Assert.Equal("Ash", cancelled);
        Assert.False(seenBySomeoneElse);
    }

    [Theory]
    [InlineData("abcdefghijk", "Ashabcde")]     // typing stops at the limit
    [InlineData("line\nbreak", "Ashlineb")]    // line breaks and control characters never enter
    [InlineData("\t\u0007", "Ash")]
    public void Paste_KeepsToTheLimit_AndDropsControlCharacters(string clipboard, string expected)
    {
        var (ui, field) = Make();
        ui.Host.Input.ReadClipboard = () => clipboard;
        Focus(ui);
        // Control stays down across the press of V, which is what makes it a paste.
        ui.Host.KeyDown(Key.LeftControl);
        ui.Host.PressKey(Key.V);
        ui.Host.KeyUp(Key.LeftControl);
        // Cleaning comes before cutting: "line\nbreak" becomes "linebreak" and its first five
        // letters fit. Cutting first would spend a place on the line break and give "Ashline".
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Paste_OfAFailingClipboard_ChangesNothing()
    {
        var (ui, field) = Make();
        // The exception must stop inside the field; if it escaped, the key press below would throw
        // and fail the test.
        ui.Host.Input.ReadClipboard = () => throw new InvalidOperationException("no display");
        Focus(ui);
        ui.Host.KeyDown(Key.LeftControl);
        ui.Host.PressKey(Key.V);
        Assert.Equal("Ash", field.Text);
    }

    [Fact]
    public void Backspace_PressedSeveralTimesInOneFrame_RemovesOneCharacterEach()
    {
        var (ui, field) = Make("Gale");
        Focus(ui);
        // Queues the presses without running a frame between them, so a field that only asked
        // whether the key was pressed would remove one character instead of three.
        for (int i = 0; i < 3; i++) ui.Host.Input.AddKeyPress(Key.Backspace);
        ui.Host.Step();
        Assert.Equal("G", field.Text);
        // More presses than characters: the surplus does nothing once the text is empty.
        for (int i = 0; i < 5; i++) ui.Host.Input.AddKeyPress(Key.Backspace);
        ui.Host.Step();
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void PressElsewhere_EndsEditing_KeepingTheText()
    {
        var (ui, field) = Make();
        Focus(ui);
        ui.Host.Type("!");
        // The field is 60 tall, so y 300 is well outside it. Unlike Escape, this way of leaving
        // keeps the edit.
        ui.Host.Tap(UIScene.Screen(0, 300));
        Assert.False(field.IsFocused);
        Assert.Equal("Ash!", field.Text);
    }

    [Fact]
    public void Text_SetFromCode_IsCleanedAndCutToo()
    {
        var (_, field) = Make(max: 4);
        // The line break goes first and then the cut to four; the other way round would leave
        // "abc".
        field.Text = "ab\ncdefg";
        Assert.Equal("abcd", field.Text);
    }

    private sealed class BackListener : Component, IUpdate
    {
        public Action? Seen;
        public void Update() { if (Input.BackReleased) Seen?.Invoke(); }
    }
}
