/*
 * Runs one operator command against the game store and returns a process exit code. RunAsync
 * splits the arguments into an Args, opens and initializes the store, then hands both to
 * RunCommandAsync, which picks a case by the first two plain words. Each case reads its options
 * through the typed getters of Args, checks them, calls the store and prints a line or a list. Bad
 * input anywhere on that path is thrown as a UsageException, which RunAsync alone turns into a
 * message and exit code 2.
 */
using System.Globalization;
using Nebula.Server.Records;
using Nebula.Server.Storage;

namespace Nebula.Server.Admin;

/// <summary>The operator's command line: "admin [--data-dir DIR | --postgres CONN] COMMAND ...".</summary>
public static class AdminCommand
{
    /// <summary>
    /// Kept by hand beside the switch in RunCommandAsync: a command added there stays unknown to
    /// operators until it is listed here too.
    /// </summary>
    public const string Help = """
        usage: Nebula.Server admin (--data-dir DIR | --postgres CONNECTION) COMMAND [OPTIONS]
               (the connection may also come from the NEBULA_POSTGRES environment variable;
               a new store is seeded from --defaults DIR, else content/ServerDefaults when found)

          version show
          version set MAJOR.MINOR                     lowest client version allowed, e.g. 1.2
          events show
          events set [--double-exp yes|no] [--double-gold yes|no] [--double-matter yes|no] [--week-girl N]
          enemy-levels show
          enemy-levels set LEVELS                     comma-separated, one per campaign level index from 1
          enemy-levels set --file FILE                the same list read from a file
          boss list
          boss create --index N --hp N [--start TIME] [--end TIME | --days N]
          boss schedule --id N --start TIME --end TIME
          inbox list
          inbox add --title TEXT --content TEXT
          promo list
          promo add --code CODE --reward JSON         JSON is a RewardData record
          promo disable --code CODE
          community add (--player ID | --all) --reward JSON
          record versions --player ID                 the kept versions of a player's record, newest first
          record show --player ID --version V
          record restore --player ID --version V      stores that version again as the newest one
          token-key forget                            lets the next server to start set a new token key for all
                                                      that share the database (stop them all first)

        TIME is ISO 8601 (2026-12-24T18:00:00Z; without an offset it is UTC) or "now".
        """;

