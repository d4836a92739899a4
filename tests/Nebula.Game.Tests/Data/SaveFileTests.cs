/*
 * Checks the save record: its defaults, JSON form, scrambled file, copying and comparing, and
 * recovery from damaged or interrupted writes. SaveDataController is static, so a test needs a
 * live GameFixture before it calls it, and the record it gets belongs to the current context.
 * Reopen puts a second context over the same data folder, which imitates a restart: what
 * GetSaveData returns after it came from disk, not memory. Tests that break a file call SaveFile
 * directly to see what was stored.
 */
using System.Globalization;
using System.Text.Json;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

public class SaveFileTests
{
    /// <summary>
    /// Compared as a sequence, so position counts as well as name: adding, renaming or moving a
    /// field of the record needs the same change here.
    /// </summary>
    private static readonly string[] FieldOrder =
    {
        "gold", "gems", "orangeGems", "matter", "DNA", "lastAfkRewardTime", "summonCoin", "epicSummonCoins",
        "bronzeSCoins", "silverSCoins", "goldSCoins", "diamondSCoins", "energy", "extraEnergy", "currentStage",
        "currentWorld", "maxStage", "unlockedCharacters", "a_defeatedEnemies", "a_totalSummonedChars",
        "a_summonedEpics", "a_fusedChars", "a_totalUpgrades", "a_specialsUsed", "a_damageDone", "a_defeatedBosses",
        "creationDatetime", "lastDailyDatetime", "dailyAmount", "userLevel", "totalExperience", "currentExperience",
        "experienceToAdd", "heroExperience", "charactersCapacity", "extraSlots", "lastGalleryDraws", "weekGirl",
        "boughtGems", "lastInboxID", "userRanking", "replays", "dailyMinutesPlayed", "claimableCrisisBosses",
        "infiniteCategories", "userName", "customName", "currentPromoCodes", "QuorviID", "campaignInfo",
        "summonInfo", "fusionInfo", "heroesInfo", "galleryInfo", "doubleExp", "doubleGold", "doubleMatter",
        "pimboCommunity", "characters", "claimedCodes", "extraSummons", "dailySummonsCheck", "claimedVipRewards",
        "crisisUsedChars", "saveCounter",
    };

    /// <summary>
    /// Takes over the fixture's folder and clock while the fixture is still open. Callers ignore
    /// the returned context, because creating it is enough to make the static controller load
    /// again.
    /// </summary>
    private static GameContext Reopen(GameFixture f) => GameContext.Create(new GameContextOptions
    {
        DataFolder = f.DataFolder, Clock = f.Clock, Http = new FakeHttp(), LogToConsole = false, InMemorySettings = true, ContentRoots = Array.Empty<string>(),
    });

    private static JsonElement Doc(SaveData d) => JsonDocument.Parse(SaveDataController.ToJson(d)).RootElement;

