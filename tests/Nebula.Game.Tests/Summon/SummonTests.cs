/*
 * Checks the summon screen from the odds of a roll to the coins, heroes, counters and reveal that
 * follow a summon. Tests shape the save record first, open the scene over it, then click or call
 * InvocationController and compare the record with the screen. A seeded source serves for shares
 * over many draws, while a ScriptedRandom feeds exact values that must be queued in the order in
 * which the roll takes them. Closing a reveal loads a scene anew, so a controller fetched earlier
 * is stale afterwards. A second class saves pictures of both reveals.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Summon;

public sealed class SummonTests
{
    private const string Screen = "Canvas/Centre/InvocationController";
    private const string Single = Screen + "/Buttons/SingleButton";

    /// <summary>Opens the summon screen over a record made for the case.</summary>
    private static SummonHost Open(Action<SaveData>? record = null, IRandomSource? random = null) =>
        new SummonHost(random, record).Open(SceneNames.Summon);

    /// <summary>
    /// Looks the controller up afresh on each call, which matters after a reveal is closed, because
    /// the reloaded scene has a new one.
    /// </summary>
    private static InvocationController Controller(SummonHost lobby) => lobby.Host.Get<InvocationController>(Screen);

    /// <summary>
    /// Replaces the roster with one hero per listed definition; repeated numbers give several
    /// copies.
    /// </summary>
    private static void Roster(SaveData d, params int[] definitions)
    {
        d.characters.Clear();
        foreach (var i in definitions) d.characters.Add(new Character(i));
    }

    /// <summary>
    /// Fills the roster with copies of one definition. Three are enough to get past the tutorial,
    /// which an empty roster would start, and 30 fill the starting capacity.
    /// </summary>
    private static void Heroes(SaveData d, int count, int definition = 0)
    {
        d.characters.Clear();
        for (var i = 0; i < count; i++) d.characters.Add(new Character(definition));
    }

    /// <summary>
    /// An available week girl takes 10 % of the rolls directly, and the other 90 % split 5 to 95:
    /// 0.9 × 0.05 = 0.045 rare and 0.9 × 0.95 = 0.855 common. With no week girl the split applies
    /// to the whole.
    /// </summary>
    [Theory]
    // weekGirl, expected share returned directly as her, from the rare pool, from the common pool
    [InlineData(3, 0.1, 0.045, 0.855)]
    [InlineData(-1, 0.0, 0.05, 0.95)]
    public void Normal_roll_shares_over_many_seeded_draws(int weekGirl, double direct, double rare, double common)
    {
        using var lobby = Open(d => { d.weekGirl = weekGirl; Heroes(d, 3); }, new SeededRandom(1234));
        var ic = Controller(lobby);
        // Definition 3 can come out directly or from the rare pool, and the number alone does not
        // tell which. The rarity label appears only for the pool, so it is hidden before each draw
        // and read after it.
        var label = ic._epicInfo!;
        // With 40,000 draws a share of 0.1 strays by about 0.0015 as a rule, so the margin of
        // 0.006 is wide, and the fixed seed makes the outcome the same on every run.
        const int n = 40000;
        int directs = 0, rares = 0, commons = 0;
        var perCommon = new int[3];
        for (var i = 0; i < n; i++)
        {
            label.SetActive(false);
            var d = ic.GetNormalInvocationIndex();
            if (label.activeSelf) { rares++; Assert.Equal(3, d); }
            else if (d == 3) directs++;
            else { commons++; perCommon[d]++; }
        }
        Assert.InRange(directs / (double)n, direct - 0.006, direct + 0.006);
        Assert.InRange(rares / (double)n, rare - 0.005, rare + 0.005);
        Assert.InRange(commons / (double)n, common - 0.008, common + 0.008);
        // The common pool (0, 1, 2) is drawn evenly.
        Assert.All(perCommon, c => Assert.InRange(c / (double)commons, 1 / 3.0 - 0.015, 1 / 3.0 + 0.015));
    }

    [Fact]
    public void A_set_but_locked_week_girl_never_comes_out_and_shows_the_marker()
    {
        // Definition 17 is still locked in this record. A roll may give 0 to 2 from the common
        // pool or 3 from the rare one, so a 17 would fall outside the range.
        using var lobby = Open(d => { d.weekGirl = 17; Heroes(d, 3); }, new SeededRandom(5));
        var ic = Controller(lobby);
        Assert.True(ic._notAvailableGirl!.activeSelf);
        for (var i = 0; i < 5000; i++) Assert.InRange(ic.GetNormalInvocationIndex(), 0, 3);
    }

    /// <summary>
    /// Covers the two reasons for hiding the marker: -1 means that no week girl is set, and
    /// definition 2 is one the player can already summon.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    public void Without_a_locked_week_girl_the_marker_stays_hidden(int weekGirl, bool shown)
    {
        using var lobby = Open(d => { d.weekGirl = weekGirl; Heroes(d, 3); });
        Assert.Equal(shown, Controller(lobby)._notAvailableGirl!.activeSelf);
    }

    /// <summary>
    /// The pick is scaled by the pool's size: 0.1 × 3 = 0.3 gives entry 0, 0.5 × 3 = 1.5 entry 1
    /// and 0.9 × 3 = 2.7 entry 2. Definition 19 is the case that differs, labelled "VIP" by the
    /// normal roll and "Epic" by the epic one.
    /// </summary>
    [Theory]
    // rare pool [3, 17, 19]: the pick value selects its entry
    [InlineData(false, 0.1, 3, "Epic")]
    [InlineData(false, 0.5, 17, "VIP")]
    [InlineData(false, 0.9, 19, "VIP")]
    [InlineData(true, 0.1, 3, "Epic")]
    [InlineData(true, 0.5, 17, "VIP")]
    [InlineData(true, 0.9, 19, "Epic")]
    public void Rarity_labels_differ_between_the_normal_and_the_epic_roll(bool epicRoll, double pick, int expected, string label)
    {
        var random = new ScriptedRandom();
        using var lobby = Open(d =>
        {
            d.weekGirl = -1;
            // Unlocking these two widens the rare pool, which otherwise holds only definition 3.
            d.unlockedCharacters[17] = d.unlockedCharacters[19] = true;
            Heroes(d, 3);
        }, random);
        var ic = Controller(lobby);
        int d;
        if (epicRoll)
        {
            // The epic roll needs only the pick, because it goes straight to the rare pool.
            random.Enqueue(pick);
            d = ic.GetEpicInvocationIndex();
        }
        else
        {
            // The normal roll first draws which pool to use: 0.97 lies in the top 5 %, so the
            // second value picks from the rare pool.
            random.Enqueue(0.97, pick);
            d = ic.GetNormalInvocationIndex();
        }
        Assert.Equal(expected, d);
        Assert.True(ic._epicInfo!.activeSelf);
        Assert.True(ic._extraBloom!.activeSelf);
        Assert.Equal(label, ic._epicInfo.transform.GetChild(0).GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_new_player_gets_definitions_0_1_2_and_the_third_close_goes_to_the_campaign()
    {
        // The week girl is available, yet the first three summons must still be 0, 1 and 2 in that
        // order, so the tutorial does not depend on the roll.
        using var lobby = Open(d => d.weekGirl = 3, new SeededRandom(9));
        var ic = Controller(lobby);
        Assert.False(lobby.Host.Find(Screen + "/Buttons/TenButton", includeInactive: true).activeSelf);
        Assert.False(lobby.Host.Find(Screen + "/Buttons/EpicButton", includeInactive: true).activeSelf);
        Assert.False(ic._invocablePanel!.activeSelf);
        Assert.False(lobby.Menu.transform.GetChild(0).gameObject.activeSelf); // the bar is hidden
        Assert.NotNull(lobby.Host.TryFind(Single + "/FreeTag"));
        Assert.Equal("<size=80%>x</size>3", ic._freeInvocations!.text);
        Assert.True(lobby.Host.Get<PulseScale>(Single).enabled); // the single summon's price draws the eye

        for (var expected = 0; expected < 3; expected++)
        {
            // Each of the first two closes must lead back to this screen, so every pass begins
            // with a new controller.
            Assert.Equal(SceneNames.Summon, lobby.Scene);
            ic = Controller(lobby);
            lobby.Host.Click(Single);
            Assert.Equal(expected + 1, lobby.Data.characters.Count);
            Assert.Equal(expected, lobby.Data.characters[^1].characterIndexSO);
            Assert.True(ic.characterPanel!.activeSelf);
            Assert.Equal(Definitions.Character(expected)!.charName, ic.characterNameTx!.text);
            Assert.True(ic.unlockedIcon!.activeSelf);
            Assert.Equal(3, ic.stars.Count(s => s.activeSelf));
            // The flag that sends the player on is set by the third summon only; the first two
            // leave it off.
            Assert.Equal(expected == 2, ic._goToCity);
            lobby.Host.Click("Reveal/CharacterPanel/Info/CloseButton");
            // The old controller is kept for comparison: without it the wait could end at once on
            // the screen that is about to go away.
            var old = ic;
            if (expected < 2) Assert.True(lobby.RunUntil(() => lobby.Host.TryFind(Screen)?.GetComponent<InvocationController>() is { } c && c != old));
            else Assert.True(lobby.RunUntil(() => lobby.Scene == SceneNames.Campaign));
            lobby.StepSeconds(1f);
        }
        // The record began with three coins and the tutorial's summons cost one each, with one
        // direct save apiece.
        Assert.Equal(0, lobby.Data.summonCoin);
        Assert.Equal(3, lobby.DirectSaves);
        Assert.Equal(3, lobby.Data.a_totalSummonedChars);
    }

    [Fact]
    public void After_the_tutorial_the_screen_shows_the_list_the_week_girl_and_every_button()
    {
        using var lobby = Open(d => { d.weekGirl = 3; Heroes(d, 3); });
        var ic = Controller(lobby);
        Assert.True(ic._invocablePanel!.activeSelf);
        Assert.True(ic._wGPanel!.activeSelf);
        Assert.True(lobby.Menu.transform.GetChild(0).gameObject.activeSelf);
        Assert.Null(lobby.Host.TryFind(Single + "/FreeTag"));
        // Four heroes can be summoned here: 0, 1 and 2 from the common pool and 3 from the rare
        // one.
        Assert.Equal("Summonable Characters 4/21", ic._summonableText!.text);
        Assert.Equal("3/30", lobby.Host.ReadText(Screen + "/Roster/Amount"));
        // Locked heroes are silhouettes in their rarity's row; the default figure made way for the week girl.
        // A locked hero's square portrait would tint to a black tile: the silhouette is drawn from its cutout.
        var locked = ic._characters[17].transform.GetChild(1).GetComponent<Image>()!;
        Assert.Equal(Color.black, locked.color);
        Assert.Same(Resources.Load<Sprite>(InvocationController.CutoutPrefix + "17"), locked.sprite);
        var known = ic._characters[3].transform.GetChild(1).GetComponent<Image>()!;
        Assert.Equal(Color.white, known.color);
        Assert.Same(Resources.Load<Sprite>("Portraits/3"), known.sprite);
        Assert.Same(ic._charHolders[(int)CharacterSO.Rarity.Vip], ic._characters[19].transform.parent);
        Assert.Same(ic._charHolders[(int)CharacterSO.Rarity.Rare], ic._characters[0].transform.parent);
        // The week girl's figure is the last child of the spawn point, and a horizontal scale of
        // -1 mirrors it.
        Assert.Equal("Figure3", ic._charSpawn!.GetChild(ic._charSpawn.childCount - 1).name);
        Assert.Equal(-1, ic._charSpawn.GetChild(ic._charSpawn.childCount - 1).localScale.X);
    }

    /// <summary>
    /// Ten coins with nine free slots fail for lack of room, eight coins with ten slots for lack of
    /// coins. In the epic case the five ordinary coins do not help, because that summon is paid
    /// with epic coins.
    /// </summary>
    [Theory]
    // coins, free slots, summon, what opens
    [InlineData(10, 9, "ten", "MoreHeroesPanel")]
    [InlineData(10, 0, "single", "MoreHeroesPanel")]
    [InlineData(8, 10, "ten", "MoreSummonsPanel")]
    [InlineData(0, 5, "single", "MoreSummonsPanel")]
    [InlineData(5, 5, "epic", "MoreSummonsPanel")]
    public void Refused_summons_spend_nothing(int coins, int freeSlots, string summon, string panel)
    {
        using var lobby = Open(d => { d.summonCoin = coins; Heroes(d, 30 - freeSlots); });
        var ic = Controller(lobby);
        // Comparing the whole record as text catches a change in any saved field, not just in
        // coins and roster.
        var before = SaveFile.ToJson(lobby.Data);
        switch (summon)
        {
            case "single": ic.InvokeCharacter(); break;
            case "ten": ic.Invoke10Characters(); break;
            default: ic.EpicInvokeCharacter(); break;
        }
        Assert.Equal(before, SaveFile.ToJson(lobby.Data));
        Assert.True(lobby.Host.Find("Menu/Dialogs/" + panel).activeSelf);
        // The confirming sound goes with the offer of more slots and must not be heard with the
        // offer of more summons.
        Assert.Equal(panel == "MoreHeroesPanel", lobby.UiSounds.Contains("UI_Ok"));
        Assert.False(ic.characterPanel!.activeSelf);
        Assert.Equal(0, lobby.DirectSaves);
    }

    /// <summary>
    /// Nine coins do pay for a ten summon, yet its caption stays red until there are ten.
    /// </summary>
    [Theory]
    // coins → ten caption red, single caption red
    [InlineData(0, true, true)]
    [InlineData(9, true, false)]
    [InlineData(10, false, false)]
    public void Price_captions_turn_red_when_the_coins_fall_short(int coins, bool tenRed, bool singleRed)
    {
        // One epic coin is given so that the epic caption has no reason to turn red, whatever the
        // ordinary coins are.
        using var lobby = Open(d => { d.summonCoin = coins; d.epicSummonCoins = 1; Heroes(d, 3); });
        var ic = Controller(lobby);
        Assert.Equal(tenRed, ic._tenAmountText!.color == InvocationController.PriceRed);
        Assert.Equal(singleRed, ic._simpleAmountText!.color == InvocationController.PriceRed);
        Assert.NotEqual(InvocationController.PriceRed, ic._epicAmountText!.color);
    }

    [Fact]
    public void Nine_coins_pay_for_the_ten_summon_and_its_cards_play_through()
    {
        var random = new ScriptedRandom();
        // The roster holds only copies of definition 3, so whatever the common pool gives is new
        // to the player and the markers count this summon's copies alone.
        using var lobby = Open(d => { d.summonCoin = 9; d.weekGirl = -1; Roster(d, 3, 3, 3); }, random);
        var ic = Controller(lobby);
        Assert.Equal(InvocationController.PriceRed, ic._tenAmountText!.color);
        // Ten common rolls: 0, 0, 1, then 2 seven times (0.1 / 0.5 / 0.9 pick from [0, 1, 2]).
        var picks = new[] { 0.1, 0.1, 0.5, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9 };
        // Each roll takes two values: 0.5 falls in the common share, and the pick then chooses
        // within that pool.
        foreach (var p in picks) random.Enqueue(0.5, p);
        lobby.Host.Click(Screen + "/Buttons/TenButton");
        // The price is nine coins, not ten, and the roster grows from 3 to 13.
        Assert.Equal(0, lobby.Data.summonCoin);
        Assert.Equal(13, lobby.Data.characters.Count);
        Assert.Equal(new[] { 0, 0, 1, 2, 2, 2, 2, 2, 2, 2 }, lobby.Data.characters.Skip(3).Select(c => c.characterIndexSO));
        Assert.Equal(1, lobby.DirectSaves);
        Assert.Equal(10, lobby.Data.a_totalSummonedChars);

        var sc = ic._summonController!;
        Assert.True(sc.gameObject.activeInHierarchy);
        Assert.Equal("1/10", sc._amountText!.text);
        // Gives an empty text when the marker is hidden, so a card without one would show up in
        // the list as a mismatch.
        string Marker() => sc._unlocked!.activeSelf ? sc._unlocked.GetComponentInChildren<Nebula.Engine.UI.Text>()!.text : "";
        Assert.True(lobby.Host.Find("TenReveal/Summon10/Intro").activeSelf);
        lobby.Host.Click("TenReveal/Summon10/Intro/SkipIntroButton");
        // Skipping the intro moves the timeline to a fixed point; the margin allows for the frames
        // that the click itself takes.
        Assert.InRange(sc._director!.time, SummonController.IntroSkipTime, SummonController.IntroSkipTime + 0.1);
        Assert.False(lobby.Host.Find("TenReveal/Summon10/Intro", includeInactive: true).activeSelf);

        // The first card is already showing, so its marker is read before the loop adds the other
        // nine. The heroes joined the roster before the cards play, so even the first copy of
        // definition 0 reads "2 OWNED".
        var shown = new List<string> { Marker() };
        for (var card = 1; card < 10; card++)
        {
            // Next is ignored while a card slides in, and half a second is enough for it to come
            // to rest.
            lobby.StepSeconds(0.5f);
            sc.Next();
            Assert.Equal(card, sc._currentCard);
            shown.Add(Marker());
        }
        // Two copies of definition 0 came in this summon, one of definition 1, seven of definition 2.
        Assert.Equal(new[] { "COPY: 2 OWNED", "COPY: 2 OWNED", "NEW HERO!" }.Concat(Enumerable.Repeat("COPY: 7 OWNED", 7)), shown);
        Assert.Equal("10/10", sc._amountText.text);
        Assert.True(sc._closeButton!.activeSelf);
        Assert.False(sc._nextButton!.activeSelf);
        Assert.False(sc._skipButton!.activeSelf);
        lobby.Host.Click("TenReveal/Summon10/CloseButton");
        Assert.True(lobby.RunUntil(() => lobby.Host.TryFind(Screen) is { } s && s.GetComponent<InvocationController>() != ic));
        Assert.Equal(SceneNames.Summon, lobby.Scene);
    }

    [Fact]
    public void Next_waits_for_the_card_animation_and_skip_jumps_to_the_last_card()
    {
        using var lobby = Open(d => { d.summonCoin = 20; Heroes(d, 3); });
        var ic = Controller(lobby);
        ic.Invoke10Characters();
        lobby.Host.Step();
        var sc = ic._summonController!;
        // The intro has to be out of the way before Next can turn a card.
        sc.OnSkip();
        lobby.StepSeconds(0.5f);
        sc.Next();
        Assert.Equal(1, sc._currentCard);
        sc.Next(); // the card is still sliding in
        Assert.Equal(1, sc._currentCard);
        sc.Skip10();
        // Cards are counted from 0, so 9 is the tenth and last one, where closing becomes
        // possible.
        Assert.Equal(9, sc._currentCard);
        Assert.True(sc._closeButton!.activeSelf);
    }

    /// <summary>
    /// The three draws land in separate bands, so 0.01 gives five stars, 0.03 four and 0.05 the
    /// ordinary three.
    /// </summary>
    [Theory]
    // the star draw → stars of the epic hero
    [InlineData(0.01, 5)]
    [InlineData(0.03, 4)]
    [InlineData(0.05, 3)]
    public void Epic_summon_adds_even_to_a_full_roster(double starDraw, int stars)
    {
        var random = new ScriptedRandom();
        // Thirty heroes fill the roster and there are no ordinary coins, so the summon can only
        // succeed if it ignores capacity and is paid with the epic coin.
        using var lobby = Open(d => { d.epicSummonCoins = 1; d.summonCoin = 0; Heroes(d, 30); }, random);
        var ic = Controller(lobby);
        random.Enqueue(0.5, starDraw); // pick from the pool [3], then the stars
        ic.EpicInvokeCharacter();
        Assert.Equal(31, lobby.Data.characters.Count);
        Assert.Equal(3, lobby.Data.characters[^1].characterIndexSO);
        Assert.Equal(stars, lobby.Data.characters[^1].stars);
        Assert.Equal(0, lobby.Data.epicSummonCoins);
        Assert.Equal((1, 1), (lobby.Data.a_totalSummonedChars, lobby.Data.a_summonedEpics));
        Assert.True(ic.characterPanel!.activeSelf);
        Assert.Equal(stars, ic.stars.Count(s => s.activeSelf));
        Assert.Equal("Order", ic.elementTx!.text);
        Assert.True(ic.unlockedIcon!.activeSelf);
        // Unlike the single and the ten summon, the epic one does not raise the direct save event.
        Assert.Equal(0, lobby.DirectSaves);
        Assert.False(lobby.Host.Find("Menu/Dialogs/MoreHeroesPanel", includeInactive: true).activeSelf);
    }

    [Fact]
    public void The_reveal_plays_from_an_empty_stage_to_the_card_at_rest()
    {
        var random = new ScriptedRandom();
        using var lobby = Open(d => { d.weekGirl = -1; Roster(d, 0, 1, 2); }, random);
        // The first value chooses the common pool and the second its middle entry, definition 1.
        random.Enqueue(0.5, 0.5);
        lobby.Host.Click(Single);
        var show = lobby.Host.Get<Effects.RevealSequence>("Reveal/CharacterPanel");
        var card = show._card!;
        // Opening: no card yet, the portal's burst instead, the details still off to the side.
        Assert.Equal(0f, card.localScale.X);
        Assert.True(show._burstImage!.color.a > 0.9f);
        // The details start away from their resting place and must be back there once the sequence
        // is done.
        Assert.NotEqual(show._infoHome, show._info!.anchoredPosition);

        lobby.StepSeconds(0.7f);
        Assert.True(show._cardBack!.activeSelf, "the card rises face down");
        Assert.False(show._cardFront!.activeSelf);

        // A whole sequence length on top of the 0.7 s already played is sure to pass the end.
        lobby.StepSeconds(Effects.RevealSequence.Length);
        Assert.True(show.Done);
        Assert.Equal(System.Numerics.Vector3.One, card.localScale);
        Assert.True(show._cardFront.activeSelf);
        Assert.False(show._cardBack.activeSelf);
        Assert.Equal(0f, show._burstImage.color.a);
        Assert.Equal(show._infoHome, show._info.anchoredPosition);
        Assert.All(show._stars, st => Assert.Equal(1f, st!.localScale.X, 3));

        // It plays again for the next hero.
        ic(lobby).characterPanel!.SetActive(false);
        // Showing the panel again must restart the sequence; without that the next hero's card
        // would appear already at rest.
        ic(lobby).characterPanel!.SetActive(true);
        Assert.Equal(0f, card.localScale.X);

        static InvocationController ic(SummonHost l) => Controller(l);
    }

    [Fact]
    public void A_single_summon_of_an_owned_hero_says_how_many_are_owned_and_pushes_the_record()
    {
        var random = new ScriptedRandom();
        using var lobby = Open(d => { d.weekGirl = -1; Roster(d, 0, 1, 2); }, random);
        var ic = Controller(lobby);
        random.Enqueue(0.5, 0.5); // common pool, definition 1
        lobby.Host.Click(Single);
        Assert.Equal(1, lobby.Data.characters[^1].characterIndexSO);
        // One of the three starting coins is spent.
        Assert.Equal(2, lobby.Data.summonCoin);
        Assert.Equal((1, 0), (lobby.Data.a_totalSummonedChars, lobby.Data.a_summonedEpics));
        Assert.True(ic.unlockedIcon!.activeSelf);
        // The count includes the hero just summoned: one was in the roster and one was added.
        Assert.Equal("COPY: 2 OWNED", ic.unlockedIcon.GetComponentInChildren<Nebula.Engine.UI.Text>()!.text);
        Assert.True(ic._freeSignal!.activeSelf);
        Assert.False(ic._invocablePanel!.activeSelf);
        Assert.Equal(1, lobby.DirectSaves);
        lobby.Host.Click("Reveal/CharacterPanel/Info/CloseButton");
        Assert.True(lobby.RunUntil(() => lobby.Host.TryFind(Screen) is { } s && s.GetComponent<InvocationController>() != ic));
        Assert.Equal(SceneNames.Summon, lobby.Scene);
    }

    [Fact]
    public void The_coin_counters_lead_to_the_shop()
    {
        using var lobby = Open(d => Heroes(d, 3));
        lobby.Host.Click(Screen + "/Coins/SummonCoins/Plus");
        lobby.StepSeconds(0.2f);
        Assert.Equal(SceneNames.Shop, lobby.Scene);
    }

    [Fact]
    public void The_roster_counter_follows_capacity_changes_and_opens_the_slot_offer()
    {
        // The gems are there to pay for the extra slots; the five heroes stay the same throughout.
        using var lobby = Open(d => { d.gems = 500; Heroes(d, 5); });
        Assert.Equal("5/30", lobby.Host.ReadText(Screen + "/Roster/Amount"));
        lobby.Host.Click(Screen + "/Roster/AddHeroes");
        Assert.True(lobby.Host.Find("Menu/Dialogs/MoreHeroesPanel").activeSelf);
        lobby.Host.Click("Menu/Dialogs/MoreHeroesPanel/Window/BuyButton");
        // The purchase adds five slots, and the counter must follow on the open screen without a
        // reload.
        Assert.Equal("5/35", lobby.Host.ReadText(Screen + "/Roster/Amount"));
    }
}

/// <summary>
/// Saves one picture of the single reveal and one of a ten summon's card, taken one after the other
/// in the same session.
/// </summary>
public sealed class SummonScreenshotTests
{
    /// <summary>Where the screens land for people to look at: "screens/" beside the test assembly.</summary>
    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    [Fact]
    public void The_single_reveal_and_the_ten_card_paint_full_screens()
    {
        var random = new ScriptedRandom();
        // Three heroes skip the tutorial, which would hide the ten and epic buttons, and the coins
        // cover one epic and one ten summon.
        using var lobby = new SummonHost(random, d => { d.summonCoin = 10; d.epicSummonCoins = 1; d.weekGirl = 3; for (var i = 0; i < 3; i++) d.characters.Add(new Character(i)); })
            .Open(SceneNames.Summon);
        lobby.Host.ScreenshotScale = 0.5f;
        var ic = lobby.Host.Get<InvocationController>("Canvas/Centre/InvocationController");
        random.Enqueue(0.5, 0.5); // the pool [3]; 3 stars
        ic.EpicInvokeCharacter();
        lobby.StepSeconds(0.5f);
        var single = Path.Combine(Screens, "summon-single.png");
        lobby.Host.Screenshot(single);
        ic.CloseCharacterPanel();
        // Closing the panel reloads the scene, so the ten summon must wait for a controller other
        // than the old one.
        Assert.True(lobby.RunUntil(() => lobby.Host.TryFind("Canvas/Centre/InvocationController")?.GetComponent<InvocationController>() is { } c && c != ic));
        lobby.StepSeconds(1f);
        ic = lobby.Host.Get<InvocationController>("Canvas/Centre/InvocationController");
        ic.Invoke10Characters();
        lobby.Host.Step();
        // Without skipping the intro the picture would show that and not a card.
        ic._summonController!.OnSkip();
        lobby.StepSeconds(0.8f);
        var ten = Path.Combine(Screens, "summon-ten.png");
        lobby.Host.Screenshot(ten);

        foreach (var file in new[] { single, ten })
        {
            var png = File.ReadAllBytes(file);
            // The size limit only tells a painted screen from a blank one; the content is left for
            // people to judge.
            Assert.True(png.Length > 20_000, $"{Path.GetFileName(file)} is nearly empty ({png.Length} bytes)");
        }
    }
}
