/*
 * Types into keyboard prompts and checks the text and status they end with, then the service's
 * rules for opening them. A service opens the prompt, an InputState carries one frame's keys, and
 * Feed applies them to the text.
 */
using Keykeepers.Platform.Input;

namespace Keykeepers.Platform.Tests.Input;

public class ScreenKeyboardTests
{
    /// <summary>
    /// A limit of 0 means no limit, while 4 counts the starting text too, so "ab" takes just "cd"
    /// of "cdef". A third backspace on two letters leaves the text empty, and Escape keeps what was
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("ab", "", 0, "ab", KeyboardStatus.Visible)]
    [InlineData("ab", "cd\n", 0, "abcd", KeyboardStatus.Done)]
    [InlineData("ab", "\b\bx", 0, "x", KeyboardStatus.Visible)]
    [InlineData("ab", "\b\b\b", 0, "", KeyboardStatus.Visible)]
    [InlineData("ab", "cdef", 4, "abcd", KeyboardStatus.Visible)]
    [InlineData("ab", "cd\u001b", 0, "abcd", KeyboardStatus.Canceled)]
    public void Typed_keys_edit_the_text_and_Enter_or_Escape_close_the_prompt(
        string start, string typed, int limit, string expected, KeyboardStatus status)
    {
        var service = new KeyboardService();
        var keyboard = service.Open(start, characterLimit: limit)!;
        var input = new InputState();

        // One key a frame, as a person types.
        foreach (var c in typed)
        {
            switch (c)
            {
                case '\n': input.SetKey(Key.Enter, true); break;
                case '\b': input.SetKey(Key.Backspace, true); break;
                case '\u001b': input.SetKey(Key.Escape, true); break;
                default: input.Type(c); break;
            }
            // Feed has to read the keys before EndFrame closes the frame's input. The keys are
            // then released so that two backspaces in a row are two presses.
            keyboard.Feed(input);
            input.EndFrame();
            input.SetKey(Key.Enter, false);
            input.SetKey(Key.Backspace, false);
            input.SetKey(Key.Escape, false);
        }

        Assert.Equal(expected, keyboard.Text);
        Assert.Equal(status, keyboard.Status);
    }

    [Fact]
    public void A_host_without_a_keyboard_opens_none_and_a_new_prompt_cancels_the_old_one()
    {
        var service = new KeyboardService();
        var first = service.Open("a")!;
        var second = service.Open("b")!;
        Assert.Equal(KeyboardStatus.Canceled, first.Status);
        Assert.True(second.Active);

        service.Supported = false;
        Assert.Null(service.Open("c"));
    }
}
