using System.Globalization;
using System.Text;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// <c>--input-script</c>'s reader: any text is either refused with a <see cref="FormatException"/>
/// (which the game turns into a usage error) or gives its events in frame order, with no frame
/// that wrapped around: a relative frame ("+N") that would pass the largest frame number must
/// be refused, not played after frame 1.
/// </summary>
static class InputScriptTarget
{
    public static void Run(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        InputScript s;
        try { s = InputScript.Parse(text); }
        catch (FormatException) { return; }
        for (int i = 1; i < s.Lines.Count; i++)
            Check.That(s.Lines[i - 1].frame <= s.Lines[i].frame, $"event {i} (frame {s.Lines[i].frame}) comes after frame {s.Lines[i - 1].frame}");
        // The frames again, the way the format defines them, with arithmetic that cannot wrap.
        long last = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            bool relative = t[0].StartsWith('+');
            long n = long.Parse(relative ? t[0][1..] : t[0], CultureInfo.InvariantCulture);
            try { last = relative ? checked(last + n) : n; }
            catch (OverflowException) { throw new FuzzInvariantException($"frame '{t[0]}' after frame {last} passes the largest frame number, yet the script was taken"); }
        }
    }
}