    /// <summary>
    /// Returns 0 on success and 2 on a usage error. Other exceptions, such as a failed file read or
    /// a database error, pass through to the caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            // Parsed inside the try because the constructor itself throws UsageException when the
            // last option lacks its value.
            var a = new Args(args);
            if (a.Flag("--help") || a.Flag("-h") || a.Positional.Count == 0)
            {
                output.WriteLine(Help);
                // Asking for help is a success (0); giving no command, as in "--data-dir d" alone,
                // prints the same text but returns 2.
                return a.Positional.Count == 0 && !a.Flag("--help") && !a.Flag("-h") ? 2 : 0;
            }
            // An explicit --postgres wins over the environment variable. If a data directory is
            // set as well, the choice is left to GameStoreFactory.
            var o = new ServerOptions
            {
                DataDir = a.Option("--data-dir"),
                PostgresConnection = a.Option("--postgres") ?? Environment.GetEnvironmentVariable("NEBULA_POSTGRES"),
            };
            if (string.IsNullOrWhiteSpace(o.DataDir) && string.IsNullOrWhiteSpace(o.PostgresConnection))
                throw new UsageException("give --data-dir DIR or --postgres CONNECTION");
            // Disposed on every way out, including a UsageException thrown by the command.
            await using var store = GameStoreFactory.Create(o);
            // Unix milliseconds, read once so that seeding and the command's own rows carry the
            // same time.
            var now = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
            // Runs before the command is looked at, so even a "show" or a mistyped command
            // initializes the store first.
            await store.InitializeAsync(ServerDefaults.Load(a.Option("--defaults") ?? ServerDefaults.FindDefaultsDir()), now);
            return await RunCommandAsync(store, a, now, output);
        }
        catch (UsageException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine("run with --help for the commands");
            return 2;
        }
    }

    private static async Task<int> RunCommandAsync(IGameStore store, Args a, long now, TextWriter output)
    {
        // "version set 1.2" gives "version set", leaving "1.2" at index 2 for Arg. A single word
        // such as "version" matches no case and ends in default.
        var cmd = string.Join(' ', a.Positional.Take(2));
        switch (cmd)
        {
            case "version show":
                output.WriteLine(await store.GetVersionAsync());
                return 0;
            case "version set":
            {
                var v = a.Arg(2, "version");
                if (!Validation.IsVersion(v)) throw new UsageException("the version is two numbers joined by '.', e.g. 1.2");
                await store.SetVersionAsync(v);
                output.WriteLine($"version set to {v}");
                return 0;
            }
            case "events show":
            {
                var e = await store.GetEventsAsync();
                output.WriteLine($"double-exp {YesNo(e.DoubleExp)}, double-gold {YesNo(e.DoubleGold)}, double-matter {YesNo(e.DoubleMatter)}, week-girl {e.WeekGirl}");
                return 0;
            }
            case "events set":
            {
                // The store takes a whole row, so the current one is read first and omitted
                // options keep their values: "--double-gold yes" alone leaves the other three as
                // they were.
                var e = await store.GetEventsAsync();
                e = new EventsRow(
                    a.Bool("--double-exp") ?? e.DoubleExp,
                    a.Bool("--double-gold") ?? e.DoubleGold,
                    a.Bool("--double-matter") ?? e.DoubleMatter,
                    (int)(a.Long("--week-girl", -1, 1000) ?? e.WeekGirl));
                await store.SetEventsAsync(e);
                output.WriteLine($"events set: double-exp {YesNo(e.DoubleExp)}, double-gold {YesNo(e.DoubleGold)}, double-matter {YesNo(e.DoubleMatter)}, week-girl {e.WeekGirl}");
                return 0;
            }
            case "enemy-levels show":
                output.WriteLine(string.Join(',', await store.GetEnemyLevelsAsync()));
                return 0;
            case "enemy-levels set":
            {
                // With --file the positional list is not read at all.
                var file = a.Option("--file");
                var text = file != null ? File.ReadAllText(file) : a.Arg(2, "levels");
                // Commas, spaces and line breaks all separate, and empty pieces are dropped: "10,
                // 20\n30" gives three levels, in that order.
                var parts = text.Split([',', '\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries);
                var levels = new List<int>();
                foreach (var p in parts)
                {
                    // NumberStyles.None admits digits only, so "-5" and "+5" are refused and a
                    // level lies in 0 to 100000. The store is written after the loop, so one bad
                    // entry leaves the old list untouched.
                    if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var l) || l > 100_000)
                        throw new UsageException($"'{p}' is not a level");
                    levels.Add(l);
                }
                // Text made of separators alone parses without error but yields nothing; this
                // keeps it from replacing the list with an empty one.
                if (levels.Count == 0) throw new UsageException("no levels given");
                await store.SetEnemyLevelsAsync(levels);
                output.WriteLine($"{levels.Count} enemy levels set");
                return 0;
            }
            case "boss list":
                foreach (var b in await store.ListBossesAsync())
                    output.WriteLine($"id {b.Id}  index {b.BossIndex}  hp {b.CurrentHp}/{b.TotalHp}  {Time(b.StartsAt)} .. {Time(b.EndsAt)}  hits {b.Hits}" +
                                     (b.DefeatedAt is { } d ? $"  defeated {Time(d)} by {b.Killer}" : ""));
                return 0;
            case "boss create":
            {
                // The upper bound of 1000 is what makes the cast to int lossless.
                var index = (int)a.RequiredLong("--index", 0, 1000);
                var hp = a.RequiredLong("--hp", 1, int.MaxValue);
                var start = a.Time("--start") ?? now;
                // --end wins, and --days is then not read. Otherwise days become milliseconds: the
                // default 7 adds 604,800,000, and 0.5 adds 43,200,000.
                var end = a.Time("--end") ?? start + (long)((a.Double("--days") ?? 7) * 86_400_000);
                // Equal times are refused too, which also catches a --days so small that it
                // truncates to 0 ms.
                if (end <= start) throw new UsageException("the window must end after it starts");
                var id = await store.CreateBossAsync(index, hp, start, end, now);
                output.WriteLine($"boss {id} created");
                return 0;
            }
            case "boss schedule":
            {
                var id = a.RequiredLong("--id", 1, long.MaxValue);
                var start = a.Time("--start") ?? throw new UsageException("--start is needed");
                var end = a.Time("--end") ?? throw new UsageException("--end is needed");
                if (end <= start) throw new UsageException("the window must end after it starts");
                // A false result means no boss was updated, and is reported as an unknown id with
                // exit code 2.
                if (!await store.ScheduleBossAsync(id, start, end)) throw new UsageException($"no boss {id}");
                output.WriteLine($"boss {id} scheduled {Time(start)} .. {Time(end)}");
                return 0;
            }
            case "inbox list":
                foreach (var m in await store.GetInboxAsync(1000))
                    output.WriteLine($"{m.Id}  {Time(m.CreatedAt)}  {m.Title}: {m.Content}");
                return 0;
            case "inbox add":
            {
                var title = a.Required("--title");
                var content = a.Required("--content");
                if ((title + content).Contains('|')) throw new UsageException("inbox texts may not contain '|'");
                output.WriteLine($"message {await store.AddInboxMessageAsync(title, content, now)} added");
                return 0;
            }
            case "promo list":
                foreach (var p in await store.GetPromoCodesAsync(activeOnly: false, 1000))
                    output.WriteLine($"{p.Code}  {(p.Active ? "active" : "disabled")}  {p.Reward}");
                return 0;
            case "promo add":
            {
                var code = a.Required("--code");
                if (!Validation.IsPromoCode(code)) throw new UsageException("a code is 1..32 letters, digits, '_' or '-'");
                var reward = Reward(a);
                await store.AddPromoCodeAsync(code, reward, now);
                output.WriteLine($"promo code {code} added");
                return 0;
            }
            case "promo disable":
            {
                var code = a.Required("--code");
                if (!await store.SetPromoCodeActiveAsync(code, false)) throw new UsageException($"no promo code {code}");
                output.WriteLine($"promo code {code} disabled");
                return 0;
            }
            case "community add":
            {
                // Null stands for every player. --all is looked at first, so --player is needed,
                // and checked, only without it.
                long? player = a.Flag("--all") ? null : a.RequiredLong("--player", 1, long.MaxValue);
                var id = await store.AddCommunityRewardAsync(player, Reward(a), now);
                output.WriteLine($"community reward {id} added for {(player == null ? "every player" : "player " + player)}");
                return 0;
            }
            case "record versions":
            {
                var player = a.RequiredLong("--player", 1, long.MaxValue);
                var list = await store.ListVersionsAsync(player);
                // No versions is an answer here, not an error: the exit code stays 0, while show
                // and restore return 2 for a missing version.
                if (list.Count == 0) output.WriteLine($"player {player} has no record");
                foreach (var v in list) output.WriteLine($"version {v.Id}  {Time(v.CreatedAt)}  points {v.TotalPoints}  {v.Bytes} bytes");
                return 0;
            }
            case "record show":
            {
                var data = await store.GetVersionDataAsync(a.RequiredLong("--player", 1, long.MaxValue), a.RequiredLong("--version", 1, long.MaxValue));
                // The null check runs before WriteLine, so nothing reaches the output when the
                // version is missing.
                output.WriteLine(data ?? throw new UsageException("no such version for that player"));
                return 0;
            }
            case "record restore":
            {
                var player = a.RequiredLong("--player", 1, long.MaxValue);
                var version = a.RequiredLong("--version", 1, long.MaxValue);
                // The number of versions to keep is the default of a fresh ServerOptions, since
                // the command line has no option for it.
                var id = await store.RestoreVersionAsync(player, version, new ServerOptions().RecordVersionsKept, now)
                         ?? throw new UsageException("no such version for that player");
                output.WriteLine($"version {version} restored as version {id}");
                return 0;
            }
            case "token-key forget":
                // GameServerHost compares key fingerprints only while starting, so a server
                // already running goes on with its old key after this.
                await store.ForgetTokenKeyAsync();
                output.WriteLine("token key forgotten: start every server with the new key");
                return 0;
            default:
                throw new UsageException($"unknown command '{cmd}'");
        }
    }

    /// <summary>
    /// Shared by "promo add" and "community add". Checks the JSON before any store call and returns
    /// the validator's compact form, which is what gets stored.
    /// </summary>
    private static string Reward(Args a)
    {
        var reward = a.Required("--reward");
        if (!RewardDataValidator.IsValid(reward))
            throw new UsageException("the reward must be a RewardData record, e.g. {\"_rewards\":[{\"_reward\":2,\"_amount\":100,\"_tier\":0}],\"_newLevel\":false}");
        return RewardDataValidator.Compact(reward);
    }

    private static string YesNo(bool b) => b ? "yes" : "no";

    /// <summary>
    /// Prints UTC whatever the machine's zone or culture; 0 gives "1970-01-01 00:00:00Z".
    /// </summary>
    private static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Its message is shown to the operator as it stands, so it should name the option or value at
    /// fault.
    /// </summary>
    internal sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Splits the arguments once and keeps them as text; a value is checked only when a command
    /// asks for it. The typed getters return null for an absent option, so callers can supply a
    /// default, and throw for a bad one.
    /// </summary>
    private sealed class Args
    {
        /// <summary>
        /// A null value marks a flag. Names are case-sensitive, and a repeated option keeps its
        /// last value.
        /// </summary>
        private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);
        public List<string> Positional { get; } = [];

        /// <summary>
        /// Switches without a value must be listed here. Otherwise "--all --reward X" would take
        /// "--reward" as the value of --all.
        /// </summary>
        private static readonly HashSet<string> Flags = ["--all", "--help", "-h"];

        public Args(string[] args)
        {
            for (var i = 0; i < args.Length; i++)
            {
                var s = args[i];
                if (Flags.Contains(s)) _options[s] = null;
                else if (s.StartsWith("--", StringComparison.Ordinal))
                {
                    // The next argument is taken whatever it looks like, which is how "--week-girl
                    // -1" can pass a negative number.
                    if (i + 1 >= args.Length) throw new UsageException($"{s} needs a value");
                    _options[s] = args[++i];
                }
                else Positional.Add(s);
            }
        }

        public bool Flag(string name) => _options.ContainsKey(name);
        public string? Option(string name) => _options.GetValueOrDefault(name);
        /// <summary>
        /// An empty value counts as missing.
        /// </summary>
        public string Required(string name) => Option(name) is { Length: > 0 } v ? v : throw new UsageException($"{name} is needed");
        public string Arg(int i, string what) => i < Positional.Count ? Positional[i] : throw new UsageException($"the {what} is missing");

        /// <summary>
        /// Both bounds are inclusive.
        /// </summary>
        public long? Long(string name, long min, long max)
        {
            var s = Option(name);
            if (s == null) return null;
            if (!Validation.TryParseLong(s, out var v) || v < min || v > max) throw new UsageException($"{name} must be a number from {min} to {max}");
            return v;
        }

        public long RequiredLong(string name, long min, long max) => Long(name, min, max) ?? throw new UsageException($"{name} is needed");

        public double? Double(string name)
        {
            var s = Option(name);
            if (s == null) return null;
            // Both bounds are exclusive, and NaN fails the comparisons, so it is refused as well.
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && d < 36500
                ? d : throw new UsageException($"{name} must be a positive number of days");
        }

        /// <summary>
        /// Matching is exact: "Yes" is refused.
        /// </summary>
        public bool? Bool(string name) => Option(name) switch
        {
            null => null,
            "yes" or "on" or "true" => true,
            "no" or "off" or "false" => false,
            var s => throw new UsageException($"{name} takes yes or no, not '{s}'"),
        };

        public long? Time(string name)
        {
            var s = Option(name);
            if (s == null) return null;
            if (s == "now") return TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
            // A time without an offset is read as UTC, and one with an offset is converted:
            // 18:00+02:00 becomes 16:00Z.
            if (!DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t))
                throw new UsageException($"{name}: '{s}' is not a time");
            return t.ToUnixTimeMilliseconds();
        }
    }
}
