/*
 * Runs named checks over the authored content and fails with a list of what is wrong. A name from
 * Checks reaches the switch in ContentHolds, which calls the matching method on a new
 * ContentCheck; that object opens a game context on the content folder, so Definitions.Load and
 * Resources.Load have something to read. The check methods report through Expect and Fail, which
 * add to Problems and do not stop the run, and the test passes when that list stays empty. Because
 * checking goes on after a problem, later steps guard against null definitions and short arrays
 * that were already reported.
 */
using System.Globalization;
using System.Text.Json;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Data.Tables;

namespace Nebula.Game.Tests.Content;

/// <summary>
/// Loads the repository's authored definitions the way the game does and checks the rules the screens rely on.
/// Each check collects every broken entry as "file: field: problem" so one run names them all.
/// </summary>
public class ContentCheckTests
{
    // The fixed roster the art is drawn from: name, element, rarity per definition index.
    private static readonly (string Name, CharacterSO.Element Element, CharacterSO.Rarity Rarity)[] Roster =
    {
        ("Kira Vale", CharacterSO.Element.Elemental, CharacterSO.Rarity.Rare),
        ("Jax Orion", CharacterSO.Element.Tech, CharacterSO.Rarity.Rare),
        ("Rook Maddox", CharacterSO.Element.Marcial, CharacterSO.Rarity.Rare),
        ("Seraphine", CharacterSO.Element.Order, CharacterSO.Rarity.Epic),
        ("Nyx", CharacterSO.Element.Chaos, CharacterSO.Rarity.Rare),
        ("Bolt", CharacterSO.Element.Tech, CharacterSO.Rarity.Rare),
        ("Ignis", CharacterSO.Element.Elemental, CharacterSO.Rarity.Epic),
        ("Hana Steel", CharacterSO.Element.Marcial, CharacterSO.Rarity.Rare),
        ("Aurelius", CharacterSO.Element.Order, CharacterSO.Rarity.Epic),
        ("Vex", CharacterSO.Element.Chaos, CharacterSO.Rarity.Rare),
        ("Cyra Nova", CharacterSO.Element.Tech, CharacterSO.Rarity.Epic),
        ("Fern", CharacterSO.Element.Elemental, CharacterSO.Rarity.Rare),
        ("Talon", CharacterSO.Element.Marcial, CharacterSO.Rarity.Epic),
        ("Lumen", CharacterSO.Element.Order, CharacterSO.Rarity.Rare),
        ("Oblivia", CharacterSO.Element.Chaos, CharacterSO.Rarity.Epic),
        ("Pixel", CharacterSO.Element.Tech, CharacterSO.Rarity.Rare),
        ("Solara", CharacterSO.Element.Elemental, CharacterSO.Rarity.Epic),
        ("Empress Aurora", CharacterSO.Element.Order, CharacterSO.Rarity.Vip),
        ("Grim Sable", CharacterSO.Element.Marcial, CharacterSO.Rarity.Epic),
        ("Abyssa", CharacterSO.Element.Chaos, CharacterSO.Rarity.Vip),
        ("Zero", CharacterSO.Element.Tech, CharacterSO.Rarity.Epic),
    };

    /// <summary>
    /// Must equal the length of Roster, which Heroes indexes with the same numbers. It is also the
    /// bound for specials, gallery rows, hero rewards and the week's girl.
    /// </summary>
    private const int HeroCount = 21;
    /// <summary>
    /// Ship definitions are numbered 0..12; the same bound applies to the ships that stages refer
    /// to.
    /// </summary>
    private const int ShipCount = 13;
    /// <summary>
    /// Worlds count from 0 and stages from 1. Together they make 5 * 20 = 100 levels, the least
    /// length ServerDefaults accepts for the enemy level list.
    /// </summary>
    private const int WorldCount = 5;
    private const int StageCount = 20;
    /// <summary>
    /// Limits the different enemy names in a stage, not the number of enemies.
    /// </summary>
    private const int MaxEnemyKinds = 6;

