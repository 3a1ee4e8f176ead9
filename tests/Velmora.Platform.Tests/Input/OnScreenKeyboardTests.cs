/*
 * Tests the keyboards handed out by OnScreenKeyboardService, which edit their text from scripted
 * typing and keys as the world steps. Input source and service hang on the same World, so an event
 * scripted for a frame reaches the open keyboard when that frame is stepped. A keyboard starts
 * Visible and leaves that state through Enter, Escape or the opening of another keyboard; from
 * then on typing no longer changes it.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Tests.Input;

public class OnScreenKeyboardTests
{
    private static (World World, OnScreenKeyboardService Keyboards, ScriptedInputSource Script) Setup()
    {
        var world = new World();
        var script = new ScriptedInputSource();
        InputSystem.Of(world).Source = script;
        return (world, OnScreenKeyboardService.Of(world), script);
    }

    [Fact]
    public void TypedKeysEditTheTextAndEnterFinishes()
    {
        var (world, keyboards, script) = Setup();
        var kb = keyboards.Open("he", new KeyboardOptions { Placeholder = "type" });
        // "he" becomes "helx", backspace leaves "hel", and "p" makes "help". Enter closes the
        // keyboard in frame 4, so the text of frame 5 must not arrive.
        script.Type(1, "lx").Key(2, Key.Backspace).Type(3, "p").Key(4, Key.Enter).Type(5, "ignored");
        world.StepFrames(3);
        Assert.Equal("help", kb.Text);
        Assert.Equal(KeyboardStatus.Visible, kb.Status);
        Assert.True(keyboards.IsCapturingKeys);
        world.StepFrames(2);
        Assert.Equal(KeyboardStatus.Done, kb.Status);
        Assert.False(kb.Active);
        Assert.Equal("help", kb.Text);
    }

    [Fact]
    public void EscapeCancelsAndReactivatingMakesItVisibleWithItsText()
    {
        var (world, keyboards, script) = Setup();
        var kb = keyboards.Open("");
        // Escape keeps the typed "ab", so the "c" of frame 4, after reactivation, gives "abc".
        script.Type(1, "ab").Key(2, Key.Escape).Type(4, "c");
        world.StepFrames(2);
        Assert.Equal(KeyboardStatus.Canceled, kb.Status);
        kb.Active = true;
        Assert.Equal(KeyboardStatus.Visible, kb.Status);
        world.StepFrames(2);
        Assert.Equal("abc", kb.Text);
    }

    [Fact]
    public void OpeningAnotherKeyboardTakesTheFocus()
    {
        var (world, keyboards, script) = Setup();
        var first = keyboards.Open("one");
        var second = keyboards.Open("two");
        script.Type(1, "!");
        world.Step();
        Assert.Equal(KeyboardStatus.LostFocus, first.Status);
        Assert.Equal("one", first.Text);
        Assert.Equal("two!", second.Text);
        Assert.Same(second, keyboards.Current);
    }

    [Theory]
    [InlineData(false, "ab")]
    [InlineData(true, "ab\nc")]
    public void ShiftEnterBreaksTheLineOnlyWhenMultiline(bool multiline, string expectedText)
    {
        var (world, keyboards, script) = Setup();
        var kb = keyboards.Open("ab", new KeyboardOptions { Multiline = multiline });
        // Shift must count as held in the very frame Enter arrives. On a single-line keyboard
        // Enter still finishes, so the later "c" is ignored.
        script.HoldKey(1, Key.LeftShift).Key(1, Key.Enter).Type(2, "c");
        world.StepFrames(2);
        Assert.Equal(multiline ? KeyboardStatus.Visible : KeyboardStatus.Done, kb.Status);
        Assert.Equal(expectedText, kb.Text);
    }

    [Fact]
    public void CharacterLimitSecureDisplayAndBackspaceOnSurrogates()
    {
        var (world, keyboards, script) = Setup();
        var kb = keyboards.Open("abcdef", new KeyboardOptions { CharacterLimit = 4, Secure = true, Placeholder = "pin" });
        Assert.Equal("abcd", kb.Text);
        Assert.Equal("****", kb.DisplayText);
        // The emoji takes two UTF-16 units; backspace must remove both, or half a surrogate pair
        // would remain after "x".
        kb.Text = "x😀";
        script.Key(1, Key.Backspace);
        world.Step();
        Assert.Equal("x", kb.Text);
        kb.Text = "";
        // With no text, the placeholder is shown unmasked even on a secure keyboard.
        Assert.Equal("pin", kb.DisplayText);
    }
}
