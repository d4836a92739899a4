/*
 * Settles how the program starts. BuildConfiguration runs first: it has ParseCommandLine turn the
 * arguments into setting keys by looking them up in Table, then layers them over the environment
 * and the JSON file. From then reads that configuration, checks each value and returns the record.
 * Both steps report through an out error and still return a result when it is set, so a caller has
 * to look at the error after each. The remaining methods write the help text, tell whether a
 * window can open and find the data folder; they take no part in the parsing, except that From
 * uses TryParseSize and DefaultDataDir.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Nebula.App;

/// <summary>The executable's settings after appsettings.json, NEBULA_ environment variables and the command line.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>Open the engine demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>
    /// Null when unset or blank, as From treats blank text as no setting.
    /// </summary>
    public string? Script { get; init; }
    /// <summary>
    /// Null means no limit was given; From stores only finite values of zero or more.
    /// </summary>
    public double? ExitAfter { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// From sets width and height on each call, so its own 1280 and 720 have to stay in step with
    /// these defaults.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frame-rate cap in the window; 0: the display's refresh rate, else 60.</summary>
    public int MaxFps { get; init; }
    /// <summary>
    /// Null means no server was named. A value that is not an absolute http or https URL makes From
    /// report an error.
    /// </summary>
    public string? Server { get; init; }
    /// <summary>
    /// Empty only in a record built by hand; From stores a full path here, either the given folder
    /// or the platform's default.
    /// </summary>
    public string DataDir { get; init; } = "";
    public string? FontsDirectory { get; init; }
    /// <summary>
    /// Starts as an empty configuration, not null, so a record built without From can still be
    /// asked for keys.
    /// </summary>
    public IConfiguration Configuration { get; init; } = new ConfigurationBuilder().Build();
    /// <summary>Open this campaign battle directly (world from 0, stage 1..20).</summary>
    public (int world, int stage)? Battle { get; init; }
    /// <summary>Open a practice crisis battle against this boss (0, 1 or 2).</summary>
    public int? Crisis { get; init; }
    /// <summary>Roster positions of the battle's party; empty: the automatic choice.</summary>
    public IReadOnlyList<int> Party { get; init; } = Array.Empty<int>();
    public bool Auto { get; init; }
    /// <summary>Put the game into this user's application menu (Linux) and exit.</summary>
    public bool InstallDesktop { get; init; }
    /// <summary>Open an Infinite run of this category (0..3) directly.</summary>
    public int? Infinite { get; init; }
    /// <summary>With --infinite: the wave the run starts at.</summary>
    public int Wave { get; init; }

    /// <summary>A battle opened directly, in the developer profile.</summary>
    public bool DeveloperBattle => Battle != null || Infinite != null || Crisis != null;

    /// <summary>Command-line options: name, setting key, whether it takes a value, help text.</summary>
    public static readonly (string option, string key, string? arg, string help)[] Table =
    {
        ("--headless", "Headless", null, "run with no window, sound or GPU; 60 fixed steps per game second, as fast as possible"),
        ("--script", "Script", "FILE", "run a UI script (one command a line) and exit with its result"),
        ("--exit-after", "ExitAfter", "SECONDS", "close after this many seconds (game seconds when headless)"),
        ("--screenshot", "Screenshot", "FILE", "write a PNG of the last frame at exit"),
        ("--window", "Window", "WxH", "window size in pixels, e.g. 1280x720 (default)"),
        ("--fullscreen", "Fullscreen", null, "start in fullscreen (F11 or Alt+Enter toggles)"),
        ("--max-fps", "MaxFps", "N", "frames per second at most (default: the display's refresh rate, else 60)"),
        ("--server", "Server", "URL", "use this game server instead of starting one locally"),
        ("--data-dir", "DataDir", "DIR", "keep save, settings, log and local database in DIR"),
        ("--battle", "Battle", "WORLD STAGE", "open this campaign battle directly (headless: print the outcome and exit)"),
        ("--infinite", "Infinite", "CATEGORY", "open an Infinite run of this category, 0 to 3, directly (headless: print the waves cleared and exit)"),
        ("--wave", "Wave", "N", "with --infinite: start the run at wave N (the tiers of the waves before it apply)"),
        ("--crisis", "Crisis", "BOSS", "open a practice crisis battle against boss 0, 1 or 2 (headless: print the damage dealt and exit)"),
        ("--party", "Party", "I,J,K", "roster positions of the battle's party, up to five with --crisis (default: the automatic choice)"),
        ("--auto", "Auto", null, "fight the battle in automatic control"),
        ("--demo", "Demo", null, "open the engine demo scene instead of the game"),
        ("--install-desktop", "InstallDesktop", null, "add the game to this user's application menu (Linux desktop entry and icon) and exit"),
        ("--help", "Help", null, "show this text"),
    };

    /// <summary>
    /// The option lines come from Table, so a new row there shows up here and in ParseCommandLine
    /// together. The option and its argument are padded to 24 characters; a longer pair would push
    /// its help text out of the column.
    /// </summary>
    public static string HelpText()
    {
        var w = new StringWriter();
        w.WriteLine("Nebula Vanguard");
        w.WriteLine();
        w.WriteLine("usage: Nebula.App [options]");
        w.WriteLine();
        foreach (var (opt, _, arg, help) in Table)
            w.WriteLine($"  {(arg == null ? opt : opt + " " + arg),-24} {help}");
        w.WriteLine();
        w.WriteLine("Every option can also be set in appsettings.json beside the program or as an environment");
        w.WriteLine("variable with the NEBULA_ prefix (NEBULA_DATADIR, NEBULA_SERVER, NEBULA_VSYNC=false, ...).");
        w.WriteLine("Fonts: DejaVu Sans is found through fontconfig; NEBULA_FONTS or Fonts:Directory names a folder.");
        w.WriteLine($"Data folder by default: {DefaultDataDir()}");
        return w.ToString();
    }

    /// <summary>Turns the command line into setting keys and values; unknown options and missing values are errors.</summary>
    public static Dictionary<string, string?> ParseCommandLine(IReadOnlyList<string> args, out string? error)
    {
        // Keys ignore case, as configuration keys do. An option given twice keeps its last value,
        // because each assignment overwrites the one before.
        var map = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            // Only the first '=' splits, so a URL may hold more of them. In "--window=800x600" it
            // is at index 8, which leaves "--window" and "800x600". An index of 2 would mean an
            // empty name, so "--=x" stays whole and fails as unknown.
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            if (a == "-h") a = "--help";
            // The match is exact and minds case: "--Help" is not found.
            var row = Array.FindIndex(Table, r => r.option == a);
            if (row < 0)
            {
                // Names the argument as typed, with its "=value" part. The map returned holds the
                // options read before it.
                error = $"unknown option '{args[i]}' (see --help)";
                return map;
            }
            var (_, key, arg, _) = Table[row];
            if (arg == null)
            {
                // A bare flag means true, while "--vsync"-style negation is done with an inline
                // value: "--fullscreen=false" overrides a true from the environment. A separate
                // word is not taken as the value, so "--fullscreen false" fails on "false".
                map[key] = inline ?? "true";
                continue;
            }
            // An inline value stands for all the words of the argument, so "--battle=0/5" needs no
            // second word. It may also begin with "--", which a separate word may not.
            if (inline != null) { map[key] = inline; continue; }
            // The help text's placeholder also sets how many words are taken: "WORLD STAGE" takes
            // two, "FILE" one. A space added to a placeholder in Table therefore changes the
            // parsing.
            var values = arg.Split(' ').Length;
            // For "--battle 0 5" alone, i is 0, values is 2 and Count is 3, so 2 >= 3 is false and
            // both words exist. Without the 5, 2 >= 2 reports the missing value. A word starting
            // with "--" is taken as the next option, not as a value.
            if (i + values >= args.Count || args.Skip(i + 1).Take(values).Any(v => v.StartsWith("--", StringComparison.Ordinal)))
            {
                error = $"option {a} needs a value: {a} {arg}";
                return map;
            }
            map[key] = string.Join(' ', args.Skip(i + 1).Take(values));
            // Skips the words just used; the loop's own step then moves on to the next option.
            i += values;
        }
        return map;
    }

    /// <summary>
    /// Sources added later win: the command line over the environment, the environment over the
    /// JSON file. A missing appsettings.json in baseDirectory is accepted. After a command-line
    /// error the configuration is still built, from the options read up to that point.
    /// </summary>
    public static IConfiguration BuildConfiguration(IReadOnlyList<string> args, string baseDirectory, out string? error)
    {
        var cmd = ParseCommandLine(args, out error);
        return new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("NEBULA_")
            .AddInMemoryCollection(cmd)
            .Build();
    }

    /// <summary>Reads the options from configuration; a bad value is an error naming the setting.</summary>
    public static AppOptions From(IConfiguration c, out string? error)
    {
        error = null;
        // Blank counts as unset, but it still hides lower sources: "--server=" stores an empty
        // text that covers a NEBULA_SERVER value, and the result is null.
        string? Str(string key) => string.IsNullOrWhiteSpace(c[key]) ? null : c[key]!.Trim();
        // The error is passed by ref because a local function cannot capture an out parameter.
        // "TRUE" is accepted, since bool.TryParse ignores case, but the words yes, no, on and off
        // match in lower case only.
        bool Flag(string key, bool dflt, ref string? err)
        {
            var v = Str(key);
            if (v == null) return dflt;
            if (bool.TryParse(v, out var b)) return b;
            if (v is "1" or "yes" or "on") return true;
            if (v is "0" or "no" or "off") return false;
            // Here and below, ??= keeps the first error found, so the order of the checks decides
            // which message the user sees.
            err ??= $"setting {key} must be true or false, not '{v}'";
            return dflt;
        }

        double? exitAfter = null;
        if (Str("ExitAfter") is { } ea)
        {
            // The invariant culture makes "2.5" mean the same under any system language. The
            // comparison with zero drops negative numbers and NaN, and IsFinite drops infinity.
            if (double.TryParse(ea, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)) exitAfter = s;
            else error ??= $"--exit-after needs a number of seconds, not '{ea}'";
        }
        int w = 1280, h = 720;
        // A failed parse can leave numbers behind: "100x720" gives 100 and 720 before the range
        // check refuses it. The defaults are therefore put back, so that the record holds a usable
        // size even beside an error.
        if (Str("Window") is { } win && !TryParseSize(win, out w, out h))
        {
            error ??= $"--window needs WIDTHxHEIGHT (e.g. 1280x720), not '{win}'";
            w = 1280; h = 720;
        }
        var maxFps = 0;
        // NumberStyles.None allows digits only, with no sign or inner space. A number such as 5000
        // parses but is out of range, so maxFps is set back to 0.
        if (Str("MaxFps") is { } mf && !(int.TryParse(mf, NumberStyles.None, CultureInfo.InvariantCulture, out maxFps) && maxFps is >= 0 and <= 1000))
        {
            error ??= $"--max-fps needs a number of frames per second from 1 to 1000 (0: the display's rate), not '{mf}'";
            maxFps = 0;
        }
        var server = Str("Server");
        // Being absolute is not enough: text of the form host:port can parse with the host as its
        // scheme, so the scheme is compared as well.
        if (server != null && !(Uri.TryCreate(server, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)))
            error ??= $"--server needs an http or https URL, not '{server}'";

        (int, int)? battle = null;
        if (Str("Battle") is { } bt)
        {
            // The command line joins the two words with a space; comma and slash let a single
            // setting hold both, so "0 5", "0,5" and "0/5" all give world 0, stage 5. The world
            // has no upper bound here.
            var parts = bt.Split(new[] { ' ', ',', '/' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var bw)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var bs) && bs is >= 1 and <= 20)
                battle = (bw, bs);
            else error ??= $"--battle needs a world (from 0) and a stage (1 to 20), not '{bt}'";
        }
        // Has to be read before the wave, whose check depends on whether a category was accepted.
        int? infinite = null;
        if (Str("Infinite") is { } it)
        {
            if (int.TryParse(it, NumberStyles.None, CultureInfo.InvariantCulture, out var ic) && ic is >= 0 and <= 3) infinite = ic;
            else error ??= $"--infinite needs a category from 0 to 3, not '{it}'";
        }
        var wave = 0;
        // Even "--wave 0" is refused without a category. If a category was given but bad, its own
        // error came first and is the one kept.
        if (Str("Wave") is { } wt)
        {
            if (!int.TryParse(wt, NumberStyles.None, CultureInfo.InvariantCulture, out wave) || wave > 100_000)
                error ??= $"--wave needs a wave number from 0 to 100000, not '{wt}'";
            else if (infinite == null) error ??= "--wave goes with --infinite";
        }
        if (infinite != null && battle != null) error ??= "--battle and --infinite open different battles: give one of them";
        var party = new List<int>();
        if (Str("Party") is { } pt)
        {
            // Empty pieces are dropped, so "0,,2" gives 0 and 2, while "," gives none and fails
            // the count check. The first piece that is not a plain number ends the loop.
            foreach (var p in pt.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var pi)) party.Add(pi);
                else { error ??= $"--party needs roster positions like 0,1,2, not '{pt}'"; break; }
            // Five is the widest limit, for a crisis battle; whether this is one is not known
            // until the next setting is read.
            if (party.Count is 0 or > 5) error ??= $"--party needs one to five roster positions, not '{pt}'";
        }
        int? crisis = null;
        if (Str("Crisis") is { } cr)
        {
            if (int.TryParse(cr, NumberStyles.None, CultureInfo.InvariantCulture, out var ci) && ci is >= 0 and <= 2) crisis = ci;
            else error ??= $"--crisis needs a boss 0, 1 or 2, not '{cr}'";
        }
        // These two checks come last because they compare settings with each other. A party
        // "0,1,2,3" passes the limit of five above, then fails here unless a crisis was accepted.
        if (crisis != null && (battle != null || infinite != null)) error ??= "--crisis opens its own battle: give it without --battle or --infinite";
        if (crisis == null && party.Count > 3) error ??= $"--party needs one to three roster positions for a campaign battle, not '{Str("Party")}'";

        // Built even when an error is set. The flags are read only now, so a bad flag is reported
        // only if the checks above found nothing. A relative data folder is resolved against the
        // current directory at this moment. For fonts, Fonts:Directory wins over the plain Fonts
        // key that NEBULA_FONTS fills.
        var o = new AppOptions
        {
            Help = Flag("Help", false, ref error),
            Headless = Flag("Headless", false, ref error),
            Demo = Flag("Demo", false, ref error),
            Fullscreen = Flag("Fullscreen", false, ref error),
            VSync = Flag("VSync", true, ref error),
            MaxFps = maxFps,
            Script = Str("Script"),
            Screenshot = Str("Screenshot"),
            ExitAfter = exitAfter,
            WindowWidth = w,
            WindowHeight = h,
            Server = server,
            DataDir = Path.GetFullPath(Str("DataDir") ?? DefaultDataDir()),
            FontsDirectory = Str("Fonts:Directory") ?? Str("Fonts"),
            Configuration = c,
            Battle = battle,
            Infinite = infinite,
            Wave = wave,
            Crisis = crisis,
            Party = party,
            Auto = Flag("Auto", false, ref error),
            InstallDesktop = Flag("InstallDesktop", false, ref error),
        };
        return o;
    }

    /// <summary>
    /// Why no window can open, or null: on Linux a window needs an X or Wayland display, unless SDL was told to draw
    /// offscreen (or through some other driver) on purpose.
    /// </summary>
    public static string? NoDisplayReason(Func<string, string?>? env = null)
    {
        // A caller can pass its own lookup in place of the process environment, but the system
        // check below still asks the running platform. Any non-empty SDL_VIDEODRIVER passes,
        // whatever driver it names.
        env ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        return "no display: DISPLAY is not set; run with --headless for no window (or set SDL_VIDEODRIVER=offscreen to draw offscreen)";
    }

    /// <summary>
    /// Accepts digits on both sides of one x, X or ×, from 160x90 up to 16384 each way; "800 x 600"
    /// fails on its spaces and "1x2x3" on its three parts. Use the two outputs only when the result
    /// is true, as a refused size may leave its numbers in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X', '×');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 16384 && height is >= 90 and <= 16384;
    }

    /// <summary>
    /// The per-user data folder of the platform: on Linux $XDG_DATA_HOME/NebulaVanguard, else
    /// ~/.local/share/NebulaVanguard; on Windows %LOCALAPPDATA%\NebulaVanguard; on macOS
    /// ~/Library/Application Support/NebulaVanguard.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?>? env = null, OSPlatform? platform = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // A system that is neither Windows nor macOS follows the Linux rules. Passing env and
        // platform picks another platform's rules, though Path.Combine still joins with the
        // running system's separator.
        platform ??= RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX : OSPlatform.Linux;
        string Home()
        {
            // HOME comes first, so it can redirect the folder; the system's profile folder is the
            // fallback when it is unset or blank.
            var home = env("HOME");
            return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
        }
        if (platform == OSPlatform.Windows)
        {
            var local = env("LOCALAPPDATA");
            // This fallback asks the system itself, not the env function passed in.
            if (string.IsNullOrWhiteSpace(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local, "NebulaVanguard");
        }
        if (platform == OSPlatform.OSX) return Path.Combine(Home(), "Library", "Application Support", "NebulaVanguard");
        return Path.Combine(DataHome(env, Home()), "NebulaVanguard");
    }

    /// <summary>$XDG_DATA_HOME, else ~/.local/share (the XDG rules ignore a relative value).</summary>
    public static string DataHome(Func<string, string?> env, string home)
    {
        var xdg = env("XDG_DATA_HOME");
        // With home "/home/u", a relative value such as "data" gives "/home/u/.local/share", just
        // as an unset one does.
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }
}
