/*
 * Checks how GamepadScript.Split parts a mixed input script into a pad, sampled by frame, and the
 * text left for the pointer's parser. The first two tests cover what each side receives, with and
 * without gamepad lines. The theory pins the exact message for each malformed line, including the
 * script's name and line.
 */
using System.Numerics;
using Nosh.Engine.Input;

namespace Nosh.Tests.Input;

/// <summary>The gamepad's lines of an input script: what they do, that pointer scripts stay as they were, and the faults they report.</summary>
public class GamepadScriptTests
{
    [Fact]
    public void Gamepad_lines_drive_the_pad_and_leave_the_pointer_lines_where_they_stood()
    {
        // Two presses may share a frame, and button names ignore case here. Each stick axis has
        // its own limit, so (0.5, -1) is kept as written although it is longer than 1.
        const string script = "# both\n0 down 10 20\n2 stick 0.5 -1\n3 button confirm\n3 button Next\n5 up 10 20\n6 stick 0 0\n";

        var pad = GamepadScript.Split(script, "s", out var pointerLines);
        var states = Enumerable.Range(0, 8).Select(f => pad.Sample(f)).ToList();

        // Each gamepad line becomes an empty line, so pointer lines keep their line numbers.
        Assert.Equal("# both\n0 down 10 20\n\n\n\n5 up 10 20\n\n", pointerLines);
        Assert.Equal(Vector2.Zero, states[1].LeftStick);
        Assert.Equal(new Vector2(0.5f, -1), states[2].LeftStick);
        Assert.Equal(new Vector2(0.5f, -1), states[5].LeftStick); // the stick stays until the next stick line
        Assert.Equal(Vector2.Zero, states[6].LeftStick);
        // Both presses of frame 3 come together as combined flags.
        Assert.Equal(PadButtons.Confirm | PadButtons.Next, states[3].Pressed);
        Assert.Equal(PadButtons.None, states[4].Pressed); // a press lasts its frame
    }

    [Fact]
    public void A_pointer_script_has_no_gamepad_and_is_left_whole()
    {
        const string script = "0 down 270 300\n1 move 270 400\n60 up 270 400";

        var pad = GamepadScript.Split(script, "s", out var pointerLines);

        Assert.False(pad.HasEvents);
        Assert.Equal(script, pointerLines);
    }

    [Theory]
    [InlineData("1 stick 0.5", "s:1: expected 'FRAME stick X Y', got '1 stick 0.5'")]
    [InlineData("1 stick 1.5 0", "s:1: stick X 1.5 is outside -1 to 1")]
    [InlineData("1 stick 0 up", "s:1: stick Y 'up' is not a number")]
    [InlineData("x button back", "s:1: frame 'x' is not a whole number of 0 or more")]
    [InlineData("1 button jump", "s:1: button 'jump' is not up, down, left, right, next, previous, confirm, back, start or escape")]
    [InlineData("1 button 64", "s:1: button '64' is not up, down, left, right, next, previous, confirm, back, start or escape")]
    [InlineData("1 button", "s:1: expected 'FRAME button NAME', got '1 button'")]
    [InlineData("5 button back\n4 button start", "s:2: frame 4 comes before the previous gamepad event's frame 5")]
    public void A_malformed_gamepad_line_is_named_with_its_place(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => GamepadScript.Split(script, "s", out _));

        Assert.Equal(message, e.Message);
    }
}
