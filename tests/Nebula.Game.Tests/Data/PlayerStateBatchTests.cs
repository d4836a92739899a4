/*
 * Checks when player state changes reach the disk and when listeners hear of them. The constructor
 * starts a headless host, initializes the save data and then hooks a write counter and a change
 * listener, so each test compares _writes, _heard, the live record and the file. Changes go
 * through the static controllers, either alone or inside SaveDataController.Batch, which merges
 * writes and events and rolls back on an exception. Disposing the host ends each test's setup.
 */
using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

/// <summary>The player state's writes, batches and change events.</summary>
public sealed class PlayerStateBatchTests : IDisposable
{
    /// <summary>
    /// Settings stay in memory and no content roots are given, so these tests depend on the save
    /// file alone.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = Array.Empty<string>() });
    private readonly List<PlayerChange> _heard = new();
    private int _writes;

    public PlayerStateBatchTests()
    {
        _host.Register("A", () => { });
        _host.LoadScene("A");
        SaveDataController.CheckInitialized();
        // Both hooks are attached after CheckInitialized, so a write or event during
        // initialization would not enter the counts the tests compare.
        SaveFile.BeforeReplace = _ => _writes++;
        PlayerState.Current.Changed.AddListener(_heard.Add);
    }

    public void Dispose() => _host.Dispose();

    private static SaveData D => SaveDataController.GetSaveData();

    /// <summary>
    /// Reads the file afresh on each call, which is what separates a value that was saved from one
    /// that only changed in memory through D.
    /// </summary>
    private static SaveData OnDisk() => SaveFile.TryRead(SaveDataController.FilePath, out _)!;

    [Fact]
    public void Outside_a_batch_each_change_is_written_before_it_returns_and_then_heard()
    {
        var seenOnDisk = -1;
        // The listener reads the file while the event is being raised, so seeing 40 there proves
        // that the write came before the notification.
        PlayerState.Current.Changed.AddListener(_ => seenOnDisk = OnDisk().gold);
        EconomySaveDataController.AddGold(40);
        Assert.Equal((1, 40), (_writes, seenOnDisk));
        CharacterSaveDataController.AddCharacter(new Character(2));
        Assert.Equal(2, _writes);
        Assert.Equal(new[] { PlayerChange.Currencies, PlayerChange.Heroes }, _heard);
    }

    [Fact]
    public void Nested_batches_write_once_at_the_outermost_end_and_are_heard_once_with_the_union()
    {
        SaveDataController.Batch(() =>
        {
            EconomySaveDataController.AddGold(10);
            SaveDataController.Batch(() =>
            {
                SaveDataController.AddExperience(5);
                EconomySaveDataController.AddDNA(1);
            });
            // The inner batch has already ended here, yet nothing is written or heard, because
            // only the end of the outermost batch commits.
            Assert.Equal(0, _writes);
            Assert.Empty(_heard);
            SaveDataController.AddFreeSummons(2);
        });
        Assert.Equal(1, _writes);
        Assert.Equal(new[] { PlayerChange.Currencies | PlayerChange.Level | PlayerChange.Summons }, _heard);
        var disk = OnDisk();
        // A new record starts with 250 DNA and 3 summon coins, hence 250 + 1 = 251 and 3 + 2 = 5.
        Assert.Equal((10, 5, 251, 5), (disk.gold, disk.experienceToAdd, disk.DNA, disk.summonCoin));

        // A batch that changes nothing writes nothing.
        SaveDataController.Batch(() => _ = EconomySaveDataController.GetGems());
        Assert.Equal(1, _writes);
    }

    [Fact]
    public void A_throwing_batch_leaves_the_record_and_the_file_as_they_were()
    {
        // Adding straight to the list bypasses the controller, so the explicit SaveToFile is
        // needed to put the hero on disk; the counter and the heard list are then cleared to leave
        // a clean baseline.
        D.characters.Add(new Character(1));
        SaveDataController.SaveToFile();
        _writes = 0;
        _heard.Clear();
        // Keeps the list reference to show later that rollback restores the contents of the
        // existing list instead of swapping in a new one.
        var heroes = D.characters;
        var fileBefore = File.ReadAllBytes(SaveDataController.FilePath);
        var jsonBefore = SaveDataController.ToJson(D);

        // The batch mixes a currency, a new hero, a star on an existing hero, an unlock and a
        // coalesced counter, so the rollback has to cover nested objects and pending writes as
        // well as plain fields.
        var e = Assert.Throws<InvalidOperationException>(() => SaveDataController.Batch(() =>
        {
            EconomySaveDataController.AddGems(500);
            CharacterSaveDataController.AddCharacter(new Character(7));
            CharacterSaveDataController.AddStar(0);
            SaveDataController.UnlockCharacter(20);
            SaveDataController.AddDamage(99);
            throw new InvalidOperationException("half way");
        }));
        Assert.Equal("half way", e.Message);
        Assert.Equal(jsonBefore, SaveDataController.ToJson(D));
        // Holders of the live record and its lists see the rollback too.
        Assert.Same(heroes, D.characters);
        Assert.Equal(3, Assert.Single(D.characters).stars);
        Assert.Equal(0, _writes);
        Assert.Empty(_heard);
        Assert.Equal(fileBefore, File.ReadAllBytes(SaveDataController.FilePath));

        // Nor does the coalesced save write the undone counter later.
        SaveDataController.FlushPendingSave();
        // AddDamage normally leaves a write pending; after the rollback a forced flush must still
        // find 0 damage, not 99.
        Assert.Equal(0, OnDisk().a_damageDone);
    }

