/*
 * Checks that the lobby's text counters and name label show the save record and follow its
 * changes. A RewardHost supplies the headless scene and the shared static record. The currency
 * cases write through a setter and read the label back, while the ranking cases change the record,
 * call Refresh and then step frames to watch the count move. Objects a test needs during scene
 * building are made in the host's extra callback, which has run by the time the constructor
 * returns.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Online;

namespace Nebula.Game.Tests.Rewards;

public sealed class LobbyCounterTests
{
    /// <summary>
    /// The Text goes on before the observer, so whatever the observer does on being added already
    /// finds a label on its own object.
    /// </summary>
    private static T Label<T>(string name) where T : Behaviour
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Text>();
        return go.AddComponent<T>();
    }

    private static string TextOf(Behaviour b) => b.GetComponent<Text>()!.text;

    /// <summary>
    /// Each row gives the observer, the way to change its field, the amount and the expected text.
    /// The gold counter shortens 25000 to 25k yet writes 9999 in full, while the others keep even
    /// 123456 in full.
    /// </summary>
    public static readonly TheoryData<Type, Action<int>, int, string> Counters = new()
    {
        { typeof(HardCoinsObserver), EconomySaveDataController.SetGems, 123456, "123456" },
        { typeof(SoftCoinsObserver), EconomySaveDataController.SetGold, 25000, "25k" },
        { typeof(SoftCoinsObserver), EconomySaveDataController.SetGold, 9999, "9999" },
        // A holder that changes the field itself and then saves is heard too.
        { typeof(OrangeGemsObserver), v => { SaveDataController.GetSaveData().orangeGems = v; SaveDataController.SaveToFile(); }, 40000, "40000" },
        { typeof(DNAObserver), EconomySaveDataController.SetDNA, 17, "17" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Currency_counters_show_the_record_when_they_appear_and_follow_its_changes(Type observer, Action<int> set, int value, string text)
    {
        using var h = new RewardHost();
        set(value);
        var counter = (Behaviour)new GameObject("Counter", typeof(RectTransform)).AddComponent(typeof(Text)).gameObject.AddComponent(observer);
        var label = counter.GetComponent<Text>()!;
        h.Host.Step();
        Assert.Equal(text, label.text);
        set(0);
        // No frame is stepped after the change, so the counter has to react inside the setter's
        // own call.
        Assert.Equal("0", label.text);

        // A counter that is gone is no longer called.
        EngineObject.Destroy(counter.gameObject);
        // The frame lets the removal finish before the next change; the kept label must then still
        // read 0 from the earlier set.
        h.Host.Step();
        set(value);
        Assert.Equal("0", label.text);
    }

    [Fact]
    public void Version_label_reads_v_and_the_application_version()
    {
        GameVersionObserver? label = null;
        using var h = new RewardHost(extra: () => label = Label<GameVersionObserver>("Version"), version: "2.4.1");
        Assert.Equal("V.2.4.1", TextOf(label!));
    }

    private static (RewardHost host, UsernameObserver name) Name(int ranking)
    {
        UsernameObserver? name = null;
        var h = new RewardHost(d => { d.customName = "Nova"; d.userRanking = ranking; }, () => name = Label<UsernameObserver>("Username"));
        return (h, name!);
    }

    [Fact]
    public void Ranking_counts_to_a_new_value_over_three_quarters_of_a_second()
    {
        var (h, name) = Name(100);
        using var _ = h;
        Assert.Equal("Nova <color=#6EFFF6>#100", TextOf(name));
        Assert.Same(name, EngineObject.FindObjectOfType<IUserRankingObserver>());

        SaveDataController.SetUserRanking(40);
        name.Refresh();
        // The first entry is taken before any frame, so shown[n] is the value after n frames.
        var shown = new List<int> { name.ShownRanking };
        while (shown.Count < 60)
        {
            h.Host.Step();
            shown.Add(name.ShownRanking);
        }
        Assert.Equal(100, shown[0]);
        // One linear, truncated step a frame: 22 frames of 45 are 100 - 60 × 22/45 = 70.7.
        Assert.Equal(70, shown[22]);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second <= p.First));
        // Frame 44 gives 100 - 60 × 44/45 = 41.3, shown as 41, so 40 can first appear on frame 45;
        // the range allows one frame more.
        var end = shown.IndexOf(40);
        Assert.InRange(end, 45, 46);
        Assert.All(shown.Skip(end), v => Assert.Equal(40, v));
        Assert.Equal("Nova <color=#6EFFF6>#40", TextOf(name));
    }

    [Fact]
    public void Unchanged_ranking_is_written_at_once_and_a_reply_mid_count_goes_on_from_the_step_shown()
    {
        var (h, name) = Name(10);
        using var _ = h;
        h.Data.customName = "Vega";
        name.Refresh();
        Assert.Equal("Vega <color=#6EFFF6>#10", TextOf(name));

        SaveDataController.SetUserRanking(100);
        name.Refresh();
        // Half of the 0.75 second count: 10 + 90 × 0.5 = 55, the middle of the accepted range.
        h.Host.StepSeconds(0.375f);
        var mid = name.ShownRanking;
        Assert.InRange(mid, 50, 60);

        // The record now equals the number on screen, so Refresh has to end the running count; the
        // extra 0.1 second shows that it no longer climbs towards 100.
        SaveDataController.SetUserRanking(mid);
        name.Refresh();
        Assert.Equal(mid, name.ShownRanking);
        h.Host.StepSeconds(0.1f);
        Assert.Equal(mid, name.ShownRanking);

        SaveDataController.SetUserRanking(5);
        name.Refresh();
        h.Host.StepSeconds(0.8f);
        Assert.Equal("Vega <color=#6EFFF6>#5", TextOf(name));
    }

    [Fact]
    public void A_reply_before_the_first_frame_counts_from_the_ranking_the_label_was_made_with()
    {
        using var h = new RewardHost(d => d.userRanking = 200);
        // Made after the host's own first frame, so the label has not been stepped when the new
        // ranking arrives.
        var name = Label<UsernameObserver>("Username");
        SaveDataController.SetUserRanking(20);
        name.Refresh();
        h.Host.Step();
        // One frame of 45 takes 180 / 45 = 4 off 200, about 196; a count starting from 20 or from
        // zero would fall outside the range.
        Assert.InRange(name.ShownRanking, 190, 199);
        h.Host.StepSeconds(0.8f);
        Assert.Equal(20, name.ShownRanking);
    }
}