    /// <summary>
    /// Each name needs a case with the same text in ContentHolds. A name without a case throws
    /// there, but a case whose name is missing here is simply not run.
    /// </summary>
    public static TheoryData<string> Checks => new()
    {
        "every file parses", "no unknown fields", "heroes", "specials", "enemy ships", "stages", "unlock order", "element table", "upgrade costs", "gallery",
        "vip chests", "shop", "crisis bosses", "infinite", "labels", "server defaults",
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void ContentHolds(string check)
    {
        // A new context per check keeps one check from seeing definitions loaded by another, and
        // the using closes it even when a check throws.
        using var c = new ContentCheck();
        switch (check)
        {
            case "every file parses": c.EveryFileParses(); break;
            case "no unknown fields": c.NoUnknownFields(); break;
            case "heroes": c.Heroes(); break;
            case "specials": c.Specials(); break;
            case "enemy ships": c.EnemyShips(); break;
            case "stages": c.Stages(); break;
            case "unlock order": c.UnlockOrder(); break;
            case "element table": c.ElementTable(); break;
            case "upgrade costs": c.UpgradeCosts(); break;
            case "gallery": c.Gallery(); break;
            case "vip chests": c.VipChests(); break;
            case "shop": c.Shop(); break;
            case "crisis bosses": c.CrisisBosses(); break;
            case "infinite": c.Infinite(); break;
            case "labels": c.Labels(); break;
            case "server defaults": c.ServerDefaults(); break;
            default: throw new ArgumentException(check);
        }
        // The whole list goes into the failure message, one problem per line.
        Assert.True(c.Problems.Count == 0, check + ":\n" + string.Join("\n", c.Problems));
    }

    /// <summary>A fresh context over content/, the art manifest when the generator has run, and the problem list.</summary>
    private sealed class ContentCheck : IDisposable
    {
        /// <summary>
        /// An empty list at the end means the check passed.
        /// </summary>
        public readonly List<string> Problems = new();
        private readonly GameContext _context;
        private readonly string _root;
        /// <summary>
        /// Resource paths the art generator lists. Null when there is no manifest file, and then
        /// Art reports empty paths but accepts other ones unchecked.
        /// </summary>
        private readonly HashSet<string>? _manifest;

        /// <summary>
        /// Throws when no content folder is found, since without one there is nothing to check. The
        /// context must exist before the first definition is loaded.
        /// </summary>
        public ContentCheck()
        {
            _root = ContentLocator.FindContentFolder(AppContext.BaseDirectory)
                    ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
            _context = GameContext.Create(new GameContextOptions
            {
                Http = new FakeHttp(),
                LogToConsole = false,
                InMemorySettings = true,
                ContentRoots = new[] { _root },
            });
            // The path is the first tab-separated column; blank lines and lines starting with #
            // are skipped. The comparison is ordinal, so a path that differs in case counts as
            // missing.
            var manifest = Path.Combine(_root, "manifest.txt");
            if (File.Exists(manifest))
                _manifest = File.ReadLines(manifest).Where(l => l.Length > 0 && !l.StartsWith('#'))
                    .Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        }

        /// <summary>
        /// The folder path is taken before the context closes and the folder is deleted after it.
        /// An IOException during the delete is swallowed, so a file still in use does not turn a
        /// passed check into a failure.
        /// </summary>
        public void Dispose()
        {
            var data = _context.DataFolder;
            _context.Close();
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { }
        }

        private void Fail(string file, string field, string problem) => Problems.Add($"{file}: {field}: {problem}");

        /// <summary>
        /// The arguments are evaluated before the call, so the problem text is built even when ok
        /// is true. A message must therefore not dereference something that can be null, and a
        /// failed Expect does not protect the lines after it.
        /// </summary>
        private void Expect(bool ok, string file, string field, string problem)
        {
            if (!ok) Fail(file, field, problem);
        }

        /// <summary>
        /// A null result has already been reported, so callers just skip the entry. Where a missing
        /// file is expected or gets its own wording, the checks call Definitions.Load directly.
        /// </summary>
        private T? Load<T>(string path) where T : DefinitionAsset
        {
            var asset = Definitions.Load<T>(path);
            if (asset == null) Fail(path, "(file)", "missing or malformed " + typeof(T).Name);
            return asset;
        }

        /// <summary>Art and sound paths must be produced by the generator (only checked once it has run).</summary>
        private void Art(string? path, string file, string field)
        {
            // An empty path is a problem with or without a manifest, and returning here avoids
            // reporting it twice.
            if (string.IsNullOrEmpty(path)) { Fail(file, field, "empty resource path"); return; }
            if (_manifest != null && !_manifest.Contains(path)) Fail(file, field, $"'{path}' is not in the art manifest");
        }

        /// <summary>
        /// Invariant formatting keeps file numbers the same under whatever culture the machine
        /// runs.
        /// </summary>
        private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

        private static string CharPath(int i) => CharacterSO.PathPrefix + N(i);

        /// <summary>
        /// Keeps the position: element i is definition i, or null if it failed to load. Both Heroes
        /// and Gallery call this, so a missing hero is reported by both checks.
        /// </summary>
        private CharacterSO?[] LoadHeroes() => Enumerable.Range(0, HeroCount).Select(i => Load<CharacterSO>(CharPath(i))).ToArray();

        /// <summary>
        /// The rules shared by heroes, enemy ships, crisis bosses and infinite-mode enemies. Armor
        /// alone may be zero. The file argument is just the label in the report.
        /// </summary>
        private void CombatStats(CharacterSO so, string file)
        {
            Expect(so.healthPoints > 0, file, "healthPoints", "must be positive");
            Expect(so.attack > 0, file, "attack", "must be positive");
            Expect(so.armor >= 0, file, "armor", "must not be negative");
            Expect(so.power > 0, file, "power", "must be positive");
            Expect(so.timeBetweenAttacks > 0, file, "timeBetweenAttacks", "must be positive");
            Expect(so.attackRange > 0, file, "attackRange", "must be positive");
            Expect(so.moveSpeed > 0, file, "moveSpeed", "must be positive");
            Expect(so._bulletSpeed > 0, file, "_bulletSpeed", "must be positive");
            // A bullet template "Prefabs/Bullets/X" draws "Sprites/Effects/Bullets/X".
            const string bullets = "Prefabs/Bullets/";
            // The text after the prefix is the bullet's name and is carried over to the sprite
            // folder. A path outside the prefix has no name to carry over, so it is reported
            // instead of looked up.
            if (so._bullet.StartsWith(bullets, StringComparison.Ordinal)) Art("Sprites/Effects/Bullets/" + so._bullet[bullets.Length..], file, "_bullet");
            else Fail(file, "_bullet", $"'{so._bullet}' is not a bullet template path");
        }

        /// <summary>A stray or half-edited file elsewhere would only show up when some screen asks for it.</summary>
        public void EveryFileParses()
        {
            foreach (var folder in new[] { "ScriptableObjects", "LocalizedData", "ServerDefaults" })
            {
                var dir = Path.Combine(_root, folder);
                // A missing folder is reported here, and the loop goes on with the next one.
                // ServerDefaults relies on that and returns quietly when its folder is absent.
                if (!Directory.Exists(dir)) { Fail(folder, "(folder)", "missing"); continue; }
                // Enumerates files of whatever extension, so that a stray one is found and
                // reported too.
                foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    // Forward slashes make the reported names the same on Windows and elsewhere.
                    var file = Path.GetRelativePath(_root, path).Replace('\\', '/');
                    if (!file.EndsWith(".json", StringComparison.Ordinal)) { Fail(file, "(file)", "only .json files are loaded here"); continue; }
                    // Tests the syntax only; comments and trailing commas pass. The parsed
                    // document is disposed at once, and NoUnknownFields looks at the field names.
                    try { using var _ = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
                    catch (JsonException e) { Fail(file, "(file)", e.Message); }
                }
            }
        }

        // Record of each definition folder; a misspelt field would otherwise load silently as its default.
        private static readonly (string Prefix, Type Record)[] Records =
        {
            ("ScriptableObjects/Characters/", typeof(CharacterSO)), ("ScriptableObjects/Enemies/", typeof(CharacterSO)),
            ("ScriptableObjects/Bosses/", typeof(CharacterSO)), ("ScriptableObjects/Infinite/Enemies", typeof(InfiniteEnemiesSO)),
            ("ScriptableObjects/Infinite/", typeof(CharacterSO)), ("ScriptableObjects/SpecialAttacks/", typeof(SpecialSO)),
            ("ScriptableObjects/Phases/", typeof(PhaseSO)), ("ScriptableObjects/Battle/ElementTable", typeof(ElementTableSO)),
            ("ScriptableObjects/Heroes/UpgradeCosts", typeof(UpgradeCostsSO)), ("ScriptableObjects/Gallery/Requirements", typeof(GalleryRequirementsSO)),
            ("ScriptableObjects/Crisis/Bosses", typeof(CrisisBossTableSO)), ("ScriptableObjects/Shop/Catalog", typeof(ShopCatalogSO)),
            ("ScriptableObjects/Shop/VipRewards", typeof(VipRewardsSO)), ("ScriptableObjects/Shop/", typeof(ShopItemSO)),
        };

        public void NoUnknownFields()
        {
            // Starts from the options of the game's own resource store, so the one difference is
            // that a member the record does not have becomes an error.
            var strict = ResourceStore.CreateJsonOptions();
            strict.UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow;
            var dir = Path.Combine(_root, "ScriptableObjects");
            // Sorted by ordinal order, so the list of problems comes out the same on each machine.
            foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Drops the extension, because the prefixes in Records and the paths used for
                // loading have none.
                var file = Path.GetRelativePath(_root, path).Replace('\\', '/')[..^".json".Length];
                // The first matching prefix wins, so narrow prefixes must stand before broad ones
                // in Records: "ScriptableObjects/Shop/Catalog" has to come before
                // "ScriptableObjects/Shop/", or the catalog would be read as a shop item. With no
                // match the default tuple gives a null Record.
                var record = Records.FirstOrDefault(r => file.StartsWith(r.Prefix, StringComparison.Ordinal)).Record;
                if (record == null) { Fail(file, "(file)", "no definition kind lives in this folder"); continue; }
                // The deserialized object is thrown away; what matters is the exception. Its Path
                // names the offending place in the file, when there is one.
                try { JsonSerializer.Deserialize(File.ReadAllText(path), record, strict); }
                catch (JsonException e) { Fail(file, e.Path ?? "(file)", e.Message); }
            }
        }

        public void Heroes()
        {
            var heroes = LoadHeroes();
            // Loads one past the end directly, because here a missing definition is the good
            // result and Load would report it.
            Expect(Definitions.Load<CharacterSO>(CharPath(HeroCount)) == null, CharPath(HeroCount), "(file)", "only definitions 0..20 may exist");
            for (var i = 0; i < HeroCount; i++)
            {
                var so = heroes[i];
                if (so == null) continue;
                var file = CharPath(i);
                // The index is stored twice, in the file name and in the definition, and the two
                // must agree.
                Expect(so.charIndex == i, file, "charIndex", $"is {so.charIndex}, the path says {i}");
                Expect(so.charName == Roster[i].Name, file, "charName", $"'{so.charName}' is not the roster's '{Roster[i].Name}'");
                Expect(so.element == Roster[i].Element, file, "element", $"{so.element} is not the roster's {Roster[i].Element}");
                Expect(so.rarity == Roster[i].Rarity, file, "rarity", $"{so.rarity} is not the roster's {Roster[i].Rarity}");
                // Gallery ties the number of illustrations to this value, so changing it means
                // changing the hero's requirement list as well.
                Expect(so.bigDraws is >= 2 and <= 4, file, "bigDraws", $"{so.bigDraws} is not 2, 3 or 4");
                Expect(so.description.Length > 0, file, "description", "is empty");
                CombatStats(so, file);
                Art("Portraits/" + N(i), file, "(portrait)");
                Art("Sprites/Chibis/" + N(i), file, "(chibi)");
                Art("Prefabs/Chibis/" + N(i), file, "(battle figure)");
                // Pictures count from 0, so bigDraws 3 asks for 0, 1 and 2. Gallery asks for one
                // more.
                for (var k = 0; k < so.bigDraws; k++) Art($"Sprites/BigDraws/{i}/{k}", file, "bigDraws");
            }
            // The summon rolls label 17 and 19 as VIP; the tutorial gives 0, 1, 2; the normal roll's rare pool
            // must not be empty for a new record (0..3 unlocked).
            foreach (var vip in new[] { 17, 19 })
                Expect(heroes[vip]?.rarity == CharacterSO.Rarity.Vip, CharPath(vip), "rarity", "the summon rolls label this hero VIP");
            // In the roster Seraphine, hero 3, is the one Epic among the first four, which is why
            // the report points at her definition.
            Expect(heroes.Take(4).Any(h => h != null && h.rarity != CharacterSO.Rarity.Rare), CharPath(3), "rarity",
                "one of the first four heroes must be Epic or Vip, or the first summons have an empty rare pool");
            // With the present roster Tech has five heroes and the other elements used there have
            // four, so an element may lose one hero and still pass.
            foreach (var e in Enum.GetValues<CharacterSO.Element>())
                Expect(heroes.Count(h => h?.element == e) >= 3, "ScriptableObjects/Characters", "element", $"{e} has fewer than three heroes");
        }

        /// <summary>
        /// There is one special per hero, stored under the hero's index. The loop checks them one
        /// by one and gathers their types for the coverage check at the end.
        /// </summary>
        public void Specials()
        {
            var types = new HashSet<SpecialSO.Type>();
            for (var i = 0; i < HeroCount; i++)
            {
                var file = SpecialSO.PathPrefix + N(i);
                var so = Load<SpecialSO>(file);
                if (so == null) continue;
                types.Add(so.specialType);
                // An enum variable can hold a number that has no name, so the value has to be
                // tested; the cast to int puts that number in the message.
                Expect(Enum.IsDefined(so.specialType), file, "specialType", $"{(int)so.specialType} is not a special type");
                Expect(so.specialName.Length > 0, file, "specialName", "is empty");
                Expect(so.description.Length > 0, file, "description", "is empty");
                Expect(so.maxUses >= 1, file, "maxUses", "must be at least 1");
                Expect(so.reloadTime > 0, file, "reloadTime", "must be positive");
                Expect(so.loadEffectColor.a > 0, file, "loadEffectColor", "is fully transparent");
                Art(so.icon, file, "icon");
            }
            // Runs after the loop because it needs the types of the whole set: a type that no hero
            // uses is reported once, against the folder.
            foreach (var t in Enum.GetValues<SpecialSO.Type>())
                Expect(types.Contains(t), SpecialSO.PathPrefix, "specialType", $"no hero has a {t} special");
        }

        public void EnemyShips()
        {
            for (var k = 0; k < ShipCount; k++)
            {
                var file = "ScriptableObjects/Enemies/" + N(k);
                var so = Load<CharacterSO>(file);
                if (so == null) continue;
                // The file number, the ship template and the icons go by the same index, so a
                // copied file with an old charIndex would show the wrong ship.
                Expect(so.charIndex == k, file, "charIndex", $"is {so.charIndex}: the ship template and the advantage icons follow the file number {k}");
                Expect(!so.charName.StartsWith('N'), file, "charName", "ship names must not start with N (that marks hero-like enemies)");
                CombatStats(so, file);
                // Templates count from 1 and the 0 is a fixed part of the name, not padding: ship
                // 0 uses Ship01 and ship 9 uses Ship010.
                Art("Prefabs/Starships/Ship0" + N(k + 1), file, "(ship template)");
                Art("Sprites/Enemies/" + N(k), file, "(ship picture)");
            }
        }

        public void Stages()
        {
            for (var w = 0; w < WorldCount; w++)
            {
                // Stages are counted from 1 and worlds from 0, so the first file is PathOf(0, 1).
                for (var s = 1; s <= StageCount; s++)
                {
                    var file = PhaseSO.PathOf(w, s);
                    var phase = Load<PhaseSO>(file);
                    if (phase == null) continue;
                    // The name is the number within the world, so it repeats from one world to the
                    // next.
                    Expect(phase.name == N(s), file, "name", $"'{phase.name}' should be the stage number");
                    Expect(phase.enemies.Length > 0, file, "enemies", "a stage with no enemies can never be won");
                    // Each split is the size of one horde. All returns true for an empty array, so
                    // a stage without splits passes here as well as in the sum check.
                    Expect(phase.splits.All(x => x > 0), file, "splits", "every horde needs at least one enemy");
                    // Seven enemies may be split as 3 and 4, but 3 and 3 would leave one enemy in
                    // no horde and is reported. No splits at all is allowed.
                    Expect(phase.splits.Length == 0 || phase.splits.Sum() == phase.enemies.Length, file, "splits",
                        $"add up to {phase.splits.Sum()}, there are {phase.enemies.Length} enemies");
                    for (var e = 0; e < phase.enemies.Length; e++) StageEnemy(phase.enemies[e], file, $"enemies[{e}]");
                    // Counts names, not entries: ten enemies that share two names need two slots.
                    var kinds = phase.enemies.Select(e => e.enemyName).Distinct().Count();
                    Expect(kinds <= MaxEnemyKinds, file, "enemies.enemyName", $"{kinds} different names; the stage selection shows {MaxEnemyKinds} enemy slots");
                }
            }
        }

        /// <summary>
        /// An entry is either a hero-like enemy or a ship, and isCharacter decides which rules
        /// hold. The name must agree with that flag: N at the start for hero-like enemies,
        /// something else for ships.
        /// </summary>
        private void StageEnemy(PhaseSO.EnemySpawn spawn, string file, string field)
        {
            Expect(spawn.level >= 0, file, field + ".level", "must not be negative");
            // The rules below read the definition, so the method stops here when there is none.
            if (spawn.enemySO == null) { Fail(file, field + ".enemySO", "missing or malformed enemy definition"); return; }
            // NumberStyles.None takes digits alone, with no sign or spaces. TryParse sets k to 0
            // when it fails and Expect does not stop the method, so the rules below then run with
            // 0.
            Expect(int.TryParse(spawn.enemySO.AssetName, NumberStyles.None, CultureInfo.InvariantCulture, out var k), file, field + ".enemySO",
                $"asset name '{spawn.enemySO.AssetName}' must be a number (portraits and advantage icons use it)");
            if (spawn.isCharacter)
            {
                Expect(spawn.enemyName.StartsWith('N'), file, field + ".enemyName", $"hero-like enemy '{spawn.enemyName}' must start with N");
                // Figure, definition index and asset name must point at the same hero: for hero 4
                // the prefab is "Prefabs/Chibis/4".
                Expect(spawn.enemyPrefab == "Prefabs/Chibis/" + N(spawn.enemySO.charIndex), file, field + ".enemyPrefab",
                    $"'{spawn.enemyPrefab}' should be the figure of hero {spawn.enemySO.charIndex}");
                Expect(k == spawn.enemySO.charIndex && k is >= 0 and < HeroCount, file, field + ".enemySO", "must be a hero definition");
                Expect(!spawn.isSuper, file, field + ".isSuper", "hero-like enemies are never drawn super");
                Art(spawn.enemyPrefab, file, field + ".enemyPrefab");
            }
            else
            {
                Expect(!spawn.enemyName.StartsWith('N'), file, field + ".enemyName", $"ship '{spawn.enemyName}' must not start with N");
                Expect(k is >= 0 and < ShipCount, file, field + ".enemySO", $"ship definition {k} has no picture");
                // An empty prefab means the template that belongs to the definition, so charIndex
                // 4 gives Ship05. A prefab that is filled in takes its place.
                var template = spawn.enemyPrefab.Length > 0 ? spawn.enemyPrefab : "Prefabs/Starships/Ship0" + N(spawn.enemySO.charIndex + 1);
                Art(template, file, field + ".enemyPrefab");
            }
        }

        public void UnlockOrder()
        {
            // Replays the campaign: a boss stage's hero-like entry names the hero that its first win unlocks, and
            // each unlock adds exactly that hero to what a new record holds (0..3).
            var unlocked = new bool[HeroCount];
            // Heroes 0..3 are owned from the start, so stages before the first boss may already
            // use them.
            for (var i = 0; i < 4; i++) unlocked[i] = true;
            for (var w = 0; w < WorldCount; w++)
            {
                for (var s = 1; s <= StageCount; s++)
                {
                    var file = PhaseSO.PathOf(w, s);
                    // Loaded directly, so that a missing stage is reported in this check's own
                    // words.
                    var phase = Definitions.Load<PhaseSO>(file);
                    if (phase == null) { Fail(file, "(file)", "missing"); continue; }
                    var heroes = phase.enemies.Where(e => e.isCharacter).ToList();
                    // On ordinary stages a hero-like enemy must be one the player can already own.
                    // Boss stages are left out because they introduce a new hero.
                    foreach (var e in heroes.Where(e => s is not (10 or 20) && e.enemySO != null))
                        Expect(unlocked[e.enemySO!.charIndex], file, "enemies", $"hero {e.enemySO.charIndex} appears before the player can own it");
                    // From here on the loop body is about the boss stages, 10 and 20 of each
                    // world.
                    if (s is not (10 or 20)) continue;
                    var level = CampaignLevels.Index(w, s);
                    // n is the number of heroes owned after this win, so the new one has index n -
                    // 1. Level 10 gives 10 / 10 + 4 = 5 heroes and unlocks hero 4; level 20 gives
                    // 6 and unlocks hero 5.
                    var n = level / 10 + 4;
                    var expected = n - 1;
                    // Skipping the stage also skips its unlock, so that hero stays locked in the
                    // replay until the next boss stage, which marks everything below its own n.
                    if (heroes.Count == 0) { Fail(file, "enemies", "a boss stage needs a hero-like entry naming the hero it unlocks"); continue; }
                    // With several hero-like entries the last one names the unlock; the ones
                    // before it are not compared with the rule.
                    var last = heroes[^1];
                    Expect(last.EnemyPrefabName == N(expected), file, "enemies.enemyPrefab",
                        $"the boss stage unlocks '{last.EnemyPrefabName}', the roster rule grants hero {expected} here");
                    // Has to run before the loop below, which marks this hero as unlocked.
                    Expect(!unlocked[expected], file, "enemies.enemyPrefab", $"hero {expected} is already unlocked: the roster would not grow");
                    // Marks heroes by the rule and not by what the file says, so one wrong boss
                    // stage does not cause false reports in the stages after it.
                    for (var h = 0; h < n && h < HeroCount; h++) unlocked[h] = true;
                }
            }
        }

        public void ElementTable()
        {
            const string file = ElementTableSO.Path;
            var table = Load<ElementTableSO>(file);
            if (table == null) return;
            var elements = Enum.GetValues<CharacterSO.Element>();
            // Rows hold just the pairs that differ from normal damage, so a multiplier of 1 or 3
            // is reported.
            foreach (var row in table._damageElements)
                Expect(row.damageMultiplier is 2f or 0.5f, file, "_damageElements." + row.Name, $"multiplier {row.damageMultiplier} is shown as neither strong nor weak");
            // Fewer distinct pairs than rows means that some pair appears twice, even if both rows
            // give the same multiplier.
            Expect(table._damageElements.Select(r => (r.elementCaused, r.elementReceived)).Distinct().Count() == table._damageElements.Length,
                file, "_damageElements", "a pair is listed twice (only the last row counts)");
            foreach (var a in elements)
            {
                // The counts go through GetDamageByElement, the lookup itself, so pairs without a
                // row are covered as well.
                Expect(elements.Count(b => table.GetDamageByElement(a, b) == 2f) == 1, file, "_damageElements", $"{a} should beat exactly one element");
                Expect(elements.Count(b => table.GetDamageByElement(a, b) == 0.5f) == 1, file, "_damageElements", $"{a} should be resisted by exactly one element");
                // The table must mirror itself: if a hits b for 2, b must hit a for 0.5. Together
                // with the two counts above, this means an element cannot be beaten by two others.
                foreach (var b in elements)
                    if (table.GetDamageByElement(a, b) == 2f)
                        Expect(table.GetDamageByElement(b, a) == 0.5f, file, "_damageElements", $"{a} beats {b}, so {b} should hit {a} at half strength");
            }
        }

        public void UpgradeCosts()
        {
            const string file = UpgradeCostsSO.Path;
            var t = Load<UpgradeCostsSO>(file);
            if (t == null) return;
            // The list is indexed by level, so reaching index 99 takes 100 entries.
            Expect(t._goldCost.Count >= 100, file, "_goldCost", $"has {t._goldCost.Count} entries, levels up to 99 need 100");
            Expect(t._matterCost.Count >= t._goldCost.Count, file, "_matterCost", "needs at least as many entries as _goldCost");
            // Entry 0 need not be positive itself, but it is what level 1 is compared with. The
            // upper bound keeps a list that is too short, already reported above, from throwing
            // here.
            for (var l = 1; l < Math.Min(100, t._goldCost.Count); l++)
            {
                Expect(t._goldCost[l] > 0 && t._goldCost[l] >= t._goldCost[l - 1], file, $"_goldCost[{l}]", "must be positive and not below the level before");
                // Equal neighbours are fine; a price may stay the same but must not fall.
                if (l < t._matterCost.Count)
                    Expect(t._matterCost[l] > 0 && t._matterCost[l] >= t._matterCost[l - 1], file, $"_matterCost[{l}]", "must be positive and not below the level before");
            }
            foreach (var required in new[] { 10, 20, 40 })
                Expect(t._evolutionLevels.Contains(required), file, "_evolutionLevels", $"must include {required} (the level cap captions)");
            // Comparing the list with its distinct, sorted self finds repeats and wrong order in
            // one step: 10, 20, 20, 40 becomes 10, 20, 40 and no longer matches.
            Expect(t._evolutionLevels.SequenceEqual(t._evolutionLevels.Distinct().Order()) && t._evolutionLevels.All(l => l is >= 1 and < 100),
                file, "_evolutionLevels", "must be distinct levels 1..99 in ascending order");
            // Extra costs beyond the number of evolution levels are accepted, but they must be
            // positive too.
            Expect(t._dnaCost.Count >= t._evolutionLevels.Count && t._dnaCost.All(d => d > 0), file, "_dnaCost", "needs one positive cost per evolution level");
        }

        public void Gallery()
        {
            const string file = GalleryRequirementsSO.Path;
            var g = Load<GalleryRequirementsSO>(file);
            var heroes = LoadHeroes();
            if (g == null) return;
            Expect(g._requirements.Length == HeroCount, file, "_requirements", $"has {g._requirements.Length} heroes, needs {HeroCount}");
            // Stops at the shorter of the two lengths, since a wrong count was reported above and
            // must not lead to an index error.
            for (var i = 0; i < Math.Min(HeroCount, g._requirements.Length); i++)
            {
                var reqs = g._requirements[i].requirements;
                var field = $"_requirements[{i}]";
                Expect(reqs.Length is >= 1 and <= 5, file, field, "needs 1 to 5 illustrations (the gallery has six slots, one kept for 'Coming soon')");
                // The length test comes first, so an empty list is reported and not indexed.
                Expect(reqs.Length > 0 && reqs[0].reqType == GalleryRequirementsSO.Requirement.Free, file, field, "the first illustration should come with the hero");
                // Keeps the requirement list and the hero's bigDraws in step. A hero that failed
                // to load is let through, as LoadHeroes has reported it, and the message reads it
                // with ?. because the text is built either way.
                Expect(heroes[i] == null || reqs.Length == heroes[i]!.bigDraws, file, field, $"lists {reqs.Length} illustrations, the hero's bigDraws says {heroes[i]?.bigDraws}");
                foreach (var r in reqs)
                {
                    Expect(Enum.IsDefined(r.reqType), file, field, $"{(int)r.reqType} is not a requirement type");
                    // The meaning of amount depends on the type, so each range is applied just to
                    // its own type: levels 1..100 here, stars 4..6 below.
                    if (r.reqType == GalleryRequirementsSO.Requirement.Level) Expect(r.amount is >= 1 and <= 100, file, field, $"level {r.amount} cannot be reached");
                    if (r.reqType == GalleryRequirementsSO.Requirement.Stars) Expect(r.amount is >= 4 and <= 6, file, field, $"{r.amount} stars cannot be reached");
                }
                // The extra slot after the last requirement shows the next picture too.
                for (var k = 0; k <= reqs.Length; k++) Art($"Sprites/BigDraws/{i}/{k}", file, field);
            }
        }

        /// <summary>
        /// Checks the contents of one chest; the field argument tells the report which one.
        /// </summary>
        private void Rewards(RewardData data, string file, string field)
        {
            Expect(data._rewards.Count > 0, file, field, "an empty chest");
            foreach (var r in data._rewards)
            {
                Expect(Enum.IsDefined(r._reward), file, field, $"{(int)r._reward} is not a reward kind");
                Expect(r._amount > 0, file, field, $"{r._reward} amount {r._amount}");
                // For a hero reward the amount is the hero's index, not a quantity: 5 means hero 5
                // and the picture "Portraits/5". Other kinds take their picture from the name of
                // the enum value.
                if (r._reward == Reward.character)
                {
                    Expect(r._amount is >= 0 and < HeroCount, file, field, $"hero {r._amount} does not exist");
                    Art("Portraits/" + N(r._amount), file, field);
                }
                else if (Enum.IsDefined(r._reward)) Art("Sprites/Economy/" + r._reward, file, field);
            }
        }

        public void VipChests()
        {
            const string file = VipRewardsSO.Path;
            var v = Load<VipRewardsSO>(file);
            if (v == null) return;
            Expect(v._goldRequirements.Length == 12, file, "_goldRequirements", $"has {v._goldRequirements.Length} chests, the record keeps 12 claim flags");
            // The two arrays belong together by position: chest i opens at _goldRequirements[i]
            // and holds _rewardDatas[i].
            Expect(v._rewardDatas.Length == v._goldRequirements.Length, file, "_rewardDatas", "needs one reward list per chest");
            // Each threshold must be strictly above the one before, so 100, 100 is reported. The i
            // == 0 test keeps the first chest from looking at index -1.
            for (var i = 0; i < v._goldRequirements.Length; i++)
                Expect(v._goldRequirements[i] > 0 && (i == 0 || v._goldRequirements[i] > v._goldRequirements[i - 1]), file, $"_goldRequirements[{i}]", "must be positive and rising");
            // Runs over the reward array's own length, so a mismatch with the thresholds does not
            // throw.
            for (var i = 0; i < v._rewardDatas.Length; i++) Rewards(v._rewardDatas[i], file, $"_rewardDatas[{i}]");
        }

        public void Shop()
        {
            const string file = ShopCatalogSO.Path;
            var catalog = Load<ShopCatalogSO>(file);
            if (catalog == null) return;
            // The lobby's summon button opens panel 2, the crisis energy button panel 5.
            Expect(catalog.panels.Length >= 6, file, "panels", "panels 2 (summons) and 5 (energy) are opened by index");
            // Gathers the item types found in the panels for the coverage check below. Packs are
            // held in a separate list and do not count here.
            var seen = new HashSet<ShopItem.ItemType>();
            for (var p = 0; p < catalog.panels.Length; p++)
            {
                foreach (var path in catalog.panels[p].items)
                {
                    var item = ShopEntry(path);
                    if (item == null) continue;
                    seen.Add(item.Type);
                    // Panels are opened by position, so inserting one before index 2 or 5 would
                    // send the buttons to the wrong goods; these two rules catch that.
                    if (p == 2) Expect(item.Type is ShopItem.ItemType.Summon or ShopItem.ItemType.EpicSummon, path, "Type", "panel 2 is the summons panel");
                    if (p == 5) Expect(item.Type == ShopItem.ItemType.Energy, path, "Type", "panel 5 is the energy panel");
                }
            }
            // A type counts as sold wherever it appears; the panel does not matter, except for the
            // rules on panels 2 and 5.
            foreach (var t in new[] { ShopItem.ItemType.Gem, ShopItem.ItemType.Gold, ShopItem.ItemType.Matter, ShopItem.ItemType.DNA,
                         ShopItem.ItemType.Summon, ShopItem.ItemType.EpicSummon, ShopItem.ItemType.BronzeSCoin,
                         ShopItem.ItemType.SilverSCoin, ShopItem.ItemType.Energy })
                Expect(seen.Contains(t), file, "panels", $"nothing sells {t}");
            Expect(catalog.packs.Length == 2, file, "packs", "needs the small and the large pack");
            for (var n = 0; n < catalog.packs.Length; n++)
            {
                var pack = ShopEntry(catalog.packs[n]);
                if (pack == null) continue;
                // The pack's position in the catalog and its ItemIndex must agree: the first entry
                // has index 0, the second index 1.
                Expect(pack.Type == ShopItem.ItemType.Pack && pack.ItemIndex == n, catalog.packs[n], "ItemIndex", $"pack {n} must be a Pack with ItemIndex {n}");
                Expect(pack.ExtraReward > 0, catalog.packs[n], "ExtraReward", "holds the pack's days");
            }
        }

        /// <summary>
        /// Applies the rules common to panel items and packs. It returns null only when the
        /// definition did not load; an item with problems is still returned, so the caller can add
        /// its own checks.
        /// </summary>
        private ShopItem? ShopEntry(string path)
        {
            var so = Load<ShopItemSO>(path);
            if (so == null) return null;
            var item = so.shopItem;
            Expect(item.Price > 0, path, "Price", "must be positive");
            Expect(item.Name.Length > 0, path, "Name", "is empty (the platform needs an item name)");
            Expect(so.holderPrefab.Length > 0, path, "holderPrefab", "is empty");
            Art(item.ItemImage, path, "ItemImage");
            // Gold, matter and DNA are sized by tier and their DefaultReward is not checked; packs
            // need neither here, as Shop checks their ExtraReward. The range test compares enum
            // values, so it depends on the order in which Tier is declared.
            if (item.Type is ShopItem.ItemType.Gold or ShopItem.ItemType.Matter or ShopItem.ItemType.DNA)
                Expect(item.itemTier is >= Tier.S and <= Tier.XL, path, "itemTier", "gold, matter and DNA are sold by tier S..XL");
            else if (item.Type != ShopItem.ItemType.Pack)
                Expect(item.DefaultReward > 0, path, "DefaultReward", "must be positive");
            if (item.Type == ShopItem.ItemType.Gem) Expect(item.WebItemName.Length > 0, path, "WebItemName", "gem offers show a picture from the shop-image server");
            return item;
        }

        public void CrisisBosses()
        {
            const string file = CrisisBossTableSO.Path;
            var t = Load<CrisisBossTableSO>(file);
            if (t == null) return;
            // The plain boss record points at index 2, so three bosses is the least.
            var count = t._bossSo.Length;
            Expect(count >= 3, file, "_bossSo", "boss indexes 0..2 are used");
            // The four arrays describe one boss per position, so adding a boss means adding an
            // entry to each of them.
            Expect(t._elements.Length == count && t._bossSprites.Length == count && t._bossPrefabs.Length == count,
                file, "_elements/_bossSprites/_bossPrefabs", "need one entry per boss");
            for (var b = 0; b < count; b++)
            {
                var so = Load<CharacterSO>(t._bossSo[b]);
                if (so != null)
                {
                    CombatStats(so, t._bossSo[b]);
                    Expect(so.armor <= 175, t._bossSo[b], "armor", "above 175 is never used");
                    // A boss without an element entry is let through, since the length check above
                    // has reported it. The index test must come first to keep the lookup in range.
                    Expect(b >= t._elements.Length || so.element == t._elements[b], t._bossSo[b], "element", "differs from the crisis screen's element");
                }
                // The length guards here and below likewise skip entries that the length check has
                // reported.
                if (b < t._bossSprites.Length) Art(t._bossSprites[b], file, $"_bossSprites[{b}]");
                if (b < t._bossPrefabs.Length) Art(t._bossPrefabs[b], file, $"_bossPrefabs[{b}]");
            }
            // The hours run from 0 to 24, with 24 allowed as an end for midnight. The end must be
            // later than the start, so a window across midnight such as 22..2 is reported.
            foreach (var (s, e, name) in new[] { (t._startHour1, t._endHour1, "1"), (t._startHour2, t._endHour2, "2") })
                Expect(s is >= 0 and < 24 && e > s && e <= 24, file, "_startHour" + name, $"window {s}..{e} is not a window of the day");
        }

        public void Infinite()
        {
            const string file = InfiniteEnemiesSO.Path;
            var t = Load<InfiniteEnemiesSO>(file);
            if (t == null) return;
            // The position in this list is the ship type, so order matters as well as the count of
            // five.
            Expect(t._enemiesSO.Length == 5, file, "_enemiesSO", "the waves draw ship types 0..4");
            for (var k = 0; k < t._enemiesSO.Length; k++)
            {
                var so = Load<CharacterSO>(t._enemiesSO[k]);
                if (so != null) CombatStats(so, t._enemiesSO[k]);
                // Numbers start at 0 here, so type 0 uses Ship00, whereas EnemyShips adds 1 and
                // begins with Ship01.
                Art("Prefabs/Starships/Ship0" + N(k), file, $"_enemiesSO[{k}]");
            }
            var boss = Load<CharacterSO>(t._juggerSO);
            if (boss != null) CombatStats(boss, t._juggerSO);
            Art("Prefabs/Starships/Juggernaut", file, "_juggerSO");
        }

        public void Labels()
        {
            // The table names come from the game's own list, so a table added there is checked
            // without a change here.
            foreach (var table in Nebula.Game.Shell.Localization.LocalizationController.Tables) LabelTable(table);
        }

        /// <summary>
        /// Reads one table in both languages, checks the entries of each and then compares their
        /// keys.
        /// </summary>
        private void LabelTable(string table)
        {
            // Filled per language, and only with tables that loaded and parsed, so its count tells
            // whether a comparison is possible.
            var tables = new Dictionary<string, Dictionary<string, string>>();
            foreach (var lang in new[] { "english", "spanish" })
            {
                var file = "LocalizedData/" + table + lang;
                // The path has no extension: a table named "Menu" would be looked up as
                // "LocalizedData/Menuenglish".
                var text = Resources.Load<TextAsset>(file);
                if (text == null) { Fail(file, "(file)", "missing"); continue; }
                List<LocalizedItem>? items = null;
                try
                {
                    // The game wraps the array the same way and parses it with plain, case-sensitive rules.
                    items = JsonSerializer.Deserialize<Wrapper>("{\"items\":" + text.text + "}", LabelJson)?.items;
                }
                catch (JsonException e) { Fail(file, "(file)", e.Message); }
                if (items == null) continue;
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var n = 0; n < items.Count; n++)
                {
                    var item = items[n];
                    Expect(item.key.Length > 0 && item.value.Length > 0, file, $"[{n}] '{item.key}'", "empty key or text (the names are \"key\" and \"value\", lower case)");
                    // TryAdd returns false for a key that is already there and keeps the first
                    // text, so the second entry is the one reported.
                    Expect(map.TryAdd(item.key, item.value), file, $"[{n}] '{item.key}'", "key listed twice");
                }
                tables[lang] = map;
            }
            // With one language missing, every key of the other would be reported, so the
            // comparison waits for both. Except is taken in both directions to find keys missing
            // on either side.
            if (tables.Count == 2)
                foreach (var key in tables["english"].Keys.Except(tables["spanish"].Keys).Concat(tables["spanish"].Keys.Except(tables["english"].Keys)))
                    Fail("LocalizedData/" + table, key, "is in one language only");
        }