    [Fact]
    public void An_inner_batch_that_throws_is_undone_alone_and_the_outer_one_goes_on()
    {
        SaveDataController.Batch(() =>
        {
            EconomySaveDataController.AddGold(10);
            try
            {
                SaveDataController.Batch(() =>
                {
                    EconomySaveDataController.AddGems(50);
                    SaveDataController.SetUsername("Nova");
                    throw new IOException("inner");
                });
            }
            catch (IOException)
            {
            }
        });
        // Gems and name are back at their starting values of 100 and empty, while the outer 10
        // gold survives. The event carries Currencies only because of the gold, and the undone
        // name adds no flag.
        Assert.Equal((10, 100, ""), (D.gold, D.gems, D.userName));
        Assert.Equal(1, _writes);
        Assert.Equal(new[] { PlayerChange.Currencies }, _heard);
    }

    [Fact]
    public void A_listener_owned_by_a_destroyed_object_is_skipped()
    {
        var owner = new GameObject("Counter");
        var calls = 0;
        PlayerState.Current.Changed.AddListener(_ => calls++, owner);
        EconomySaveDataController.AddGems(1);
        EngineObject.Destroy(owner);
        // The host is stepped between the destroy and the second change, so that change is raised
        // with the owner gone: calls stays at 1 while the ownerless _heard listener reaches 2.
        _host.Step();
        EconomySaveDataController.AddGems(1);
        Assert.Equal(1, calls);
        Assert.Equal(2, _heard.Count);
    }

    [Fact]
    public void Battle_counters_and_spent_energy_are_heard_with_the_write_that_carries_them()
    {
        // None of these three calls writes or notifies on its own. Their flags wait and are merged
        // into the event of the next write, here the one AddGold causes.
        SaveDataController.AddDamage(10);
        SaveDataController.AddDefeatedEnemie();
        Assert.True(SaveDataController.TrySpendEnergy(3));
        Assert.Equal(0, _writes);
        Assert.Empty(_heard);

        EconomySaveDataController.AddGold(1);
        Assert.Equal(1, _writes);
        Assert.Equal(new[] { PlayerChange.Currencies | PlayerChange.Statistics | PlayerChange.Energy }, _heard);
        // Energy starts at 10, so spending 3 leaves 7 on disk although no energy write was ever
        // made by itself.
        Assert.Equal((10, 1, 7), (OnDisk().a_damageDone, OnDisk().a_defeatedEnemies, OnDisk().energy));

        // Counters alone go out with the coalesced write, heard then.
        SaveDataController.AddDamage(5);
        // This waits in real time, 50 ms past the coalescing window, and the write is then
        // expected once the host has stepped.
        Thread.Sleep(SaveDataController.CoalesceWindow + TimeSpan.FromMilliseconds(50));
        _host.Step();
        Assert.Equal(2, _writes);
        Assert.Equal(PlayerChange.Statistics, _heard[^1]);
    }

    [Fact]
    public void Every_write_raises_the_save_counter_and_documents_without_it_read_zero()
    {
        var start = D.saveCounter;
        EconomySaveDataController.AddGold(1);
        SaveDataController.Batch(() =>
        {
            EconomySaveDataController.AddGold(1);
            EconomySaveDataController.AddGold(1);
        });
        // The single AddGold counts once and the batch of two counts once, so the counter rises by
        // 2, not 3.
        Assert.Equal(start + 2, D.saveCounter);
        Assert.Equal(start + 2, OnDisk().saveCounter);
        Assert.Equal(0, SaveDataController.FromJson("""{"gold":5}""")!.saveCounter);
        // The sync's snapshot copies it like any other field.
        Assert.Equal(start + 2, new SaveData(D).saveCounter);
    }

    [Fact]
    public void The_record_is_read_from_disk_once()
    {
        EconomySaveDataController.AddGold(3);
        // Three junk bytes replace the save file. Gold must still read 3 and no corrupt-file
        // backup may appear, which shows that neither the getter nor a repeated CheckInitialized
        // goes back to disk.
        File.WriteAllBytes(SaveDataController.FilePath, new byte[] { 1, 2, 3 });
        // A running game neither rereads nor recovers the file: the record in memory is the truth.
        Assert.Equal("3", EconomySaveDataController.GetGold());
        SaveDataController.CheckInitialized();
        Assert.Equal(3, D.gold);
        Assert.Empty(Directory.GetFiles(_host.Context.DataFolder, "*.corrupt-*"));
    }
}
