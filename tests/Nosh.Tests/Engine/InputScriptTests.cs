/*
 * Tests InputScript by playing small scripts and writing each frame's pointer state as text
 * through Describe. Well-formed scripts are compared frame by frame, and malformed ones must fail
 * with an error that names the source and the line.
 */
using System.Globalization;
using Nosh.Engine.Input;

namespace Nosh.Tests.Engine;

public sealed class InputScriptTests
{
    // Each expected entry is the pointer in frames 0, 1, 2...: "X,Y" then what it did.
    [Theory]
    [InlineData("# a tap\n\n2 down 10 20\n4 move 30 40\n6 up 50 60",
        "0,0|0,0|10,20 down held|10,20 held|30,40 held|30,40 held|50,60 up|50,60")]
    [InlineData("0 down 5 5\n0 move 6 6\n1 up 7 7", "6,6 down held|7,7 up|7,7")]
    [InlineData("1 down 5 5\n1 up 6 6", "0,0|6,6 down up|6,6")]
    [InlineData("  # indented comment\r\n\t1\tmove  2.5  3.25 \r\n\r\n2 down 4 4\r\n", "0,0|2.5,3.25|4,4 down held|4,4 held")]
    [InlineData("1 up 3 3\n2 move 4 4", "0,0|3,3|4,4")]
    [InlineData("0 down 1 1\n1 down 2 2\n2 up 3 3\n3 up 4 4", "1,1 down held|2,2 held|3,3 up|4,4")]
    public void EventsPlayFrameByFrameAndThePointerStaysWhereTheLastOnePutIt(string script, string expected)
    {
        var input = InputScript.Parse(script, "test.txt");
        var frames = expected.Split('|');

        // Runs one frame for each expected entry, so the frames before the first event and after
        // the last are checked too.
        var played = Enumerable.Range(0, frames.Length).Select(f => Describe(input.Sample(f)));

        Assert.Equal(frames, played);
    }

    [Theory]
    [InlineData("1 down 5", 1)]
    [InlineData("1 down 5 5 5", 1)]
    [InlineData("1 tap 5 5", 1)]
    [InlineData("one down 5 5", 1)]
    [InlineData("-1 down 5 5", 1)]
    [InlineData("1.5 down 5 5", 1)]
    [InlineData("1 down x 5", 1)]
    [InlineData("1 down 5 NaN", 1)]
    [InlineData("1 down 5 Infinity", 1)]
    [InlineData("# start\n\n2 move 1 1\n1 up 1 1", 4)]
    [InlineData("5 down 1 1\r\n5 move 2 2\r\n\r\n4 up 1 1", 4)]
    public void AMalformedLineIsAFormatErrorNamingTheSourceAndLine(string script, int line)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(script, "moves.txt"));

        Assert.StartsWith($"moves.txt:{line}: ", error.Message);
    }

    /// <summary>
    /// Parts that do not apply are dropped, so an idle pointer is just "X,Y". The invariant culture
    /// keeps 2.5 from being written with a comma on some machines.
    /// </summary>
    private static string Describe(PointerState s) =>
        string.Join(' ', new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"{s.Position.X},{s.Position.Y}"),
            s.WentDown ? "down" : null,
            s.Held ? "held" : null,
            s.Released ? "up" : null,
        }.Where(part => part != null));
}