        /// <summary>
        /// System.Text.Json skips public fields unless IncludeFields is set, and Wrapper holds its
        /// list in a field. Names are matched with case by default.
        /// </summary>
        private static readonly JsonSerializerOptions LabelJson = new() { IncludeFields = true };

        private sealed class Wrapper
        {
            /// <summary>
            /// The name must stay "items", the same as in the text wrapped around the array above.
            /// </summary>
            public List<LocalizedItem> items = new();
        }

        public void ServerDefaults()
        {
            var dir = Path.Combine(_root, "ServerDefaults");
            // No report here, because EveryFileParses already names a missing folder.
            if (!Directory.Exists(dir)) return;
            foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var file = "ServerDefaults/" + Path.GetFileName(path);
                JsonDocument doc;
                // Default options refuse comments and trailing commas, so this is stricter than
                // EveryFileParses. A file that fails is reported and the next one is read.
                try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
                catch (JsonException e) { Fail(file, "(file)", e.Message); continue; }
                // JsonDocument uses pooled memory and must be disposed; the values below are read
                // inside this block because they are invalid afterwards.
                using (doc)
                {
                    foreach (var prop in doc.RootElement.EnumerateObject())
                    {
                        // Top-level names are compared in lower case, so their spelling may vary
                        // in case, while the nested names below must match exactly. Sections
                        // without a case here are not checked.
                        switch (prop.Name.ToLowerInvariant())
                        {
                            case "enemylevels":
                                var levels = prop.Value.EnumerateArray().Select(v => v.GetInt32()).ToList();
                                // More than 100 levels are accepted; fewer would leave the last
                                // stages without one.
                                Expect(levels.Count >= WorldCount * StageCount, file, prop.Name, $"has {levels.Count} levels, every level index 1..100 needs one");
                                Expect(levels.All(l => l >= 0), file, prop.Name, "levels must not be negative");
                                // Zip pairs each level with the next: 1, 3, 2 gives (1, 3) and (3,
                                // 2), and the second pair is reported. Equal neighbours pass.
                                Expect(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First), file, prop.Name, "the campaign should never get easier");
                                break;
                            case "events":
                                // The field is optional. When present it may be -1 or a hero index
                                // from 0 to 20.
                                if (prop.Value.TryGetProperty("weekGirl", out var girl))
                                    Expect(girl.GetInt32() is >= -1 and < HeroCount, file, "events.weekGirl", $"hero {girl.GetInt32()} does not exist");
                                break;
                            case "bosses":
                                foreach (var b in prop.Value.EnumerateArray())
                                {
                                    var index = b.GetProperty("bossIndex").GetInt32();
                                    // Allows exactly the boss indexes 0..2, which matches the
                                    // minimum of three that CrisisBosses demands.
                                    Expect(index is >= 0 and < 3, file, "bosses.bossIndex", $"boss {index} has no picture or template");
                                    // Read as a 64-bit number so that a value too large for an
                                    // int, such as 3000000000, ends up in the report; GetInt32
                                    // would throw on it.
                                    Expect(b.GetProperty("totalHp").GetInt64() is > 0 and <= int.MaxValue, file, "bosses.totalHp", "out of range");
                                }
                                break;
                        }
                    }
                }
            }
        }
    }
}