    /// <summary>
    /// The file must be absent before GetSaveData and present after it, so creating the default
    /// record also writes it, without a call to SaveToFile.
    /// </summary>
    [Fact]
    public void FirstStartMakesTheDefaultRecordInFieldOrderAndWritesIt()
    {
        using var f = new GameFixture();
        Assert.False(SaveDataController.SaveDataExists());
        var d = SaveDataController.GetSaveData();
        Assert.True(SaveDataController.SaveDataExists());
        Assert.True(SaveDataController.Loaded);

        var doc = Doc(d);
        Assert.Equal(FieldOrder, doc.EnumerateObject().Select(p => p.Name));
        // The values are raw JSON text, so strings keep their quotes and array lengths are checked
        // too: four true and seventeen false make 21 character slots.
        var expected = new Dictionary<string, string>
        {
            ["gold"] = "0", ["gems"] = "100", ["orangeGems"] = "500", ["DNA"] = "250", ["summonCoin"] = "3", ["energy"] = "10",
            ["currentStage"] = "1", ["currentWorld"] = "0", ["maxStage"] = "100", ["userLevel"] = "1", ["charactersCapacity"] = "15",
            ["extraSlots"] = "15", ["weekGirl"] = "-1", ["userRanking"] = "99999", ["QuorviID"] = "-1", ["userName"] = "\"\"",
            ["unlockedCharacters"] = "[true,true,true,true" + string.Concat(Enumerable.Repeat(",false", 17)) + "]",
            ["infiniteCategories"] = "[0,0,0,0]", ["currentPromoCodes"] = "[null,null,null]", ["dailySummonsCheck"] = "[]",
            ["claimedVipRewards"] = "[" + string.Join(",", Enumerable.Repeat("false", 12)) + "]", ["characters"] = "[]",
            ["creationDatetime"] = "\"Saturday, 14 March 2026\"", ["lastDailyDatetime"] = "\"Saturday, 14 March 2026\"",
        };
        // The message names the key and the text found, which a bare Assert.True would not show.
        foreach (var (key, json) in expected) Assert.True(json == doc.GetProperty(key).GetRawText(), key + " = " + doc.GetProperty(key).GetRawText());
        // The field holds a DateTime in its binary form as decimal text. DateTime equality
        // compares ticks and ignores the kind, hence the separate check that the time is still
        // marked as UTC.
        Assert.Equal(GameFixture.Start, DateTime.FromBinary(long.Parse(d.lastAfkRewardTime, CultureInfo.InvariantCulture)));
        Assert.Equal(DateTimeKind.Utc, DateTime.FromBinary(long.Parse(d.lastAfkRewardTime, CultureInfo.InvariantCulture)).Kind);
    }

    /// <summary>
    /// A first start gives QuorviID -1 and a restore gives 0, so the two kinds of fresh record can
    /// be told apart.
    /// </summary>
    [Fact]
    public void RestoreDataStartsOverWithIdZero()
    {
        using var f = new GameFixture();
        SaveDataController.GetSaveData().gold = 999;
        SaveDataController.RestoreData();
        Assert.Equal((0, 0), (SaveDataController.GetSaveData().QuorviID, SaveDataController.GetSaveData().gold));
        // The file held -1 from the first GetSaveData, so reading 0 after reopening proves that
        // RestoreData wrote the new record itself.
        Reopen(f);
        Assert.Equal(0, SaveDataController.GetSaveData().QuorviID);
    }

