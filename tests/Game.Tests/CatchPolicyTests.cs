using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// The error policy, checked in the source: every catch in src either names the exceptions it
/// expects (a typed catch, or a filter that tests the exception's type) or goes through the one
/// policy (a filter with <c>!Faults.IsFatal</c>, a rethrow, or a call into <c>Faults</c>). A
/// catch-all that swallows a fatal error (out of memory, a broken runtime) is a defect.
/// </summary>
public partial class CatchPolicyTests
{
    /// <summary>A catch clause: its declaration (if any), its filter (if any), and the index of its body's brace.</summary>
    [GeneratedRegex(@"\bcatch\b(?=\s*[({])\s*(?:\((?<decl>[^()]*)\))?\s*(?<when>when\s*\()?")]
    private static partial Regex CatchClause();

    [GeneratedRegex(@"^\s*\w+\s+is\s+(?!not\b)[A-Z]")]
    private static partial Regex TypeTest();

    /// <summary>Why a catch clause breaks the policy, or null when it keeps it.</summary>
    public static string? Violation(string source, Match m)
    {
        string decl = m.Groups["decl"].Success ? m.Groups["decl"].Value.Trim() : "";
        string type = decl.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        bool catchAll = type is "" or "Exception" or "System.Exception";
        int i = m.Index + m.Length;
        string filter = "";
        if (m.Groups["when"].Success) { filter = Balanced(source, i - 1, '(', ')'); i += filter.Length; }
        if (!catchAll) return null;
        if (filter.Contains("!Faults.IsFatal") || TypeTest().IsMatch(filter)) return null;
        int brace = source.IndexOf('{', i);
        if (brace < 0) return "a catch without a body";
        string body = Balanced(source, brace, '{', '}');
        if (Regex.IsMatch(body, @"\bthrow\s*;") || body.Contains("Faults.")) return null;
        return filter.Length > 0 ? $"the filter ({filter.Trim()}) lets fatal errors in" : "it catches everything, fatal errors too";
    }

    /// <summary>The text from the opening bracket at <paramref name="open"/> to its closing one (exclusive of both).</summary>
    static string Balanced(string s, int open, char o, char c)
    {
        int depth = 0;
        for (int k = open; k < s.Length; k++)
        {
            if (s[k] == o) depth++;
            else if (s[k] == c && --depth == 0) return s[(open + 1)..k];
        }
        return s[(open + 1)..];
    }

    static IEnumerable<string> Violations(string source) =>
        CatchClause().Matches(source).Select(m => Violation(source, m)).OfType<string>();

    [Theory]
    [InlineData("try { a(); } catch (IOException e) { Log.Error(e.Message); }", true)]
    [InlineData("try { a(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }", true)]
    [InlineData("try { a(); } catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($\"x {e}\"); }", true)]
    [InlineData("try { a(); } catch (Exception e) { Faults.Contain(this, \"hook\", e); }", true)]
    [InlineData("try { a(); } catch { s.Dispose(); throw; }", true)]
    [InlineData("try { a(); } catch (Exception e) when (e is not InvalidDataException && !Faults.IsFatal(e)) { throw new InvalidDataException(e.Message, e); }", true)]
    // the wrong paths: everything swallowed, fatal errors included
    [InlineData("try { a(); } catch (Exception e) { Log.Error(e.Message); }", false)]
    [InlineData("try { a(); } catch { }", false)]
    [InlineData("try { a(); } catch (Exception) { return 0; }", false)]
    [InlineData("try { a(); } catch (Exception e) when (aborted) { err = e.Message; }", false)]
    [InlineData("try { a(); } catch (Exception e) when (e is not InvalidDataException) { throw new InvalidDataException(e.Message, e); }", false)]
    [InlineData("try { a(); } catch (System.Exception e) { throw new IOException(\"wrapped\", e); }", false)]
    public void The_check_tells_a_catch_that_keeps_the_policy_from_one_that_swallows_fatal_errors(string code, bool keeps)
    {
        Assert.Equal(keeps, !Violations(code).Any());
    }

    [Fact]
    public void Every_catch_in_src_names_its_exceptions_or_goes_through_the_policy()
    {
        var root = ContentFolder.RepositoryRoot() ?? throw new InvalidOperationException("not run from a checkout");
        var src = Path.Combine(root, "src");
        var bad = new List<string>();
        int catches = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin")) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in CatchClause().Matches(text))
            {
                catches++;
                if (Violation(text, m) is string why)
                    bad.Add($"{rel}:{text[..m.Index].Count(ch => ch == '\n') + 1}: {why}");
            }
        }
        Assert.True(catches > 50, $"only {catches} catch clauses found: is the scan looking at src?");
        Assert.True(bad.Count == 0, "catches that swallow fatal errors:\n" + string.Join("\n", bad));
    }
}
