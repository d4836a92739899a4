/*
 * Checks how appsettings.json, NEBULA_ environment variables and the command line become one
 * AppOptions. Most tests take two steps: BuildConfiguration merges the sources and reports
 * malformed arguments, then From converts the merged values and reports bad ones. Each test
 * instance passes its own temporary folder as the place of the settings file, so a test sees only
 * the appsettings.json it writes itself. Environment variables belong to the whole process, so a
 * test that sets one removes it again in a finally block.
 */
using System.Runtime.InteropServices;

namespace Nebula.App.Tests;

public sealed class AppOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-app-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// For argument lists that must be accepted: both error results have to be null, so a refused
    /// option fails here and not later as a puzzling wrong value.
    /// </summary>
    private AppOptions Options(params string[] args)
    {
        var config = AppOptions.BuildConfiguration(args, _dir, out var argError);
        Assert.Null(argError);
        var o = AppOptions.From(config, out var error);
        Assert.Null(error);
        return o;
    }

    [Fact]
    public void Every_option_is_read_from_the_command_line()
    {
        var o = Options("--headless", "--script", "s.txt", "--exit-after", "2.5", "--screenshot", "x.png", "--window", "800x600",
            "--fullscreen", "--server", "http://127.0.0.1:5000", "--data-dir", Path.Combine(_dir, "d"));
        Assert.True(o.Headless);
        Assert.True(o.Fullscreen);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal(2.5, o.ExitAfter);
        Assert.Equal("x.png", o.Screenshot);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("http://127.0.0.1:5000", o.Server);
        Assert.Equal(Path.Combine(_dir, "d"), o.DataDir);
    }

    [Fact]
    public void Defaults_without_options()
    {
        var o = Options();
        Assert.False(o.Headless || o.Fullscreen || o.Help);
        Assert.True(o.VSync);
        Assert.Null(o.ExitAfter);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        // Only the end is compared, because the parent folder depends on the platform and the
        // user.
        Assert.EndsWith("NebulaVanguard", o.DataDir);
    }

    [Fact]
    public void The_command_line_overrides_appsettings_json()
    {
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"),
            """{ "Window": "1024x576", "VSync": false, "Server": "https://game.example", "Fonts": { "Directory": "/opt/fonts" } }""");
        // 640x360 replaces the file's 1024x576, while the settings the command line leaves out
        // keep the file's values.
        var o = Options("--window=640x360");
        Assert.Equal((640, 360), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.VSync);
        Assert.Equal("https://game.example", o.Server);
        Assert.Equal("/opt/fonts", o.FontsDirectory);
    }

    [Fact]
    public void Environment_variables_with_the_prefix_are_settings()
    {
        // Left in place, this would give later tests an ExitAfter of 7 and break the one on
        // defaults; setting it to null deletes it.
        Environment.SetEnvironmentVariable("NEBULA_EXITAFTER", "7");
        try
        {
            Assert.Equal(7, Options().ExitAfter);
            // The variable is still 7 here, so a result of 1 shows that the command line wins over
            // the environment.
            Assert.Equal(1, Options("--exit-after", "1").ExitAfter);
        }
        finally { Environment.SetEnvironmentVariable("NEBULA_EXITAFTER", null); }
    }

    /// <summary>
    /// In the last case --headless follows --data-dir directly: an option name is not swallowed as
    /// the missing value.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--bogus")]
    [InlineData("needs a value", "--script")]
    [InlineData("needs a value", "--data-dir", "--headless")]
    public void Bad_command_lines_are_refused(string message, params string[] args)
    {
        AppOptions.ParseCommandLine(args, out var error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("--window", "12")]
    [InlineData("--window", "100000x20")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--server", "ftp://host")]
    [InlineData("--server", "not a url")]
    public void Bad_values_name_the_option(string option, string value)
    {
        // The option and its value are well formed as a pair, so this step passes; it is From that
        // rejects the value, naming the option as it was typed.
        var config = AppOptions.BuildConfiguration(new[] { option, value }, _dir, out var argError);
        Assert.Null(argError);
        AppOptions.From(config, out var error);
        Assert.Contains(option, error);
    }

    [Fact]
    public void A_bad_flag_value_from_settings_is_an_error()
    {
        // Neither true nor false, and it came from no command-line option, so the message has to
        // name the setting.
        Environment.SetEnvironmentVariable("NEBULA_VSYNC", "sometimes");
        try
        {
            AppOptions.From(AppOptions.BuildConfiguration(Array.Empty<string>(), _dir, out _), out var error);
            Assert.Contains("VSync", error);
        }
        finally { Environment.SetEnvironmentVariable("NEBULA_VSYNC", null); }
    }

    [Theory]
    [InlineData("linux", "/data/xdg", "/home/p", null, "/data/xdg/NebulaVanguard")]
    [InlineData("linux", "relative/dir", "/home/p", null, "/home/p/.local/share/NebulaVanguard")] // a relative XDG value is ignored
    [InlineData("linux", null, "/home/p", null, "/home/p/.local/share/NebulaVanguard")]
    [InlineData("osx", "/data/xdg", "/Users/p", null, "/Users/p/Library/Application Support/NebulaVanguard")]
    [InlineData("windows", null, null, "C:/Users/p/AppData/Local", "C:/Users/p/AppData/Local/NebulaVanguard")]
    public void The_data_folder_is_the_platforms_per_user_place(string os, string? xdg, string? home, string? localAppData, string expected)
    {
        // DefaultDataDir gets its variables through a lookup function and the platform as an
        // argument, so each system's rule can be tested on any machine.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = localAppData };
        // The predefined platforms carry upper-case names: "osx" becomes OSX, equal to
        // OSPlatform.OSX.
        var platform = OSPlatform.Create(os.ToUpperInvariant());
        Assert.Equal(expected, AppOptions.DefaultDataDir(k => env.GetValueOrDefault(k), platform));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var help = AppOptions.HelpText();
        // Walks the option table itself, so a newly added option is checked too; one with an
        // argument must appear together with it, as in "--data-dir DIR".
        foreach (var (option, _, arg, _) in AppOptions.Table)
            Assert.Contains(arg == null ? option : $"{option} {arg}", help);
    }
}
