/*
 * Checks that battle counters build up in memory and reach the save file in batches. Totals are
 * read from SaveDataController and compared with OnDisk, which reads the file itself. A waiting
 * change is written by a scene change, by another save, by a step after the window has passed, or
 * by an explicit flush.
 */
using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

/// <summary>
/// xUnit creates a new instance for each test, so the host is built in the field initializer and
/// released in Dispose.
/// </summary>
public sealed class CoalescedSaveTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = Array.Empty<string>() });

    public CoalescedSaveTests()
    {
        // Two empty scenes are enough to cause a scene change without bringing in other code that
        // saves.
        _host.Register("A", () => { }).Register("B", () => { });
        _host.LoadScene("A");
        SaveDataController.CheckInitialized();
    }

    public void Dispose() => _host.Dispose();

    private static int OnDisk() => SaveFile.TryRead(SaveDataController.FilePath, out _)!.a_damageDone;

    [Fact]
    public void BattleCountersAreWrittenTogetherNotOnEveryHit()
    {
        SaveDataController.AddDamage(10); // the first write of a run may come at once
        _host.Step();
        for (var i = 0; i < 50; i++) SaveDataController.AddDamage(1);
        SaveDataController.AddDefeatedEnemie();
        _host.Step();
        Assert.Equal(60, SaveDataController.GetDamageDone());
        // The limit is below 60 rather than exactly 10, since an early write of part of the hits
        // is allowed.
        Assert.True(OnDisk() < 60, "every hit wrote the file");

        // A scene change writes what is waiting before the scene goes.
        SceneManager.LoadScene("B");
        _host.Step();
        Assert.Equal(60, OnDisk());
    }

    [Fact]
    public void AWaitingChangeIsWrittenWithinTheWindowOrWithAnyOtherSave()
    {
        SaveDataController.AddDamage(5);
        _host.Step();
        SaveDataController.AddDamage(5);
        EconomySaveDataController.AddGems(1); // any other save carries the counters with it
        Assert.Equal(10, OnDisk());

        SaveDataController.AddDamage(5);
        // The window is waited out in real time, with 50 ms to spare; the step after it does the
        // writing.
        Thread.Sleep(SaveDataController.CoalesceWindow + TimeSpan.FromMilliseconds(50));
        _host.Step();
        Assert.Equal(15, OnDisk());
    }

    [Fact]
    public void ASaveFileRemovedMidBattleComesBackWithTheCounters()
    {
        SaveDataController.AddDamage(5);
        File.Delete(SaveDataController.FilePath);
        SaveDataController.AddDamage(5);
        SaveDataController.AddDefeatedEnemie();
        SaveDataController.FlushPendingSave();
        var onDisk = SaveFile.TryRead(SaveDataController.FilePath, out _)!;
        // 5 + 5 shows that the total comes from memory: the deleted file did not restart the
        // count.
        Assert.Equal((10, 1), (onDisk.a_damageDone, onDisk.a_defeatedEnemies));
    }
}
