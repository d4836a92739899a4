/*
 * Opens the campaign home screen on a chosen save record and checks its map, captions, notices,
 * banner, squad figures, decorative enemy and sky. The scene tests fill the record first, open the
 * scene, then find objects by path or click them and compare the text, advice, scene or saved data
 * that results. The rules for the battle caption, squad figures and world hue are also called
 * directly, with no scene. GirlShown and LastInboxID are static and outlive a scene, so tests set
 * them by hand where their value matters.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Modes.Campaign;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Game.Tests.Lobby;

namespace Nebula.Game.Tests.Campaign;

/// <summary>The home screen's map, captions and notices on the real scene.</summary>
public sealed class HomeScreenTests
{
    private const string Map = "Canvas/Centre/Map";

    /// <summary>
    /// The record is filled before the scene opens, because the screen reads it while starting up.
    /// </summary>
    private static LobbyHost Home(Action<SaveData> record) => new LobbyHost(record: record).Open(SceneNames.Campaign);

    /// <summary>
    /// Inactive objects are included because bases beyond the last playable stage are hidden but
    /// still checked.
    /// </summary>
    private static CampaignLevelBase Base(LobbyHost lobby, int i) =>
        lobby.Host.Find($"{Map}/Base{i}", includeInactive: true).GetComponent<CampaignLevelBase>()!;

    private static bool Shown(LobbyHost lobby, string path) => lobby.Host.Find(path, includeInactive: true).activeInHierarchy;

    /// <summary>
    /// A world has 20 stages, and maxStage counts them across worlds. With 45, world 2 starts after
    /// 40 and shows bases up to 45 - 40 = 5, while world 3 starts after 60 and keeps only base 0.
    /// With 100, worlds 0 to 4 show all 20.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100, 20)]
    [InlineData(0, 3, 100, 20)]
    [InlineData(2, 12, 100, 20)]
    [InlineData(4, 20, 100, 20)]
    [InlineData(2, 4, 45, 5)]
    [InlineData(3, 1, 45, 0)]
    public void Map_bases_follow_the_stage(int world, int stage, int maxStage, int visible)
    {
        using var lobby = Home(d => { d.currentWorld = world; d.currentStage = stage; d.maxStage = maxStage; });
        for (var i = 0; i <= 20; i++)
        {
            var b = Base(lobby, i);
            var expected = i < stage ? CampaignLevelBase.IconCompleted : i == stage ? CampaignLevelBase.IconCurrent : CampaignLevelBase.IconToCome;
            Assert.Equal(expected, b.IconShown);
            // Reads activeSelf, not activeInHierarchy, because these marks must be set correctly
            // even on a base that is itself hidden.
            Assert.Equal(i == stage, b._battleinfo!.activeSelf);
            Assert.Equal(i < stage, b._completedMark!.activeSelf);
            Assert.Equal(i > stage, b._banner!.activeSelf);
            // Bosses stand on stages 5, 10, 15 and 20. Base 0 also divides by 5 and has to be
            // excluded by name.
            Assert.Equal(i % 5 == 0 && i != 0, b._bossBanner != null && b._bossBanner.activeSelf);
            Assert.Equal(i <= visible, b.gameObject.activeSelf);
        }
        var current = Base(lobby, Math.Min(stage, 20));
        // In the case of world 3, stage 1 with maxStage 45, the current base is hidden, so its
        // label is not checked.
        if (stage <= visible) Assert.Equal($"{world}-{stage}", current._levelText!.text);
    }

    [Fact]
    public void Caption_replay_stars_and_notices()
    {
        using var lobby = Home(d =>
        {
            d.currentWorld = 1; d.currentStage = 7; d.replays = 2; d.doubleExp = true; d.doubleMatter = true;
            d.pimboCommunity = false;
        });
        Assert.Equal($"<b>{SaveDataController.GetCurrentPlanetName()}</b> - Stage 7", lobby.Host.ReadText($"{Map}/CaptionPlate/WorldStage"));
        var stars = Enumerable.Range(0, 5).Select(i => Shown(lobby, $"{Map}/ReplayStars/Slot{i}/Star")).ToArray();
        Assert.Equal(new[] { true, true, false, false, false }, stars);
        Assert.True(Shown(lobby, "Canvas/Centre/Notices/DoubleExp"));
        Assert.False(Shown(lobby, "Canvas/Centre/Notices/DoubleGold"));
        Assert.True(Shown(lobby, "Canvas/Centre/Notices/DoubleMatter"));
        Assert.True(Shown(lobby, "Canvas/Centre/CommunityInvite"));
        Assert.False(Shown(lobby, "Canvas/Centre/CommunityReward"));
        Assert.Equal("BATTLE", lobby.Host.ReadText("Menu/Bar/BattleButton/Text"));

        // Closing the invite must set the flag both in the live record and in the save file on
        // disk, or the invite would return at the next start.
        lobby.Host.Click("Canvas/Centre/CommunityInvite/Close");
        Assert.False(Shown(lobby, "Canvas/Centre/CommunityInvite"));
        Assert.True(lobby.Data.pimboCommunity);
        Assert.True(SaveFile.TryRead(SaveDataController.FilePath, out _)!.pimboCommunity);
    }

    /// <summary>
    /// The campaign is finished once world * 20 + stage passes maxStage: 4 * 20 + 20 = 100 does not
    /// pass 100 and gives null, while 5 * 20 + 1 = 101 does, as does 2 * 20 + 6 = 46 against 45.
    /// Four replays still ask for improvement; the fifth, which fills the last star slot, changes
    /// the caption.
    /// </summary>
    [Theory]
    [InlineData(4, 20, 100, 0, null)]
    [InlineData(5, 1, 100, 0, CampaignController.ImproveCaption)]
    [InlineData(5, 1, 100, 4, CampaignController.ImproveCaption)]
    [InlineData(5, 1, 100, 5, CampaignController.CompletedCaption)]
    [InlineData(2, 6, 45, 1, CampaignController.ImproveCaption)]
    public void Battle_caption_once_the_campaign_is_finished(int world, int stage, int maxStage, int replays, string? caption)
    {
        var d = new SaveData { currentWorld = world, currentStage = stage, maxStage = maxStage, replays = replays };
        Assert.Equal(caption, CampaignController.BattleCaption(d));
    }

    /// <summary>
    /// Starting a battle from the finished state moves the record back to world 0, stage 1 and
    /// raises replays from 0 to 1, which lights the first star only.
    /// </summary>
    [Fact]
    public void A_finished_campaign_is_replayed_from_the_start_with_a_star()
    {
        using var lobby = Home(d => { d.currentWorld = 5; d.currentStage = 1; });
        Assert.Equal(CampaignController.ImproveCaption, lobby.Host.ReadText("Menu/Bar/BattleButton/Text"));
        lobby.Menu.OpenBattle();
        lobby.StepSeconds(1.5f);
        Assert.Equal((0, 1, 1), (lobby.Data.currentWorld, lobby.Data.currentStage, lobby.Data.replays));
        lobby.Open(SceneNames.Campaign);
        Assert.Equal("BATTLE", lobby.Host.ReadText("Menu/Bar/BattleButton/Text"));
        Assert.True(Shown(lobby, $"{Map}/ReplayStars/Slot0/Star"));
        Assert.False(Shown(lobby, $"{Map}/ReplayStars/Slot1/Star"));
    }

    [Fact]
    public void The_week_banner_shows_once_per_run_and_not_after_a_new_online_record()
    {
        using var lobby = Home(d => d.weekGirl = 4);
        Assert.True(Shown(lobby, "Canvas/Centre/WeekBanner"));
        Assert.True(CampaignController.GirlShown);
        var chibi = lobby.Host.Get<Image>("Canvas/Centre/WeekBanner/Chibi");
        Assert.Same(Resources.Load<Sprite>(BannerManager.ChibiPath + "4"), chibi.sprite);
        lobby.Open(SceneNames.Heroes).Open(SceneNames.Campaign);
        Assert.False(Shown(lobby, "Canvas/Centre/WeekBanner"));

        // A new boot forgets it; a record just created on the server counts as shown.
        CampaignController.GirlShown = false;
        // GirlShown was cleared just before, so it can only be true again below if the event's
        // handler set it.
        DBManager.ServerRecordCreated.Raise();
        Assert.True(CampaignController.GirlShown);
    }

    /// <summary>
    /// The specials marker shows while the first infinite category has no record, that is 0. The
    /// inbox marker shows while the newest message number differs from the last one read, as with 8
    /// and 9.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 12, false, false)]
    [InlineData(8, 9, 0, true, true)]
    [InlineData(9, 9, 0, true, false)]
    public void Markers_hide_when_nothing_waits(int lastRead, int newest, int firstRecord, bool specialsShown, bool inboxShown)
    {
        using var lobby = Home(d => { d.lastInboxID = lastRead; d.infiniteCategories[0] = firstRecord; });
        // Set after the home screen has opened, so the checks use a controller created afterwards
        // and then a fresh visit to the scene.
        SaveDataUpdater.LastInboxID = newest;
        var specials = new GameObject("Specials");
        var inbox = new GameObject("Inbox");
        var controller = new GameObject("Markers").AddComponent<CampaignController>();
        controller._warningSpecials = specials;
        controller._warningInbox = inbox;
        lobby.Host.Step();
        Assert.Equal((specialsShown, inboxShown), (specials.activeSelf, inbox.activeSelf));

        // The home screen's own dots on the lobby's side buttons follow the same rules, visit after visit.
        lobby.Open(SceneNames.Heroes).Open(SceneNames.Campaign);
        Assert.Equal((specialsShown, inboxShown),
            (Shown(lobby, "Menu/Bar/RightSide/Special/Warning"), Shown(lobby, "Menu/Bar/RightSide/Inbox/Warning")));
    }

    /// <summary>
    /// While the introduction is open, the community invite must stay hidden and the battle button
    /// wears the dark panel sprite.
    /// </summary>
    [Fact]
    public void An_unseen_introduction_greys_the_battle_button_and_opens()
    {
        using var lobby = new LobbyHost(record: d => d.campaignInfo = false);
        lobby.Data.campaignInfo = false;
        lobby.Open(SceneNames.Campaign);
        Assert.True(Shown(lobby, "Info/Holder"));
        Assert.False(Shown(lobby, "Canvas/Centre/CommunityInvite"));
        var battle = lobby.Host.Get<Image>("Menu/Bar/BattleButton");
        Assert.Same(Resources.Load<Sprite>(Scenes.Theme.PanelDark), battle.sprite);
    }

    /// <summary>Everything a base shows on the screen: its icon, and its boss banner and current caption when they show.</summary>
    private static IEnumerable<(int stage, string part, RectF rect)> MapMarks(LobbyHost lobby)
    {
        for (var i = 0; i <= 20; i++)
        {
            var b = Base(lobby, i);
            if (!b.gameObject.activeInHierarchy) continue;
            yield return (i, "icon", ((RectTransform)b._baseIcon!.transform).GetTargetRect());
            if (b._bossBanner is { activeInHierarchy: true } banner) yield return (i, "banner", ((RectTransform)banner.transform).GetTargetRect());
            // Measures the label's parent, the plate behind the text, since that is the area that
            // could cover a neighbour.
            if (b._battleinfo!.activeInHierarchy) yield return (i, "caption", ((RectTransform)b._levelText!.transform.parent!).GetTargetRect());
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 8)]
    [InlineData(1, 11)]
    [InlineData(2, 15)]
    [InlineData(4, 17)]
    [InlineData(3, 20)]
    public void No_mark_of_one_base_covers_another_base(int world, int stage)
    {
        using var lobby = Home(d => { d.currentWorld = world; d.currentStage = stage; d.campaignInfo = true; d.pimboCommunity = true; });
        lobby.Host.Step(2);
        var marks = MapMarks(lobby).ToList();
        // Without this, the loop below would also pass if the caption were missing from the list.
        Assert.Contains(marks, m => m.part == "caption" && m.stage == stage);
        foreach (var a in marks)
            foreach (var b in marks)
            {
                // Takes each pair of bases once and skips marks of the same base, which may
                // overlap. Edges that merely touch give a width or height of 0 and pass.
                if (a.stage >= b.stage) continue;
                var overlap = RectF.Intersect(a.rect, b.rect);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{a.part} of stage {a.stage} covers {b.part} of stage {b.stage}");
            }
    }

    [Fact]
    public void Tapping_a_base()
    {
        // Both flags are set so that neither the introduction nor the community invite lies over
        // the map when it is clicked.
        using var lobby = Home(d => { d.currentWorld = 0; d.currentStage = 4; d.campaignInfo = true; d.pimboCommunity = true; });
        lobby.Host.Click($"{Map}/Base2/Icon");
        lobby.Host.Click($"{Map}/Base9/Icon");
        // The advice for a cleared base names the tapped stage, 2. The advice for a locked one
        // names the current stage, 4, and not the tapped 9.
        Assert.Equal(new[]
        {
            string.Format(CampaignLevelBase.ClearedAdvice, 2),
            string.Format(CampaignLevelBase.LockedAdvice, 4),
        }, lobby.Advice);
        Assert.Equal(SceneNames.Campaign, lobby.Scene);

        // The current stage's base does what the battle button does.
        lobby.Host.Click($"{Map}/Base4/Icon");
        lobby.Host.StepSeconds(2);
        Assert.Equal(SceneNames.BattleSelector, lobby.Scene);
    }

    [Fact]
    public void Sector_button_says_coming_soon()
    {
        using var lobby = Home(_ => { });
        new GameObject("Sectors").AddComponent<SectorManager>().OnButton();
        Assert.Equal(new[] { SectorManager.ComingSoon }, lobby.Advice);
    }
}

public sealed class CampaignFigureTests
{
    private static List<Character> Roster(params int[] definitions) => definitions.Select(i => new Character(i)).ToList();

    /// <summary>
    /// Each case holds the roster's definitions, the stored party as indexes into that roster, and
    /// the definitions expected in the places. Party 2, 0, 3 on roster 3, 5, 7, 9 gives 7, 3, 9.
    /// With no party, or with fewer than three heroes, the last heroes are taken from the end
    /// backwards: 9, 7, 5. A place that stays empty is -1.
    /// </summary>
    public static TheoryData<int[], int[]?, int[]> Cases => new()
    {
        { new[] { 3, 5, 7, 9 }, new[] { 2, 0, 3 }, new[] { 7, 3, 9 } },
        { new[] { 3, 5, 7, 9 }, null, new[] { 9, 7, 5 } },
        // Two heroes: the stored party is not used.
        { new[] { 3, 5 }, new[] { 1, 0, 0 }, new[] { 5, 3 } },
        { new[] { 4 }, null, new[] { 4 } },
        { Array.Empty<int>(), null, Array.Empty<int>() },
        // A stored index past the roster leaves its place empty.
        { new[] { 3, 5, 7 }, new[] { 0, 8, -1 }, new[] { 3, -1, -1 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Squad_figures(int[] roster, int[]? party, int[] expected) =>
        Assert.Equal(expected, CampaignCharacters.Figures(Roster(roster), party));

    [Fact]
    public void The_scene_places_the_stored_party()
    {
        // The preferences hold roster indexes, so 3, 0, 1 on heroes 1, 2, 3, 4 must show figures
        // 4, 1, 2. They are written before the scene opens, as the squad is placed at that point.
        using var lobby = new LobbyHost(record: d => d.characters.AddRange(Roster(1, 2, 3, 4)));
        PlayerPrefs.SetInt("BattleCharID_0", 3);
        PlayerPrefs.SetInt("BattleCharID_1", 0);
        PlayerPrefs.SetInt("BattleCharID_2", 1);
        lobby.Open(SceneNames.Campaign);
        var sprites = Enumerable.Range(0, 3).Select(i => lobby.Host.Get<Image>($"Canvas/Centre/Squad/Spawn{i}/Chibi{i}").sprite).ToArray();
        Assert.Equal(new[] { 4, 1, 2 }.Select(i => Resources.Load<Sprite>(CampaignCharacters.FigurePath + i)), sprites);
    }

    [Fact]
    public void The_decorative_enemy_walks_fights_dies_and_starts_over()
    {
        using var lobby = new LobbyHost();
        lobby.Host.LoadScene(SceneNames.Campaign);
        lobby.Host.Step();
        var enemy = lobby.Host.Get<CampaignEnemy>("Canvas/Centre/Squad/Enemy");
        // A straight curve makes position proportional to time, so the halfway point can be
        // checked. The walk is started again afterwards so that it runs on this curve from its
        // beginning.
        enemy._animationCurve = AnimationCurve.Linear(0, 0, 1, 1);
        enemy.MoveToTargetPoint();
        var start = enemy._startPoint!.localPosition;
        var target = enemy._targetPoint!.localPosition;
        var states = new List<string>();
        void Note()
        {
            // Notes a state only when it differs from the last one, so the list holds the order of
            // states and not one entry per frame. First throws if the animator is in none of the
            // three.
            var s = new[] { CampaignEnemy.MoveState, CampaignEnemy.FightState, CampaignEnemy.DeathState }
                .First(n => enemy._characterAnimator!.GetCurrentAnimatorStateInfo(0).IsName(n));
            if (states.Count == 0 || states[^1] != s) states.Add(s);
        }
        lobby.StepSeconds(2f);
        Assert.InRange(enemy.transform.localPosition.X, (start.X + target.X) / 2 - 10, (start.X + target.X) / 2 + 10);
        // Nine more seconds cover the rest of the walk, the fight, the death and the start of the
        // next walk, which is why the move state appears twice.
        for (var t = 0f; t < 9f; t += lobby.Host.FrameDelta)
        {
            lobby.Host.Step();
            Note();
        }
        Assert.Equal(new[] { CampaignEnemy.MoveState, CampaignEnemy.FightState, CampaignEnemy.DeathState, CampaignEnemy.MoveState }, states);
        // Half the way at 2 s means a walk of 4 s; at 9 s the fraction is held at 1.
        Assert.Equal(0.5f, enemy.Fraction(2f), 3);
        Assert.Equal(1f, enemy.Fraction(9f), 3);
    }
}

public sealed class LobbyEffectTests
{
    /// <summary>
    /// The scripted random would yield 0.77, so a different result proves that the hue came from
    /// the table.
    /// </summary>
    [Theory]
    [InlineData(0, 0.021f)]
    [InlineData(1, 0.6f)]
    [InlineData(4, 0.2f)]
    [InlineData(6, 0.4f)]
    public void World_hue_from_the_table(int world, float hue) =>
        Assert.Equal(hue, BGHueChanger.HueFor(world, new ScriptedRandom(0.77)));

    /// <summary>
    /// Worlds outside the table, a negative one included, fall back to the random source and return
    /// its 0.77.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(-1)]
    public void Worlds_past_the_table_get_a_random_hue(int world) =>
        Assert.Equal(0.77f, BGHueChanger.HueFor(world, new ScriptedRandom(0.77)), 4);

    [Fact]
    public void The_home_screen_sky_takes_the_world_hue()
    {
        using var lobby = new LobbyHost(record: d => d.currentWorld = 3).Open(SceneNames.Campaign);
        var image = lobby.Host.Get<Image>("Backdrop/Image");
        Assert.Equal(0.5f, image.material!.GetFloat(BGHueChanger.HueProperty));
        // The material must also be tinted, not only given its hue value.
        Assert.NotEqual(Color.white, image.material.color);
    }
}
