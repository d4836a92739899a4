using System.Reflection;
using System.Text.Json;

namespace Nebula.Server.Records;

/// <summary>
/// The few game rules the server checks pushed numbers against: the player level table and the most damage a squad
/// can deal to a crisis boss in one battle. The hero and special definitions are the game's own content files, built
/// into this assembly, so the server never needs the game project or a content folder at run time.
/// </summary>
public static class GameRules
{
    public const int MaxHeroLevel = 100;
    /// <summary>Fusion stops at 6 stars.</summary>
    public const int MaxHeroStars = 6;

    // ---- player level ----

    /// <summary>Experience that finishes each player level (entry 0 is never read); past the table 1000 more per level.</summary>
    private static readonly int[] RequiredExperience =
    [
        0, 50, 75, 100, 125, 150, 175, 200, 225, 250,
        275, 318, 375, 438, 505, 577, 654, 735, 822, 913,
        1009, 1110, 1215, 1326, 1441, 1561, 1686, 1815, 1950, 2089,
        2233, 2382, 2535, 2694, 2857, 3025, 3198, 3375, 3558, 3745,
        3937, 4134, 4335, 4521, 4673, 4753, 4969, 5190, 5415, 5646,
        5881, 6121, 6366, 6615, 6870, 7129, 7393, 7662, 7935, 8214,
        8497, 8785, 9078, 9375, 9678, 9985, 10297, 10614, 10935, 11262,
        11593, 11929, 12270, 12615, 12966, 13321, 13681, 14046, 14415, 14666,
        14918, 15169, 15553, 15942, 16335, 16734, 17137, 17545, 17958, 18375,
        18798, 19225, 19657, 20094, 20535, 20982, 21433, 21889, 22350, 22815,
        23286, 23761,
    ];

    public static long RequiredExp(int level) =>
        level < 0 ? 0 : level < RequiredExperience.Length ? RequiredExperience[level] : (level - 102L) * 1000 + 23761;

    /// <summary>
    /// Whether the level table can give this level with this experience. Every level below the current one was paid
    /// for in full (levels 100, 200, ... are skipped for free), the bar of the current level is never full, and
    /// experience past a level's requirement is dropped, so the total may be higher than the sum but never lower.
    /// </summary>
    public static bool IsReachableLevel(int userLevel, long totalExperience, long currentExperience)
    {
        if (userLevel < 1 || userLevel % 100 == 0 || totalExperience < 0 || currentExperience < 0) return false;
        if (currentExperience >= RequiredExp(userLevel)) return false;
        var paid = currentExperience;
        for (var l = 1; l < userLevel; l++)
        {
            if (l % 100 != 0) paid += RequiredExp(l);
            if (paid > totalExperience) return false;
        }
        return paid <= totalExperience;
    }

    // ---- crisis damage ----

    /// <summary>Seconds the crisis clock runs; a special attack stops it while it is announced and held.</summary>
    private const float BattleSeconds = 30f;
    /// <summary>The boss appears 3 s after the opening; specials already charge then.</summary>
    private const float ChargeSeconds = BattleSeconds + 3f;
    /// <summary>Announcement (1.5 s) plus the longest hold after the effect (1 s).</summary>
    private const float StopPerSpecial = 2.5f;
    /// <summary>Heroes in a crisis party: three main and two support slots.</summary>
    public const int PartySize = 5;

    private sealed record Hero(int Attack, int Power, float TimeBetweenAttacks, string Special, float Reload);

    private static readonly Lazy<Tables> Rules = new(Load);

    private sealed class Tables
    {
        public required Hero[] Heroes { get; init; }
        /// <summary>Stand-in for a definition index the content does not have: the strongest values of every hero.</summary>
        public required Hero Unknown { get; init; }
        public required float BestElement { get; init; }
        /// <summary>[hero][level][stars] of the attack and power growth, as the game computes them, flattened (<see cref="At"/>).</summary>
        public required int[] Attack { get; init; }
        public required int[] Power { get; init; }
        /// <summary>Per definition: the special charges above level 10, and whether its special raises damage or fires a beam.</summary>
        public required long[] Uses { get; init; }
        public required bool[] RaisesDamage { get; init; }
        public required bool[] FiresBeam { get; init; }
    }