    [Fact]
    public void APulledRecordReplacesTheLiveOneAndIsWritten()
    {
        using var f = new GameFixture();
        var live = SaveDataController.GetSaveData();
        var pulled = SaveDataController.FromJson("""{"gold":70,"QuorviID":12,"characters":[{"characterIndexSO":4,"level":9,"stars":4}]}""")!;
        SaveDataController.SetSaveData(pulled);
        // SetSaveData adopts the object it is given instead of copying fields into the old one, so
        // references taken earlier, such as live, no longer point at the current record.
        Assert.Same(pulled, SaveDataController.GetSaveData());
        Assert.NotSame(live, pulled);
        Reopen(f);
        Assert.Equal((70, 12, 9), (SaveDataController.GetSaveData().gold, SaveDataController.GetSaveData().QuorviID, SaveDataController.GetSaveData().characters[0].level));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"gold\":12}")]
    [InlineData("Ñandú — 日本語 🚀 \u0000\uffff")]
    public void ScrambleIsItsOwnInverse(string text)
    {
        var scrambled = SaveDataController.EncryptDecrypt(text);
        Assert.Equal(text.Length, scrambled.Length);
        // Empty text has no character to change, so only longer texts must differ from their
        // scrambled form.
        if (text.Length > 0) Assert.NotEqual(text, scrambled);
        Assert.Equal(text, SaveDataController.EncryptDecrypt(scrambled));
        // Only the low eight bits of a character may change. For 日, U+65E5, the result still has
        // 0x65 as its high byte.
        Assert.Equal(text.Select(c => c >> 8), scrambled.Select(c => c >> 8));
    }

    [Fact]
    public void FileIsScrambledJsonAndReadsBackFieldForField()
    {
        using var f = new GameFixture();
        var d = SaveDataController.GetSaveData();
        d.gold = 1234;
        d.customName = "Zoë 星";
        // Index 20, like 3 and 11 below, is the last slot of its array, so an array cut short on
        // the way to disk or back would show.
        d.unlockedCharacters[20] = true;
        d.infiniteCategories[3] = 41;
        d.currentPromoCodes[1] = "SPRING";
        d.claimedVipRewards[11] = true;
        d.dailySummonsCheck = new[] { true, false, false, true, false };
        d.characters.Add(new Character(5) { level = 44, stars = 6 });
        d.crisisUsedChars.Add(new CrisisUsedCharacter(0, "5249573914000000000"));
        d.claimableCrisisBosses.Add(7);
        d.claimedCodes.Add("WELCOME");
        SaveDataController.SaveToFile();
        // Taken from the live object now, as the yardstick for both the file's content and the
        // record loaded after reopening.
        var written = SaveDataController.ToJson(d);

        var raw = File.ReadAllText(SaveDataController.FilePath);
        Assert.DoesNotContain("gold", raw);
        Assert.Equal(written, SaveDataController.EncryptDecrypt(raw));

        Reopen(f);
        var back = SaveDataController.GetSaveData();
        // Without this check a cached object would pass the comparison below without the file
        // being read.
        Assert.NotSame(d, back);
        Assert.Equal(written, SaveDataController.ToJson(back));
        Assert.Equal((21, 4, 3, 12, 5), (back.unlockedCharacters.Length, back.infiniteCategories.Length, back.currentPromoCodes.Length, back.claimedVipRewards.Length, back.dailySummonsCheck.Length));
    }

    /// <summary>
    /// The fixture is needed although nothing is saved: the creation date filled in for the missing
    /// field comes from its clock.
    /// </summary>
    [Fact]
    public void OlderDocumentsTakeNewRecordDefaultsAndKeepArrayLengths()
    {
        using var f = new GameFixture();
        // One array is shorter than the record's and one is longer, one hero is null, and one list
        // is null as a whole.
        var old = """{"gold":5,"unlockedCharacters":[true,false,true],"infiniteCategories":[9,8,7,6,5],"characters":[{"characterIndexSO":3},null],"claimedCodes":null}""";
        var d = SaveDataController.FromJson(old)!;
        Assert.Equal((5, 100, 250, 3, 15, 99999, -1), (d.gold, d.gems, d.DNA, d.summonCoin, d.extraSlots, d.userRanking, d.weekGirl));
        // Three stored values are laid over a 21-slot default. The fourth slot shows false
        // although a new record has true there, so slots beyond the stored ones are not taken from
        // the defaults.
        Assert.Equal(21, d.unlockedCharacters.Length);
        Assert.Equal(new[] { true, false, true, false }, d.unlockedCharacters.Take(4));
        // Five stored values meet four slots, and the fifth, 5, is dropped.
        Assert.Equal(new[] { 9, 8, 7, 6 }, d.infiniteCategories);
        Assert.Equal((3, 12, 0), (d.currentPromoCodes.Length, d.claimedVipRewards.Length, d.dailySummonsCheck.Length));
        // The null entry is left out rather than kept as a gap, and the remaining hero gets level
        // 1 and 3 stars for the members its text lacks.
        var hero = Assert.Single(d.characters);
        Assert.Equal((3, 1, 3), (hero.characterIndexSO, hero.level, hero.stars));
        Assert.Empty(d.claimedCodes);
        Assert.Equal("Saturday, 14 March 2026", d.creationDatetime);
    }

    /// <summary>
    /// The cases cover text that is no JSON, valid JSON with a root that is not an object, a value
    /// of the wrong type and an object cut off early. The answer is null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"gold\":\"lots\"}")]
    [InlineData("{\"gold\":1")]
    public void TextsThatAreNotRecordsAreRefused(string json) => Assert.Null(SaveDataController.FromJson(json));

    /// <summary>
    /// Each row holds a label, a change to the live record and whether the comparison should still
    /// call the records the same. The hero rows index entries 0 and 1, which the test has to add
    /// first.
    /// </summary>
    public static TheoryData<string, Action<SaveData>, bool> Changes => new()
    {
        { "nothing", _ => { }, true },
        { "gems", d => d.gems++, false },
        { "gold", d => d.gold++, false },
        { "matter", d => d.matter++, false },
        { "DNA", d => d.DNA++, false },
        { "campaignInfo", d => d.campaignInfo = true, false },
        { "summonInfo", d => d.summonInfo = true, false },
        { "hero added", d => d.characters.Add(new Character(1)), false },
        { "hero level", d => d.characters[1].level++, false },
        { "energy", d => d.energy++, true },
        { "hero stars", d => d.characters[0].stars++, true },
        { "orange gems", d => d.orangeGems++, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void CompareLooksAtCurrenciesIntroFlagsAndHeroLevelsOnly(string what, Action<SaveData> change, bool same)
    {
        using var f = new GameFixture();
        var live = SaveDataController.GetSaveData();
        live.characters.Add(new Character(2));
        live.characters.Add(new Character(4) { level = 9 });
        // The snapshot must come before the change. Hero rows work because the copy has its own
        // heroes; with shared ones, a level raised on the live side would rise in the snapshot too
        // and go unnoticed.
        var snapshot = new SaveData(live);
        change(live);
        Assert.True(same == SaveDataController.CompareSaveData(snapshot), what);
    }

    [Fact]
    public void CopyDuplicatesHeroesSharesOtherCollectionsAndDropsEventFlags()
    {
        using var f = new GameFixture();
        var live = SaveDataController.GetSaveData();
        live.heroExperience = 77;
        // These are set away from their defaults so that the copy's zero and false values prove
        // they were dropped.
        live.doubleExp = live.doubleGold = live.doubleMatter = true;
        live.characters.Add(new Character(3));
        var copy = new SaveData(live);

        Assert.Equal((0, false, false, false), (copy.heroExperience, copy.doubleExp, copy.doubleGold, copy.doubleMatter));
        Assert.NotSame(live.characters, copy.characters);
        Assert.NotSame(live.characters[0], copy.characters[0]);
        live.characters[0].level = 30;
        Assert.Equal(1, copy.characters[0].level);
        // Put back so that the comparison of the whole documents at the end sees equal heroes.
        live.characters[0].level = 1;

        // Shared by reference: a change made in place to one of these collections shows in both
        // records, so a copy is no independent snapshot of them.
        Assert.Same(live.unlockedCharacters, copy.unlockedCharacters);
        Assert.Same(live.claimedCodes, copy.claimedCodes);
        Assert.Same(live.crisisUsedChars, copy.crisisUsedChars);
        Assert.Same(live.claimedVipRewards, copy.claimedVipRewards);
        Assert.Equal(live.lastAfkRewardTime, copy.lastAfkRewardTime);

        // Everything else is copied: both documents agree apart from the four dropped fields.
        copy.heroExperience = 77;
        copy.doubleExp = copy.doubleGold = copy.doubleMatter = true;
        Assert.Equal(SaveDataController.ToJson(live), SaveDataController.ToJson(copy));
    }

    [Fact]
    public void CrashBeforeTheReplaceLeavesThePreviousSaveReadable()
    {
        using var f = new GameFixture();
        SaveDataController.GetSaveData().gold = 10;
        SaveDataController.SaveToFile();
        SaveDataController.GetSaveData().gold = 20;
        // The hook runs once the temporary file exists but before it takes the place of the save,
        // so throwing here imitates a crash between the two steps.
        SaveFile.BeforeReplace = _ => throw new IOException("power cut");
        // SaveFile.Write lets the exception out. A change made through the economy controller logs
        // it instead, as the next test shows.
        Assert.Throws<IOException>(() => SaveFile.Write(SaveDataController.FilePath, SaveFile.Encode(SaveDataController.GetSaveData())));
        Assert.True(File.Exists(SaveDataController.FilePath + SaveFile.TempSuffix));

        Reopen(f);
        Assert.Equal(10, SaveDataController.GetSaveData().gold);
        SaveDataController.GetSaveData().gold = 30;
        // This write succeeds, so the throwing hook does not outlast the change of context.
        SaveDataController.SaveToFile();
        Assert.Equal(30, SaveFile.TryRead(SaveDataController.FilePath, out _)!.gold);
        // The backup holds the version just replaced, 10. The interrupted 20 reached neither file.
        Assert.Equal(10, SaveFile.TryRead(SaveDataController.BackupPath, out _)!.gold);
    }

    [Fact]
    public void FailedWriteIsLoggedAndTheGameGoesOn()
    {
        using var f = new GameFixture();
        SaveDataController.GetSaveData();
        SaveFile.BeforeReplace = _ => throw new IOException("disk full");
        EconomySaveDataController.AddGems(5);
        // The 5 gems are added to the starting 100 in memory even though the write failed.
        Assert.Equal(105, EconomySaveDataController.GetGems());
        Assert.True(f.Context.Log.Contains("disk full"));
    }

    [Fact]
    public void TruncatedSaveIsKeptAsideAndTheBackupUsed()
    {
        using var f = new GameFixture();
        // Each setter writes at once, so two calls are needed: the second moves 111 into the
        // backup and leaves 222 in the main file.
        EconomySaveDataController.SetGold(111);
        EconomySaveDataController.SetGold(222);
        var path = SaveDataController.FilePath;
        var bytes = File.ReadAllBytes(path);
        var truncated = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(path, truncated);

        Reopen(f);
        Assert.Equal(111, SaveDataController.GetSaveData().gold);
        var aside = Assert.Single(Directory.GetFiles(f.DataFolder, SaveDataController.FileName + ".corrupt-*"));
        // The damaged bytes are kept unchanged under the new name.
        Assert.Equal(truncated, File.ReadAllBytes(aside));
        // Recovery also writes the backup's record to the main path, so the next start finds a
        // readable save.
        Assert.Equal(111, SaveFile.TryRead(path, out _)!.gold);
    }

    [Fact]
    public void UnreadableSaveWithoutAGoodBackupStartsANewRecordAndKeepsBoth()
    {
        using var f = new GameFixture();
        var path = SaveDataController.FilePath;
        // Nothing has been saved yet, so the folder may not exist. Both bad files must be in place
        // before the first GetSaveData, which does the loading.
        Directory.CreateDirectory(f.DataFolder);
        File.WriteAllBytes(path, new byte[] { 0xFF, 0xFE, 0x00, 0x41 });
        File.WriteAllText(path + SaveFile.BackupSuffix, "not scrambled json");

        var d = SaveDataController.GetSaveData();
        // QuorviID -1 marks a first-start record, not one made by RestoreData, which would have 0.
        Assert.Equal((-1, 100), (d.QuorviID, d.gems));
        Assert.Equal(2, Directory.GetFiles(f.DataFolder, "*.corrupt-*").Length);
        // The pattern begins with the main file's name, so Single picks its copy and not the
        // backup's.
        Assert.Equal(new byte[] { 0xFF, 0xFE, 0x00, 0x41 },
            File.ReadAllBytes(Directory.GetFiles(f.DataFolder, SaveDataController.FileName + ".corrupt-*").Single()));
        Assert.NotNull(SaveFile.TryRead(path, out _));
    }

    [Fact]
    public void FileRemovedUnderARunningGameIsWrittenAgainFromMemoryWithTheNextChange()
    {
        using var f = new GameFixture();
        EconomySaveDataController.SetGold(500);
        File.Delete(SaveDataController.FilePath);
        // Reading goes to the record in memory, not to the disk.
        Assert.Equal("500", EconomySaveDataController.GetGold());
        Assert.False(File.Exists(SaveDataController.FilePath));
        EconomySaveDataController.AddGems(1);
        // The whole record is written, not just the change: gold is back at 500 beside the new 101
        // gems.
        Assert.Equal((500, 101), (SaveFile.TryRead(SaveDataController.FilePath, out _)!.gold, SaveFile.TryRead(SaveDataController.FilePath, out _)!.gems));
    }

    [Fact]
    public void EachContextStartsWithNothingLoaded()
    {
        // The first context is disposed before the second begins, and 42 is never saved, so
        // anything left over could only come from static state.
        using (new GameFixture())
        {
            SaveDataController.GetSaveData().gold = 42;
            SaveDataController.enemyLevels = new List<int> { 1, 2 };
        }
        using var f = new GameFixture();
        Assert.Null(SaveDataController.enemyLevels);
        // Checked before GetSaveData, since that call would load a record.
        Assert.False(SaveDataController.Loaded);
        Assert.Equal(0, SaveDataController.GetSaveData().gold);
    }
}
