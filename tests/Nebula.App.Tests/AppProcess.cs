/*
 * Launches the built app through dotnet in a child process and collects what it prints. Run waits
 * for the end or the time limit and returns a Result, while Start hands over the live process,
 * which the caller must then wait for and dispose. Output arrives on other threads, so each line
 * is appended under a lock on its StringBuilder.
 */
using System.Diagnostics;
using System.Text;

namespace Nebula.App.Tests;

/// <summary>Runs the app as a child process: one MonoGame window per process is all X allows.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\n--- out\n{Output}\n--- err\n{Error}";
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Nebula.App.dll");

    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env, StringBuilder output, StringBuilder error)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Defaults to no visible window and no audible sound, unless the test environment chooses
        // drivers. The caller's entries are applied afterwards and win; a null value removes the
        // variable from the child.
        psi.Environment["SDL_VIDEODRIVER"] = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        p.Start();
        // Both streams are drained from the start, since a child blocks once a redirected pipe is
        // full.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var output = new StringBuilder();
        var error = new StringBuilder();
        using var p = Start(args, env, output, error);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed so no grandchild survives, and -1 marks the timeout.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.ToString(), error + "\n(timed out)");
        }
        // The timed wait can return before the last lines are delivered; the wait without a limit
        // also waits for both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }
}
