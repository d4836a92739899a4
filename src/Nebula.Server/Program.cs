/*
 * Starts the server from the command line and keeps it running until shutdown. Main hands "admin"
 * to AdminCommand, answers a help request, then fills one ServerOptions: environment variables
 * first, ParseOptions over them. Once a place for the data is given, GameServerHost.StartAsync
 * takes the options and Main waits on the server it returns. Outside the admin command the exit
 * code is 0 for help or a normal end, 2 for arguments that cannot be used and 1 for a start
 * refused because of its settings.
 */
using System.Globalization;
using Nebula.Server.Admin;
using Nebula.Server.Hosting;

namespace Nebula.Server;

public static class Program
{
    private const string Help = """
        usage: Nebula.Server [--urls URLS] (--data-dir DIR | --postgres CONNECTION) [options]
               Nebula.Server admin --help

        Runs the game server and the portal stand-in.
          --urls URLS           where to listen (default http://127.0.0.1:5080)
          --data-dir DIR        SQLite file and the generated token key live here
          --postgres CONN       use PostgreSQL (or set NEBULA_POSTGRES); many instances may share it
          --rate-limit N        requests per second per player (0 lifts the limit; default 20, bursts of 120)
          --attack-spacing S    seconds between two crisis attacks of one player (default 30, one battle; 0 lifts it)
          --max-users N         records returned by get_all_users (default 1000)
          --defaults DIR        server defaults folder (default: content/ServerDefaults when found)
          --trusted-proxy ADDR  a reverse proxy (address or ADDR/BITS; repeat or join with ",") whose
                                X-Forwarded-For names the client, for the per-address limits
        The token key comes from NEBULA_TOKEN_KEY when set; otherwise it is generated under --data-dir.
        Servers sharing one PostgreSQL database need the same NEBULA_TOKEN_KEY.
        """;

    public static async Task<int> Main(string[] args)
    {
        // Only the first argument selects the admin command; the command gets the arguments after
        // it, and its result becomes the exit code.
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCommand.RunAsync(args[1..], Console.Out, Console.Error);
        // Looked for anywhere and before parsing, so "--max-users x --help" prints the help
        // instead of complaining about x.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Help);
            return 0;
        }

        var o = new ServerOptions
        {
            Urls = "http://127.0.0.1:5080",
            PostgresConnection = Environment.GetEnvironmentVariable("NEBULA_POSTGRES"),
            TokenKey = Environment.GetEnvironmentVariable("NEBULA_TOKEN_KEY"),
            ConsoleLogging = true,
        };
        try
        {
            // False means ParseOptions has already printed its message; values that do not parse
            // arrive as exceptions and are reported below.
            if (!ParseOptions(args, o)) return 2;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Console.Error.WriteLine($"Nebula.Server cannot start: {e.Message} (--help lists the options)");
            return 2;
        }
        // Checked after parsing, because NEBULA_POSTGRES alone is enough; a blank value counts as
        // none.
        if (string.IsNullOrWhiteSpace(o.DataDir) && string.IsNullOrWhiteSpace(o.PostgresConnection))
        {
            Console.Error.WriteLine("Nebula.Server cannot start: give --data-dir DIR or --postgres CONNECTION");
            return 2;
        }

        RunningServer server;
        try
        {
            server = await GameServerHost.StartAsync(o);
        }
        catch (Exception e) when (e is ServerStartException or InvalidOperationException or ArgumentException)
        {
            // Settings that cannot work (no key without a data folder, another key than the other servers', a damaged database ...).
            Console.Error.WriteLine($"Nebula.Server cannot start: {e.Message}");
            return 1;
        }
        // Disposed when Main leaves, so after the shutdown wait ends or throws.
        await using var _ = server;
        Console.WriteLine($"Nebula.Server listening on {server.BaseUrl} ({server.Store.Kind})");
        await server.WaitForShutdownAsync();
        return 0;
    }

    private static bool ParseOptions(string[] args, ServerOptions o)
    {
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then reaches the next option: for
            // "--urls X" at 0, i becomes 1, then 2. The next argument is taken even when it starts
            // with "--".
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--urls": o.Urls = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--postgres": o.PostgresConnection = Value(); break;
                case "--defaults": o.DefaultsDir = Value(); break;
                case "--rate-limit": o.RateLimitPerSecond = double.Parse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture); break;
                case "--max-users": o.MaxUsersReturned = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--attack-spacing":
                    var spacing = double.Parse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture);
                    // Written as a negation so that NaN, which double.Parse accepts, is refused
                    // too. Infinity passes here, but TimeSpan.FromSeconds then throws
                    // OverflowException, which Main catches.
                    if (!(spacing >= 0)) throw new FormatException("--attack-spacing must be 0 or more seconds");
                    o.CrisisAttackSpacing = TimeSpan.FromSeconds(spacing);
                    break;
                case "--trusted-proxy":
                    foreach (var p in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // A slash decides whether the entry must parse as a network or as a single
                        // address; a bad one stops the start with exit code 2.
                        if (!(p.Contains('/') ? System.Net.IPNetwork.TryParse(p, out _) : System.Net.IPAddress.TryParse(p, out _)))
                            throw new FormatException($"--trusted-proxy: '{p}' is not an address or ADDR/BITS");
                        o.TrustedProxies.Add(p);
                    }
                    break;
                default:
                    Console.Error.WriteLine($"Nebula.Server cannot start: unknown option '{args[i]}' (--help lists the options)");
                    return false;
            }
        }
        return true;
    }
}
