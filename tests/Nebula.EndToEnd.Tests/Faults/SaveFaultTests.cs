using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.EndToEnd.Tests.Faults;

/// <summary>Damaged files in the data folder: the game starts, reaches the lobby and keeps the player's progress.</summary>
public class SaveFaultTests
{
    [Fact]
    public async Task PowerCutBetweenWritingAndReplacingKeepsTheLastCompleteSave()
    {
        var (p, server) = await FaultKit.MakePlayer("Volt");
        await using var stopServer = server;
        var cut = Directory.CreateTempSubdirectory("nebula-fault-cut-").FullName;
        using (var game = await GameHarness.Start(p.Folder, server))
        {
            game.Run("wait-scene Campaign 60");
            // What the disk holds if the power goes at the hook: the new file complete beside the old one.
            SaveFile.BeforeReplace = _ => FaultKit.CopyFolder(p.Folder, cut);
            EconomySaveDataController.AddPurchaseGold(1000);
            SaveFile.BeforeReplace = null;
        }
        Assert.True(File.Exists(Path.Combine(cut, SaveDataController.FileName + SaveFile.TempSuffix)));

        using var after = await GameHarness.Start(cut, server);
        FaultKit.AssertInLobbyWith(after, p, offline: false);
        // A later save still goes through the same temporary name.
        EconomySaveDataController.AddPurchaseGold(1);
        Assert.Equal(p.Gold + 1, SaveFile.TryRead(SaveDataController.FilePath, out _)!.gold);
    }

    public static TheoryData<string, bool> Corruptions => new()
    {
        { "random", true }, { "random", false },
        { "truncated", true }, { "truncated", false },
        { "empty", true }, { "empty", false },
        { "not-utf8", true },
        { "plain-json", false },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public async Task CorruptSaveIsKeptAsideAndTheRecordComesFromTheBackupOrTheServer(string damage, bool keepBackup)
    {
        var (p, server) = await FaultKit.MakePlayer("Shard");
        await using var stopServer = server;
        var path = Path.Combine(p.Folder, SaveDataController.FileName);
        var good = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "random" => RandomBytes(good.Length, 7),
            "truncated" => good[..(good.Length / 2)],
            "empty" => Array.Empty<byte>(),
            "not-utf8" => [0xC3, 0x28, 0xFF, 0xFE, .. good[4..]],
            "plain-json" => "{\"gold\": \"lots\"}"u8.ToArray(),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        });
        if (!keepBackup) File.Delete(path + SaveFile.BackupSuffix);

        using var game = await GameHarness.Start(p.Folder, server);
        // Without a backup the boot starts a blank record and pulls the player's copy from the server.
        FaultKit.AssertInLobbyWith(game, p, offline: false);
        Assert.Single(Directory.GetFiles(p.Folder, SaveDataController.FileName + ".corrupt-*"));
        Assert.Equal(p.Gold, (await FaultKit.ServerRecord(server, p.Id))!.gold);
    }

    public static TheoryData<string> SettingsDamage => new() { "random", "{\"ints\": [1, 2", "[1, 2, 3]", "" };

    [Theory]
    [MemberData(nameof(SettingsDamage))]
    public async Task CorruptSettingsStartWithDefaultsAndKeepTheRecord(string damage)
    {
        var (p, server) = await FaultKit.MakePlayer("Ember");
        await using var stopServer = server;
        var path = Path.Combine(p.Folder, SettingsStore.FileName);
        if (damage == "random") File.WriteAllBytes(path, RandomBytes(300, 11));
        else File.WriteAllText(path, damage);

        using var game = await GameHarness.Start(p.Folder, server);
        FaultKit.AssertInLobbyWith(game, p, offline: false);
        // The settings work again (the file is written anew) and the damaged one is kept for a look.
        PlayerPrefs.SetInt("FaultProbe", 5);
        Assert.Equal(5, new SettingsStore(path).GetInt("FaultProbe"));
        if (damage.Length > 0) Assert.Single(Directory.GetFiles(p.Folder, SettingsStore.FileName + ".corrupt-*"));
    }

    private static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }
}
