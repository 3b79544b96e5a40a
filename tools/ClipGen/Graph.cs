using System.Globalization;
using System.Text;

namespace VideoJigsaw.ClipGen;

/// <summary>
/// Builds one ffmpeg filter_complex description: chains joined with ';', links named [v0], [v1]...
/// The last chain's output is always [out].
/// </summary>
internal sealed class Graph
{
    private readonly List<string> _chains = [];
    private int _next;

    /// <summary>Appends "[in1][in2]filters[vN]" and returns vN.</summary>
    public string Add(string filters, params string[] inputs)
    {
        string o = "v" + _next++;
        var sb = new StringBuilder();
        foreach (var i in inputs)
            sb.Append('[').Append(i).Append(']');
        sb.Append(filters).Append('[').Append(o).Append(']');
        _chains.Add(sb.ToString());
        return o;
    }

    /// <summary>Source chain (no input link).</summary>
    public string Source(string filters) => Add(filters);

    public string[] Split(string input, int n)
    {
        if (n == 1)
            return [input];
        var outs = Enumerable.Range(0, n).Select(_ => "v" + _next++).ToArray();
        _chains.Add($"[{input}]split={n}" + string.Concat(outs.Select(o => $"[{o}]")));
        return outs;
    }

    public string Build(string last, string finalFilters)
    {
        _chains.Add($"[{last}]{finalFilters}[out]");
        return string.Join(";", _chains);
    }

    public static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Full precision, for fractal coordinates and scales.</summary>
    public static string P(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
