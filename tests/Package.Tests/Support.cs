/*
 * Runs child programs for tests with captured output and a time limit, and supplies what such runs
 * need: a fresh folder, the repository root and a PATH lookup. A non-zero exit code comes back in
 * the result for the caller to judge; only running out of time becomes a TimeoutException.
 */
using System.Diagnostics;

namespace Package.Tests;

/// <summary>Temporary folders and child processes with bounded waits.</summary>
public static class Support
{
    public static string TempDir(string name)
    {
        // The GUID keeps runs with the same name apart; deleting the folder is left to the caller.
        var d = Path.Combine(Path.GetTempPath(), $"vj-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }

    public static string Repo => Engine.Content.ContentFolder.RepositoryRoot() ?? throw new InvalidOperationException("not run from a checkout");

    public sealed record Result(int Exit, string Out, string Err);

    /// <summary>Runs a program and waits at most <paramref name="seconds"/>; the environment is the test's, with <paramref name="env"/> on top (null values remove a variable).</summary>
    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? cwd = null, int seconds = 120)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd ?? Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an undrained pipe would block and
        // never exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            // Kills descendants too, so that none outlives the timed-out test.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {seconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, o.Result, e.Result);
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
