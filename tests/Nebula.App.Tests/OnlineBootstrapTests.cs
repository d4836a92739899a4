/*
 * Starts the online part of the app through OnlineBootstrap with real options and checks which
 * server it ends up with: one in this process, none, or the one named in the settings. Each test
 * gets its own temporary data folder, and whether "nebula.db" appears or changes there shows if
 * the local server touched it.
 */
using Microsoft.Extensions.Configuration;
using Nebula.Engine;

namespace Nebula.App.Tests;

public sealed class OnlineBootstrapTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-online-").FullName;
    private readonly DevLog _log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private AppOptions Options(params string[] args)
    {
        // The data folder is added to the arguments of every test, so none of them works on a
        // player's real data.
        var config = AppOptions.BuildConfiguration(args.Concat(new[] { "--data-dir", _dir }).ToArray(), _dir, out var argError);
        Assert.Null(argError);
        var o = AppOptions.From(config, out var error);
        Assert.Null(error);
        return o;
    }

    [Fact]
    public void WithoutAServerSettingAServerRunsInProcessOverTheDataFolder()
    {
        string url;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using (var online = OnlineBootstrap.Start(Options(), _log))
        {
            Assert.True(online.Embedded);
            url = online.ServerUrl!;
            Assert.StartsWith("http://127.0.0.1:", url);
            var time = http.GetStringAsync(url + "/time.php").GetAwaiter().GetResult();
            Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", time);
            Assert.True(File.Exists(Path.Combine(_dir, "nebula.db")));
        }
        // Leaving the using block must also stop the server, so the address that just answered now
        // has to refuse the request.
        Assert.ThrowsAny<HttpRequestException>(() => http.GetStringAsync(url + "/time.php").GetAwaiter().GetResult());
    }

    [Fact]
    public void ALostDatabaseKeepsTheLocalServerDownWithOneLineAndTheGameOffline()
    {
        // A file of zero bytes stands for a database whose contents were lost.
        File.WriteAllBytes(Path.Combine(_dir, "nebula.db"), []);
        var lines = new List<string>();
        _log.Written += l => lines.Add(l.Message);
        using var online = OnlineBootstrap.Start(Options(), _log);

        Assert.False(online.Embedded);
        Assert.Null(online.ServerUrl);
        var line = Assert.Single(lines, l => l.Contains("did not start"));
        Assert.Contains("is empty", line);
        Assert.DoesNotContain("\n", line);
        // Still zero bytes: the failed start must not put a fresh database in place of the lost
        // one.
        Assert.Equal(0, new FileInfo(Path.Combine(_dir, "nebula.db")).Length);
    }

    [Fact]
    public void AServerSettingIsUsedAsItIs()
    {
        using var online = OnlineBootstrap.Start(Options("--server", "http://game.example:5080/"), _log);

        Assert.False(online.Embedded);
        // The trailing slash is gone, so a path such as "/time.php" can be appended without
        // doubling it.
        Assert.Equal("http://game.example:5080", online.ServerUrl);
        Assert.False(File.Exists(Path.Combine(_dir, "nebula.db")));
    }
}