    private static int At(int slot, int level, int stars) =>
        (slot * (MaxHeroLevel + 1) + Math.Clamp(level, 0, MaxHeroLevel)) * (MaxHeroStars + 1) + Math.Clamp(stars, 0, MaxHeroStars);

    private static int Slot(Tables t, int index) => index >= 0 && index < t.Heroes.Length ? index : t.Heroes.Length;

    /// <summary>One owned hero as the record holds it.</summary>
    public readonly record struct OwnedHero(int Index, int Level, int Stars);

    /// <summary>
    /// The most damage the squad can deal in one crisis battle, over any party of five that the roster can field,
    /// every roll going the player's way: each hero fires as fast as the fastest attack-speed bonus allows for the
    /// whole time the boss can be fought, every shot with the best element multiplier, no armour, the largest damage
    /// bonus any hero's special can give, and every special charge spent on a beam. Never below what a real battle
    /// deals, and far below what a forged number claims.
    /// </summary>
    public static long MaxCrisisDamage(ReadOnlySpan<OwnedHero> roster)
    {
        var t = Rules.Value;
        if (roster.IsEmpty) return 0;
        // A roster may hold thousands of heroes: what depends on the definition alone is looked up, not worked out,
        // and a hero below the five best so far is passed over with one comparison.
        Span<long> topUses = stackalloc long[PartySize];
        topUses.Clear();
        long usesFloor = 0;
        var bonus = 0f;
        foreach (var h in roster)
        {
            // No charges at level 10 or below, and no damage bonus either.
            if (h.Level <= 10) continue;
            var slot = Slot(t, h.Index);
            Insert(topUses, ref usesFloor, t.Uses[slot]);
            if (t.RaisesDamage[slot]) bonus = Math.Max(bonus, t.Power[At(slot, h.Level, h.Stars)] / 15f);
        }
        long stopUses = 0;
        foreach (var u in topUses) stopUses += u;
        var fight = BattleSeconds + StopPerSpecial * stopUses + 1f;

        Span<long> topOwn = stackalloc long[PartySize];
        Span<long> topShots = stackalloc long[PartySize];
        topOwn.Clear();
        topShots.Clear();
        long ownFloor = 0, shotsFloor = 0;
        // Shots depend on the definition only: worked out once per definition, not per hero.
        Span<long> shotsOf = stackalloc long[t.Heroes.Length + 1];
        shotsOf.Clear();
        foreach (var h in roster)
        {
            var slot = Slot(t, h.Index);
            var def = slot < t.Heroes.Length ? t.Heroes[slot] : t.Unknown;
            // The attack-speed special cuts the wait by at most half.
            var shots = shotsOf[slot];
            if (shots == 0) shots = shotsOf[slot] = (long)Math.Ceiling(fight / (def.TimeBetweenAttacks / 2f)) + 1;
            var at = At(slot, h.Level, h.Stars);
            var attack = t.Attack[at];
            var own = shots * (long)Math.Ceiling(2 * attack * t.BestElement + 1);
            if (t.FiresBeam[slot])
            {
                var power = t.Power[at];
                own += (h.Level <= 10 ? 0 : t.Uses[slot]) * (long)Math.Ceiling(Math.Clamp(power / 75f, 0f, 8f) * attack * t.BestElement + 1);
            }
            Insert(topOwn, ref ownFloor, own);
            Insert(topShots, ref shotsFloor, shots);
        }
        long total = 0, shotsTotal = 0;
        foreach (var v in topOwn) total += v;
        foreach (var v in topShots) shotsTotal += v;
        total += shotsTotal * (long)Math.Ceiling(bonus * t.BestElement);
        return total;
    }

