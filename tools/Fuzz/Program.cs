using SharpFuzz;
using VideoJigsaw.Cli;
using VideoJigsaw.Fuzzing;

// Fuzz TARGET            run TARGET under afl-fuzz (the input on standard input, persistent mode)
// Fuzz TARGET FILE...    run each FILE through TARGET once and say which ones crash
string usage = "usage: Fuzz TARGET [FILE...]; targets: " + string.Join(", ", FuzzTargets.Names);
if (args.Length == 0) return ArgParser.Fail("Fuzz", "no target given", usage);
if (!FuzzTargets.Names.Contains(args[0])) return ArgParser.Fail("Fuzz", $"unknown target '{args[0]}'", usage);
string target = args[0];
try
{
    if (args.Length > 1)
    {
        int crashes = 0;
        foreach (var file in args[1..])
        {
            try { FuzzTargets.Run(target, File.ReadAllBytes(file)); }
            catch (Exception e) when (!Faults.IsFatal(e))
            {
                crashes++;
                Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
                Console.WriteLine(e.StackTrace);
            }
        }
        return crashes == 0 ? 0 : 1;
    }
    // The child process keeps running inputs; one that kills it (a stack overflow) is still a crash.
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        FuzzTargets.Run(target, copy.ToArray());
    });
    return 0;
}
finally
{
    FuzzTargets.Cleanup();
}
