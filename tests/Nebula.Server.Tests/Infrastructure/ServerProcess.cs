/*
 * Runs the server assembly in a child dotnet process that tests reach through Url. StartAsync asks
 * for port 0 and reads standard output until a line names the address actually bound, while a
 * background handler gathers error output under the lock that Errors also takes. If the start
 * fails or times out, the process is disposed before the exception goes on; after success the
 * caller must dispose it.
 */
using System.Diagnostics;
using System.Text;

namespace Nebula.Server.Tests.Infrastructure;

/// <summary>The standalone server as a child process on a free loopback port; killed when disposed.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly StringBuilder _errors = new();

    public Process Process { get; }
    public string Url { get; private set; } = "";

    /// <summary>What the server wrote to its error stream so far.</summary>
    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    private ServerProcess(Process process) => Process = process;

    /// <summary>
    /// Starts the server with <paramref name="args"/> after "--urls http://127.0.0.1:0" and waits until it listens;
    /// throws with its error output when it exits first.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dll = typeof(Hosting.GameServerHost).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0" }.Concat(args)) psi.ArgumentList.Add(a);
        // These are added to the environment inherited from the test process, replacing variables
        // of the same name.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var server = new ServerProcess(Process.Start(psi)!);
        server.Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (server._errors) server._errors.AppendLine(e.Data);
        };
        server.Process.BeginErrorReadLine();
        try
        {
            // One 30-second budget covers the whole start, not each line; when it runs out, the
            // pending read or wait is cancelled.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while (true)
            {
                var line = await server.Process.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null)
                {
                    // A null line only means that output has closed, and ExitCode throws until the
                    // process has ended, so the exit is awaited first.
                    await server.Process.WaitForExitAsync(timeout.Token);
                    throw new InvalidOperationException($"the server exited ({server.Process.ExitCode}) before it listened: {server.Errors}");
                }
                const string marker = "listening on ";
                var at = line.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0) continue;
                server.Url = line[(at + marker.Length)..].Split(' ')[0];
                // Keeps draining the output after startup, since a full pipe would block the
                // server on its next write.
                _ = server.Process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                return server;
            }
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            await Process.WaitForExitAsync();
        }
        Process.Dispose();
    }
}
