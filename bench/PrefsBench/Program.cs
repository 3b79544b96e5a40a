// What the preferences store costs: the load (opening the file at start-up, on the main
// thread) and one write (SetInt: what the frame that changes a value pays; the disk write
// itself is on the store's writer thread, timed apart as "flush"), for two files:
//   full     every level of every difficulty completed plus the game's other keys (what the
//            game itself can write at most);
//   planted  the same keys among 4.2 million keys the game never writes (about 55 MB).
//
//   dotnet run -c Release --project bench/PrefsBench -- [--runs R] [--writes W]
//
// Each run writes the file afresh in a temporary folder (a load may rewrite it), opens it,
// then makes W writes of a completed level, one at a time, timing each call.

using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using VideoJigsaw;
using VideoJigsaw.Levels;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int runs = 3, writes = 20;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--writes" && i + 1 < args.Length) writes = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else { Console.Error.WriteLine("usage: PrefsBench [--runs R] [--writes W]"); return 2; }
}
Log.EchoToStderr = false;
string dir = Directory.CreateTempSubdirectory("vj-prefsbench-").FullName;
try
{
    foreach (var (name, planted) in new[] { ("full", 0), ("planted", 4_200_000) })
    {
        byte[] file = Make(planted);
        var load = new List<double>();
        var write = new List<double>();
        var flush = new List<double>();
        int kept = 0;
        for (int r = 0; r < runs; r++)
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            string path = Path.Combine(dir, "prefs.txt");
            File.WriteAllBytes(path, file);
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            var sw = Stopwatch.StartNew();
            var prefs = Open(path);
            load.Add(sw.Elapsed.TotalMilliseconds);
            kept = prefs.All.Count;
            prefs.Flush();
            for (int w = 0; w < writes; w++)
            {
                sw.Restart();
                prefs.SetInt("amountCompleted", w);
                write.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                prefs.Flush();
                flush.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        Console.WriteLine($"prefs {name}: {file.Length.ToString("N0", CultureInfo.InvariantCulture)} bytes, {Lines(file)} keys on disk, {kept} kept; " +
            $"load median {Median(load):F1} ms (max {load.Max():F1}); " +
            $"write on the calling thread median {Median(write):F3} ms (max {write.Max():F3}); " +
            $"flush median {Median(flush):F1} ms ({runs} runs, {writes} writes each)");
    }
}
finally { Directory.Delete(dir, true); }
return 0;

// The store as the game opens it.
static Prefs Open(string path) => new(path, State.IsOwnKey);

static byte[] Make(int planted)
{
    var sb = new StringBuilder("# video jigsaw preferences v1\n");
    var lines = new List<string> { "amountCompleted=280", "curDiffId=4", "isRated=1", "musicStatus=1" };
    for (int id = 0; id < LevelTable.LevelCount; id++) lines.Add("L" + id.ToString(CultureInfo.InvariantCulture) + "=1");
    for (int i = 0; i < planted; i++) lines.Add("pad" + i.ToString("D7", CultureInfo.InvariantCulture) + "=1");
    lines.Sort(StringComparer.Ordinal);
    foreach (var l in lines) sb.Append(l).Append('\n');
    sb.Append("end\n");
    return Encoding.UTF8.GetBytes(sb.ToString());
}

static int Lines(byte[] b) => b.Count(c => c == (byte)'\n') - 2;

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToList();
    return s[s.Count / 2];
}
