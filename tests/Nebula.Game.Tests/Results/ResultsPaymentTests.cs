using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Results;

/// <summary>How the results screen's payment reaches the disk and the server.</summary>
public sealed class ResultsPaymentTests
{
    private static SaveData OnDisk() => SaveFile.TryRead(SaveDataController.FilePath, out _)!;

    [Theory]
    [InlineData(true, new[] { 0.2, 0.5, 0.1 })] // orange gems (5) and DNA
    [InlineData(false, new[] { 0.1 })] // a loss: its share and DNA
    public void Paying_a_battles_rewards_is_one_write_and_the_disk_holds_what_the_screen_shows(bool won, double[] draws)
    {
        using var r = new ResultsHost(lose: won ? null : 0.5f, record: d => d.doubleGold = true, random: new ScriptedRandom(draws)).Open();
        var writes = 0;
        var heard = new List<PlayerChange>();
        SaveFile.BeforeReplace = _ => writes++;
        SaveDataController.Changed.AddListener(heard.Add);

        Assert.True(r.Host.RunUntil(() => r.Controller.Paid != default, 5));
        Assert.Equal(1, writes);
        Assert.Equal(new[] { PlayerChange.Currencies | PlayerChange.Level }, heard);

        // Read back before another frame runs: every amount on the screen is on disk.
        var paid = r.Controller.Paid;
        var disk = OnDisk();
        Assert.Equal($"x{paid.gold}", r.SlotText(BattleResultsController.GoldSlot));
        Assert.Equal($"x{paid.matter}", r.SlotText(BattleResultsController.MatterSlot));
        Assert.Equal($"+ {paid.experience} exp.", r.Controller._obtainedExpText!.text);
        Assert.Equal(r.Before.gold + paid.gold, disk.gold);
        Assert.Equal(r.Before.matter + paid.matter, disk.matter);
        Assert.Equal(r.Before.DNA + paid.dna, disk.DNA);
        Assert.Equal(r.Before.orangeGems + paid.orangeGems, disk.orangeGems);
        Assert.Equal(r.Before.experienceToAdd + paid.experience, disk.experienceToAdd);
        Assert.True(paid.dna > 0);
        Assert.Equal(won ? 5 : 0, paid.orangeGems);
        // The event doubled gold once, for the screen and the record alike.
        Assert.Equal(won ? 4420 : 2 * 1105, paid.gold);
    }

    [Fact]
    public void A_battle_end_pushes_once_after_the_rewards_are_paid()
    {
        const string push = "/KVR/update_user";
        var http = new FakeHttp(ex => ex.Path.EndsWith(push, StringComparison.Ordinal) ? FakeReply.Ok("OK 1")
            : ex.Path.EndsWith("/KVR/get_user_ranking.php", StringComparison.Ordinal) ? FakeReply.Ok("3") : FakeReply.Fail());
        using var r = new ResultsHost(record: d => d.gold = 100, random: new ScriptedRandom(0.9, 0.1), http: http);
        ServerApi.BaseUrl = "http://server";
        var db = new GameObject("DBManager").AddComponent<DBManager>();
        r.Host.Step(3);
        db.OnLoadFromFile();
        // Something the server has not seen yet when the battle ends.
        EconomySaveDataController.AddGems(1);
        http.ClearSent();

        // The battle's own scene change sends nothing: the rewards are not in the record yet.
        GameEvents.SaveOnDB.Raise();
        r.Host.Step(2);
        Assert.Empty(http.SentTo(push));

        r.Open();
        Assert.True(r.RunToEnd());
        Assert.True(r.Host.RunUntil(() => !db.IsSaving, 5));
        var sent = SaveDataController.FromJson(Assert.Single(http.SentTo(push)).Field("currentuserdata"))!;
        Assert.Equal((100 + 2210, 101, 2), (sent.gold, sent.gems, sent.currentStage));
        Assert.True(sent.saveCounter > r.Before.saveCounter, "the pushed record carries the save counter");

        // Leaving the screen finds the server up to date.
        GameEvents.SaveOnDB.Raise();
        r.Host.Step(3);
        Assert.Single(http.SentTo(push));
        Assert.False(GamePlatform.Offline);
    }
}
