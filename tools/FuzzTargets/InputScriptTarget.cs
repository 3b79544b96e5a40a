using System.Text;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// <c>--input-script</c>'s reader: any text is either refused with a <see cref="FormatException"/>
/// (which the game turns into a usage error) or gives its events in frame order.
/// </summary>
static class InputScriptTarget
{
    public static void Run(byte[] input)
    {
        InputScript s;
        try { s = InputScript.Parse(Encoding.UTF8.GetString(input)); }
        catch (FormatException) { return; }
        for (int i = 1; i < s.Lines.Count; i++)
            Check.That(s.Lines[i - 1].frame <= s.Lines[i].frame, $"event {i} (frame {s.Lines[i].frame}) comes after frame {s.Lines[i - 1].frame}");
    }
}
