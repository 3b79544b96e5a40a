using System.Globalization;
using CsCheck;
using Engine;

namespace Game.Tests;

/// <summary>For any script of absolute and relative frames, the parsed events are in frame order and lines of one frame keep their written order.</summary>
public class InputScriptPropertyTests
{
    [Fact]
    public void Events_come_in_frame_order_and_lines_of_one_frame_in_the_order_written()
    {
        // (relative?, frame or step); each line is "FRAME wheel INDEX", so the amount names the line.
        var line = Gen.Select(Gen.Bool, Gen.Int[0, 40]);
        line.Array[0, 30].Sample(lines =>
        {
            var text = new System.Text.StringBuilder();
            var frames = new long[lines.Length];
            long last = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                var (relative, n) = lines[i];
                frames[i] = last = relative ? last + n : n + 1;
                text.Append(relative ? "+" + n.ToString(CultureInfo.InvariantCulture) : (n + 1).ToString(CultureInfo.InvariantCulture))
                    .Append(" wheel ").Append(i.ToString(CultureInfo.InvariantCulture)).Append(i % 3 == 0 ? " # a comment\n" : "\n");
            }
            var expected = Enumerable.Range(0, lines.Length).OrderBy(i => frames[i]).Select(i => (frames[i], (float)i));
            var parsed = InputScript.Parse(text.ToString()).Lines;
            Assert.All(parsed, l => Assert.Equal(InputEventKind.Wheel, l.kind));
            Assert.Equal(expected, parsed.Select(l => (l.frame, l.amount)));
        }, threads: 1, iter: 500);
    }
}
