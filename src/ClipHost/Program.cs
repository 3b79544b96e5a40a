/*
 * Serves a clip folder from a console process. The arguments become options, the server starts
 * from them, and Main then waits on one completion source that Ctrl+C or SIGTERM completes, after
 * which it disposes the server. The exit status is 0 after help or a requested stop and 1 when the
 * server cannot start.
 */
using System.Runtime.InteropServices;

namespace VideoJigsaw.ClipHost;

/// <summary>Runs the clip host on its own, until Ctrl+C or SIGTERM; SIGUSR1 prints a <see cref="MemoryLine"/>.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(CommandLine.Usage);
            // Both cases print the same usage text, but a call with no arguments counts as a bad
            // command line (2) and a request for help as success (0).
            return args.Length == 0 ? 2 : 0;
        }
        var options = CommandLine.Parse(args, out string? error);
        if (options is null) return VideoJigsaw.Cli.ArgParser.Fail("ClipHost", error!, CommandLine.Usage);

        ClipHostServer server;
        try
        {
            server = await ClipHostServer.StartAsync(options);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"ClipHost: cannot start: {e.Message}");
            return 1;
        }

        var stop = new TaskCompletionSource();
        // Cancel keeps the runtime from ending the process at once, so the disposal below still
        // runs; TrySetResult lets a second signal pass without an exception.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        // SIGUSR1 prints a "memory:" line, which bench/cliphost-soak.sh reads; Linux only (its number differs elsewhere).
        using var usr1 = !OperatingSystem.IsLinux() ? null
            : PosixSignalRegistration.Create((PosixSignal)MemoryLine.SigUsr1, c => { c.Cancel = true; Console.WriteLine(MemoryLine.Build()); });

        Console.WriteLine($"ClipHost serving {Path.GetFullPath(options.ContentDir)} at {server.BaseAddress} (ads: {server.AdMode.ToString().ToLowerInvariant()}); Ctrl+C stops");
        await stop.Task;
        await server.DisposeAsync();
        return 0;
    }
}