    /// <summary>Charges a hero's special can gather while the crisis clock runs (above level 10).</summary>
    private static long Uses(Hero def) => (long)Math.Floor(ChargeSeconds / def.Reload) + 1;

    /// <summary>Keeps the largest values seen, in no order; <paramref name="floor"/> is the smallest of them.</summary>
    private static void Insert(Span<long> top, ref long floor, long v)
    {
        if (v <= floor) return;
        var min = 0;
        for (var i = 1; i < top.Length; i++)
            if (top[i] < top[min]) min = i;
        top[min] = v;
        floor = top[0];
        for (var i = 1; i < top.Length; i++) floor = Math.Min(floor, top[i]);
    }

    private static readonly float[] LevelLog = Enumerable.Range(0, MaxHeroLevel).Select(i => (float)Math.Log(MaxHeroLevel - i, 6)).ToArray();

    /// <summary>The game's growth formula, in single precision like the game: one step per level, then 25 % per star above 3.</summary>
    internal static int Calcule(int startValue, int level, int stars)
    {
        var v = (float)startValue;
        for (var i = 0; i < Math.Min(level, MaxHeroLevel); i++)
            v *= 1f + LevelLog[i] / (i / 1.4f + 25f);
        for (var s = 3; s < stars; s++) v *= 1.25f;
        return (int)v;
    }

    private static Tables Load()
    {
        var asm = typeof(GameRules).Assembly;
        var heroes = new List<Hero>();
        for (var i = 0; ; i++)
        {
            using var c = Open(asm, $"defs/characters/{i}.json");
            if (c == null) break;
            using var s = Open(asm, $"defs/specials/{i}.json");
            var cr = c.RootElement;
            var special = s?.RootElement.GetProperty("specialType").GetString() ?? "";
            var reload = s?.RootElement.GetProperty("reloadTime").GetSingle() ?? 1f;
            heroes.Add(new Hero(cr.GetProperty("attack").GetInt32(), cr.GetProperty("power").GetInt32(),
                cr.GetProperty("timeBetweenAttacks").GetSingle(), special, reload));
        }
        if (heroes.Count == 0) throw new InvalidOperationException("the hero definitions are missing from the server build");
        var unknown = new Hero(heroes.Max(h => h.Attack), heroes.Max(h => h.Power), heroes.Min(h => h.TimeBetweenAttacks), "",
            heroes.Min(h => h.Reload));
        var best = 1f;
        using (var e = Open(asm, "defs/elements.json"))
            if (e != null)
                foreach (var row in e.RootElement.GetProperty("_damageElements").EnumerateArray())
                    best = Math.Max(best, row.GetProperty("damageMultiplier").GetSingle());
        var all = heroes.Append(unknown).ToArray();
        var attack = new int[all.Length * (MaxHeroLevel + 1) * (MaxHeroStars + 1)];
        var power = new int[attack.Length];
        for (var h = 0; h < all.Length; h++)
            for (var l = 0; l <= MaxHeroLevel; l++)
                for (var s = 0; s <= MaxHeroStars; s++)
                {
                    attack[At(h, l, s)] = Calcule(all[h].Attack, l, s);
                    power[At(h, l, s)] = Calcule(all[h].Power, l, s);
                }
        return new Tables
        {
            Heroes = heroes.ToArray(), Unknown = unknown, BestElement = best, Attack = attack, Power = power,
            Uses = all.Select(Uses).ToArray(),
            RaisesDamage = all.Select(h => h.Special is "MoreAttack" or "").ToArray(),
            FiresBeam = all.Select(h => h.Special is "SuperAttack" or "").ToArray(),
        };
    }

    private static JsonDocument? Open(Assembly asm, string name)
    {
        using var stream = asm.GetManifestResourceStream(name);
        return stream == null ? null : JsonDocument.Parse(stream);
    }
}
