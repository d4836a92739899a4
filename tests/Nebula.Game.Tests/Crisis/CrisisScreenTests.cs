/*
 * Runs the crisis selection scene against a CrisisHost that scripts the server's replies and time,
 * then checks what the screen shows and what it saves. OpenSelector brings up the scene; Manager
 * covers the boss, countdown and ranking, and Team covers the frames, energy, rests and the start
 * of a battle. Heroes are named by their position in the saved list, frames by index with -1 for
 * empty. Unless a test sets another time the server clock starts at 13:00 on 24 December 2026, and
 * the rest times are chosen around it. The host collects advice messages and loaded scenes, which
 * is how refusals and battle starts are seen.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Crisis;

/// <summary>The crisis screen with a scripted server: the boss and its state, the ranking, the team, rests and refusals.</summary>
public sealed class CrisisScreenTests
{
    private static string Text(CrisisHost h, string path) => h.Host.Find(path, includeInactive: true).GetComponent<Nebula.Engine.UI.Text>()!.text;

    [Fact]
    public void The_boss_from_the_server_with_its_state_countdown_and_ranking()
    {
        using var h = new CrisisHost().OpenSelector();
        var m = h.Manager;
        Assert.Equal((12, 1, 5000, 10000), (CrisisSelectorManager.Boss.primaryID, CrisisSelectorManager.Boss.bossIndex, CrisisSelectorManager.Boss.currentHP, CrisisSelectorManager.Boss.totalHP));
        // The bar is current over total: 5000 / 10000.
        Assert.Equal(0.5f, m._hpBar!.fillAmount);
        Assert.Equal("5.000", m._hpText!.text);
        Assert.Same(Resources.Load<Sprite>("Sprites/ElementIcons/3"), m._bossElement!.sprite); // boss 1 is of Order
        Assert.Equal(Color.white, m._bossImage!.color);
        // 13:00 within the 12..15 window: active, two hours left, counting down.
        Assert.True(m.Available);
        Assert.Equal(CrisisSelectorManager.ActiveState, m._bossStateText!.text);
        Assert.Equal(CrisisClock.ActiveDuring, m._remainingTimeTitle!.text);
        h.Host.StepSeconds(1.5f);
        // Fractions of a second are cut off: two hours less 1.5 seconds leaves 7198.5, shown as
        // 1:59:58.
        Assert.Equal("1:59:58", m._remainingTimeText!.text);
        Assert.Equal(("Ana", "Bo", "Cy"), (m._rankNames[0]!.text, m._rankNames[1]!.text, m._rankNames[2]!.text));
        Assert.Equal(("900", "-", "0", "Nova"), (m._rankScores[0]!.text, m._playerRank!.text, m._playerScore!.text, m._playerName!.text));
        Assert.False(h.Host.Find("Loading/Holder", includeInactive: true).activeSelf);
        Assert.Equal(5, h.Team._avaiableCharacters.Count);
    }

    /// <summary>
    /// Both replies fail to parse as a boss, so a broken answer ends in the same state as an honest
    /// "NONE".
    /// </summary>
    [Theory]
    [InlineData("NONE")]
    [InlineData("<html>gateway</html>")]
    public void No_crisis_when_the_server_has_none_or_answers_badly(string reply)
    {
        using var h = new CrisisHost { Crisis = reply }.OpenSelector();
        // Boss is set to a value with the NoCrisis id rather than to null, so its fields can still
        // be read.
        Assert.Equal(BossData.NoCrisis, CrisisSelectorManager.Boss.primaryID);
        Assert.False(h.Manager.Available);
        Assert.Equal(CrisisSelectorManager.NotAvailableState, h.Manager._bossStateText!.text);
        Assert.Equal(CrisisSelectorManager.NoCrisisCaption, h.Manager._captionText!.text);
        // Without a boss id there is no ranking to ask for, so no request may go out.
        Assert.Empty(h.Http.SentTo("/KVR/get_crisis_ranking.php"));
        // The heroes are listed all the same; a battle is refused with its reason.
        h.Team.AutoFill();
        // The team is filled first; with too few heroes another refusal could hide the one checked
        // here.
        h.Team.Battle();
        Assert.Contains(CrisisCharactersSelector.NotAvailableAdvice, h.Advice);
        Assert.DoesNotContain(SceneNames.BattleCrisis, h.Scenes);
    }

    /// <summary>
    /// The server time lies inside the window, so it is the 0 hit points alone that close the
    /// crisis.
    /// </summary>
    [Fact]
    public void A_defeated_boss_shows_no_countdown_and_refuses_the_battle()
    {
        using var h = new CrisisHost { Crisis = "12,1,0,10000" }.OpenSelector();
        Assert.Equal(CrisisSelectorManager.DefeatedState, h.Manager._bossStateText!.text);
        Assert.Equal("", h.Manager._remainingTimeText!.text);
        h.Team.AutoFill();
        h.Team.Battle();
        Assert.Contains(CrisisCharactersSelector.NotAvailableAdvice, h.Advice);
    }

    [Fact]
    public void Outside_the_windows_the_countdown_leads_to_the_next_and_the_window_opens_on_screen()
    {
        // Ten seconds before the 19:00 window. After half a second 9.5 remain, which reads
        // 0:00:09.
        using var h = new CrisisHost { Time = "12/24/2026 18:59:50" }.OpenSelector();
        var m = h.Manager;
        Assert.False(m.Available);
        Assert.Equal(CrisisClock.NextRound, m._remainingTimeTitle!.text);
        h.Host.StepSeconds(0.5f);
        Assert.Equal("0:00:09", m._remainingTimeText!.text);
        // Ten seconds later the second window is open: a moment after the countdown ends the screen says so.
        Assert.True(h.Host.RunUntil(() => m.Available, 20));
        Assert.Equal(CrisisSelectorManager.ActiveState, m._bossStateText!.text);
        Assert.Equal(CrisisClock.ActiveDuring, m._remainingTimeTitle!.text);
    }

    [Fact]
    public void Frames_keys_energy_and_rests_of_a_battle()
    {
        using var h = new CrisisHost(new[] { (0, 12), (1, 12), (2, 12), (3, 12), (4, 12), (5, 12), (6, 12), (7, 12), (8, 12), (9, 12) }).OpenSelector();
        var t = h.Team;
        // Selecting puts a hero in the first empty frame: 4 goes to frame 0 and 7 to frame 1.
        t.SelectCharacter(4);
        t.SelectCharacter(7);
        // Two filled frames: no battle.
        Assert.False(t._battleButton!.interactable);
        // The team size is stored as heroes are picked, before any battle is started.
        Assert.Equal(2, PlayerPrefs.GetInt(GameController.CharactersToSpawnKey));
        // Called directly although the button is disabled: Battle has to check the team size
        // itself.
        t.Battle();
        Assert.Contains(CrisisCharactersSelector.TooFewAdvice, h.Advice);

        // Frames 4, empty, 7, 9, empty.
        t.Unselect(1);
        t.EndSelection(2, 7);
        t.EndSelection(3, 9);
        Assert.Equal(new[] { 4, -1, 7, 9, -1 }, t.Frames);
        // Energy is one per filled frame; the two empty ones cost nothing.
        Assert.Equal(3, t.EnergyCost);
        Assert.True(t._battleButton.interactable);
        // Left behind on purpose: Battle must clear the slots past the new team, or key 4 would
        // still name a hero who was not chosen.
        PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + 4, 1); // a key of an older team
        var energy = SaveDataController.GetTotalEnergy();
        t.Battle();
        // Slots are numbered without gaps, so the heroes in frames 0, 2 and 3 land in slots 0, 1
        // and 2.
        Assert.Equal((4, 7, 9), (PlayerPrefs.GetInt("BattleCharID_0"), PlayerPrefs.GetInt("BattleCharID_1"), PlayerPrefs.GetInt("BattleCharID_2")));
        Assert.False(PlayerPrefs.HasKey("BattleCharID_3") || PlayerPrefs.HasKey("BattleCharID_4"));
        Assert.Equal(3, PlayerPrefs.GetInt(GameController.CharactersToSpawnKey));
        // Energy is spent and the rests are saved when the battle starts, not when it ends.
        Assert.Equal(energy - 3, SaveDataController.GetTotalEnergy());
        var rests = SaveDataController.GetUsedCrisisChars();
        Assert.Equal(new[] { 4, 7, 9 }, rests.Select(r => r.creationIndex));
        // An hour of the server's time from now.
        Assert.All(rests, r => Assert.Equal(new DateTime(2026, 12, 24, 14, 0, 0), SaveDates.TryParseBinaryText(r.convertedDateTime)!.Value, TimeSpan.FromSeconds(1)));
        Assert.Contains(SceneNames.BattleCrisis, h.Scenes);
        // A second press while the battle opens does nothing.
        t.Battle();
        Assert.Single(h.Scenes, SceneNames.BattleCrisis);
    }

    [Fact]
    public void Not_enough_energy_refuses_and_spends_nothing()
    {
        // The automatic choice fills three frames at a cost of 3, one more than the 2 energy there
        // is.
        using var h = new CrisisHost(record: d => { d.energy = 2; d.extraEnergy = 0; }).OpenSelector();
        h.Team.AutoFill();
        h.Team.Battle();
        Assert.Contains(CrisisCharactersSelector.NoEnergyAdvice, h.Advice);
        Assert.Equal(2, SaveDataController.GetTotalEnergy());
        // The energy check has to come before anything is saved, or a refused battle would still
        // put the heroes to rest.
        Assert.Empty(SaveDataController.GetUsedCrisisChars());
    }

    /// <summary>
    /// A team holds one hero of a kind. Position 5 therefore replaces position 3 in frame 3 instead
    /// of taking the empty frame 0, and the cost stays at 1.
    /// </summary>
    [Fact]
    public void A_second_hero_of_a_kind_takes_the_first_ones_frame()
    {
        // Positions 3 and 5 are both of definition 3.
        using var h = new CrisisHost(new[] { (0, 12), (1, 12), (2, 12), (3, 12), (4, 12), (3, 20) }).OpenSelector();
        var t = h.Team;
        t.EndSelection(3, 3);
        t.SelectCharacter(5);
        Assert.Equal(new[] { -1, -1, -1, 5, -1 }, t.Frames);
        // The replaced hero returns to the list and the chosen one is hidden from it, so a hero is
        // never in both places.
        Assert.True(t._avaiableCharacters[3].gameObject.activeSelf);
        Assert.False(t._avaiableCharacters[5].gameObject.activeSelf);
        Assert.Equal(1, t.EnergyCost);
    }

    [Fact]
    public void The_automatic_team_takes_the_strongest_rested_heroes_of_distinct_kinds()
    {
        // 0: two copies of Kira, the stronger at position 5; 2 resting; 4 in a support frame.
        using var h = new CrisisHost(new[] { (0, 10), (1, 30), (2, 60), (3, 1), (4, 50), (0, 40) }, record: d =>
            d.crisisUsedChars.Add(new CrisisUsedCharacter(2, SaveDates.ToBinaryText(new DateTime(2026, 12, 24, 13, 30, 0))))).OpenSelector();
        var t = h.Team;
        t.EndSelection(4, 4);
        var points = SaveDataController.GetSaveData().characters.Select(c => t.GetCharPoints(new FullCharacter(c))).ToList();
        t.AutoFill();
        // The automatic choice fills the first three frames and leaves the support frames as the
        // player set them.
        var main = t.Frames.Take(3).ToList();
        Assert.Equal(4, t.Frames[4]);
        Assert.DoesNotContain(2, main);
        Assert.DoesNotContain(4, main);
        Assert.Equal(main.Distinct().Count(), main.Select(p => SaveDataController.GetSaveData().characters[p].characterIndexSO).Distinct().Count());
        // With 2 resting and 4 already placed, positions 0, 1, 3 and 5 remain. 0 and 5 are one
        // kind and 5 is stronger, which gives 5, 1, 3 from strongest to weakest.
        Assert.Equal(new[] { 5, 1, 3 }, main);
        Assert.True(points[5] > points[1] && points[1] > points[3]);
        // Three chosen heroes and the one in the support frame.
        Assert.Equal(4, t.EnergyCost);
    }

    [Fact]
    public void Too_few_rested_heroes_fill_what_they_can_and_say_so()
    {
        // Positions 0 and 1 are the same kind, so three heroes give two usable ones: 1, the
        // stronger of the pair, and 2.
        using var h = new CrisisHost(new[] { (0, 10), (0, 12), (1, 5) }).OpenSelector();
        h.Team.AutoFill();
        Assert.Equal(new[] { 1, 2, -1, -1, -1 }, h.Team.Frames);
        Assert.Contains(CrisisCharactersSelector.FewRestedAdvice, h.Advice);
    }

    /// <summary>
    /// Only the level differs between the rows, so the gap of 10 points is what a power of 30 adds
    /// from level 11 on; it does not count in full.
    /// </summary>
    [Theory]
    // Attack 100, 0.5 s between attacks, 1000 hit points, armour 20; the power counts from level 11.
    [InlineData(10, 30, 320)]
    [InlineData(11, 30, 330)]
    public void Points_of_the_automatic_choice(int level, int power, int points) =>
        Assert.Equal(points, CrisisCharactersSelector.Points(100, 0.5f, 1000, 20, level, power));

    [Fact]
    public void A_resting_hero_counts_down_frees_for_100_gems_and_is_refused_with_99()
    {
        // Forty minutes after the server's 13:00, so one second later the badge reads 39:59.
        var ends = new DateTime(2026, 12, 24, 13, 40, 0);
        using var h = new CrisisHost(record: d =>
        {
            d.gems = 99;
            d.crisisUsedChars.Add(new CrisisUsedCharacter(1, SaveDates.ToBinaryText(ends)));
            // Over by the time the screen opens: removed while the list is filled.
            d.crisisUsedChars.Add(new CrisisUsedCharacter(3, SaveDates.ToBinaryText(new DateTime(2026, 12, 24, 12, 10, 0))));
        }).OpenSelector();
        var t = h.Team;
        // Just the rest still running is left; the one that ended at 12:10 is gone from the save,
        // not merely hidden.
        Assert.Equal(new[] { 1 }, SaveDataController.GetUsedCrisisChars().Select(r => r.creationIndex));
        var badge = t._avaiableCharacters[1].underCDInstance!.GetComponent<UndercdInstance>()!;
        Assert.True(badge.gameObject.activeSelf);
        Assert.False(t._avaiableCharacters[3].underCDInstance!.activeSelf);
        h.Host.StepSeconds(1f);
        Assert.Equal("<mspace=0.6em>39:59</mspace>", badge._remainingText!.text);

        // A tap on the resting hero offers to free them; 99 gems are not enough.
        t.SelectCharacter(1);
        Assert.True(t._removeCdDialog!.activeSelf);
        Assert.Equal(new[] { -1, -1, -1, -1, -1 }, t.Frames);
        t.ConfirmUnlock();
        Assert.Contains(CrisisCharactersSelector.NoGemsAdvice, h.Advice);
        // A refusal takes no gems and leaves the rest in place.
        Assert.Equal((99, true), (SaveDataController.GetSaveData().gems, SaveDataController.IsCrisisCharUnderCD(1)));

        SaveDataController.GetSaveData().gems = 150;
        // The dialog still refers to hero 1 after the refusal, so confirming again needs no new
        // tap: 150 - 100 leaves 50.
        t.ConfirmUnlock();
        Assert.Equal((50, false), (SaveDataController.GetSaveData().gems, SaveDataController.IsCrisisCharUnderCD(1)));
        Assert.False(badge.gameObject.activeSelf);
        Assert.False(t._removeCdDialog.activeSelf);
        t.SelectCharacter(1);
        Assert.Equal(1, t.Frames[0]);
    }

    [Fact]
    public void A_rest_ending_on_screen_frees_the_hero()
    {
        // The rest ends three seconds after the clock's start; the six-second limit below leaves
        // room for the screen's next update.
        using var h = new CrisisHost(record: d =>
            d.crisisUsedChars.Add(new CrisisUsedCharacter(0, SaveDates.ToBinaryText(new DateTime(2026, 12, 24, 13, 0, 3))))).OpenSelector();
        var badge = h.Team._avaiableCharacters[0].underCDInstance!;
        Assert.True(badge.activeSelf);
        Assert.True(h.Host.RunUntil(() => !badge.activeSelf, 6));
        // The badge going away has to match the save, or a hero who looks free would still be
        // refused.
        Assert.False(SaveDataController.IsCrisisCharUnderCD(0));
    }

    [Fact]
    public void The_full_ranking_loads_once_and_lights_the_players_row()
    {
        using var h = new CrisisHost { FullRanking = "Ana,900?Nova,500?Cy,100" }.OpenSelector();
        h.Manager.OpenFullRanking();
        var full = h.Manager._fullRanking!;
        Assert.True(h.Host.RunUntil(() => full.Loaded, 5));
        Assert.Equal(3, full._rankingInstances.Count);
        // Rows are in ranking order, so index 1 is place 2; the row is lit because its name is the
        // player's.
        var own = full._rankingInstances[1];
        Assert.Equal(("2", "Nova", "500"), (own._positionText!.text, own._nameText!.text, own._pointsText!.text));
        Assert.Equal(RankingPositionInstance.OwnRow, own.transform.GetChild(0).GetComponent<Nebula.Engine.UI.Image>()!.color);
        full.Close();
        // Reopening must reuse the rows already loaded, so the count of requests stays at one.
        h.Manager.OpenFullRanking();
        h.Host.Step(5);
        Assert.Single(h.Http.SentTo("/KVR/get_full_crisis_ranking.php"));
    }

    [Fact]
    public void The_energy_button_opens_the_shops_energy_panel_and_leads_back_here()
    {
        using var h = new CrisisHost().OpenSelector();
        var scenes = new List<string>();
        // Listening to the event records the scene change asked for.
        GameFlowEvents.LoadSceneInstantly.AddListener(scenes.Add);
        h.Manager.GoRechargeEnergy();
        Assert.Equal(new[] { SceneNames.Shop }, scenes);
        // The target panel travels to the shop through PlayerPrefs, and the way back through the
        // static ReturnScene; both must be set for the round trip.
        Assert.Equal(5, PlayerPrefs.GetInt(Nebula.Game.Shell.Lobby.MenuController.TargetShopPanelKey));
        Assert.Equal(SceneNames.CrisisSelector, Nebula.Game.Shell.Lobby.BackButtonManager.ReturnScene);
    }
}
