/*
 * Exercises the profile screen: the player's card, volume sliders, promo codes, display options
 * and language. Most tests open the scene in a LobbyHost with a prepared save record, call the
 * ProfileController on its Canvas and compare labels, settings and the record. For codes, CodeHost
 * sets up codes and rewards that belong together by position, and Claim enters one and waits for
 * the outcome. SaveDataUpdater.PromoCodesRewards is static, so CodeHost sets it anew each time.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Localization;
using Nebula.Game.Shell.Profile;
using Nebula.Game.Tests.Lobby;

namespace Nebula.Game.Tests.Profile;

public sealed class ProfileScreenTests
{
    private static readonly string GoldReward = new RewardData(new List<RewardElement> { new(Reward.gold, 500), new(Reward.gem, 7) }, false).ToJson();

    /// <summary>
    /// The stage is shown one lower than stored. The number in brackets is 20 per world plus the
    /// shown stage plus 100 per restart: 2 * 20 + 4 + 100 = 144, and 4 * 20 + 19 = 99.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "0-0 (0)")]   // a new player
    [InlineData(2, 5, 1, "2-4 (144)")] // world 2, stage 5, after one restart
    [InlineData(4, 20, 0, "4-19 (99)")] // the last stage of the campaign
    public void Campaign_label(int world, int stage, int replays, string label) =>
        Assert.Equal(label, ProfileController.CampaignLabel(new SaveData { currentWorld = world, currentStage = stage, replays = replays }));

    [Fact]
    public void The_card_shows_the_highest_hero_and_the_name_with_its_ranking()
    {
        using var lobby = new LobbyHost(record: d =>
        {
            d.characters.Clear();
            d.characters.AddRange(new[] { new Character(0), new Character(0) });
            d.customName = "Vex<b>";
            d.userRanking = 12;
            d.totalExperience = 345;
        }).Open(SceneNames.Profile);
        var c = lobby.Host.Get<ProfileController>("Canvas");
        Assert.Equal(0, ProfileController.HighestHero(lobby.Data.characters));
        Assert.Equal("0-0 (0)", c._campaign!.text);
        Assert.Equal("345", c._userPoints!.text);
        // The player's own text is shown as it is, never read as formatting.
        Assert.Equal(RichText.Escape("Vex<b>") + " <color=#6EFFF6>#12", c._userName!.text);
        // Parsing the label and joining its runs gives back what the player sees: the typed <b>
        // survives and the colour tag is gone.
        Assert.Equal("Vex<b> #12", string.Concat(RichText.Parse(c._userName.text).Select(r => r.Text)));
        // The result is the highest hero number, not its place in the list, which would be 1 here.
        Assert.Equal(5, ProfileController.HighestHero(new[] { new Character(2), new Character(5), new Character(1) }));
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    public void Slider_ends_set_the_mixer_in_decibels(float value, float db)
    {
        using var lobby = new LobbyHost().Open(SceneNames.Profile);
        var c = lobby.Host.Get<ProfileController>("Canvas");
        // Going through 0.5 makes the next value a real change wherever the slider started, so the
        // test does not hang on the default volume.
        c._musicSlider!.value = 0.5f;
        c._musicSlider.value = value;
        c._sfxSlider!.value = 0.5f;
        c._sfxSlider.value = value;
        Assert.True(GameAudio.Mixer.GetFloat(GameAudio.MusicParameter, out var music));
        Assert.True(GameAudio.Mixer.GetFloat(GameAudio.SfxParameter, out var sfx));
        // Silence has no finite value in decibels, so the lower end is pinned to -80; 0 dB at the
        // top leaves the sound at full level.
        Assert.Equal(db, music, 3);
        Assert.Equal(db, sfx, 3);
        // The settings keep the slider's own value from 0 to 1, not the decibels.
        Assert.Equal(value, PlayerPrefs.GetFloat(ProfileController.MusicVolKey));
        Assert.Equal(value, PlayerPrefs.GetFloat(ProfileController.SfxVolKey));
    }

    [Fact]
    public void The_effects_sample_sounds_only_while_the_slider_is_held()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Profile);
        var c = lobby.Host.Get<ProfileController>("Canvas");
        // With nothing stored, the sliders start at these defaults.
        Assert.Equal(0.7f, c._musicSlider!.value);
        Assert.Equal(0.8f, c._sfxSlider!.value);
        // The sample is silenced through its volume, which is either 0 or 1; the slider's level is
        // not mixed into it.
        Assert.Equal(0f, c._sfxSample!.volume);
        c.OnStartSfx();
        Assert.Equal(1f, c._sfxSample.volume);
        c.OnEndSfx();
        Assert.Equal(0f, c._sfxSample.volume);
    }

    private static LobbyHost CodeHost(FakeHttp http, Action<SaveData>? more = null)
    {
        var lobby = new LobbyHost(http: http, record: d =>
        {
            d.currentPromoCodes = new string?[] { "ALPHA", "BETA", "GAMMA" };
            d.QuorviID = 9;
            more?.Invoke(d);
        });
        // Rewards match the codes by index, so only BETA has one: 500 gold and 7 gems.
        SaveDataUpdater.PromoCodesRewards = new[] { "", GoldReward, "" };
        return lobby.Open(SceneNames.Profile);
    }

    private static void Claim(LobbyHost lobby, string code)
    {
        var c = lobby.Host.Get<ProfileController>("Canvas");
        c.OnCode(code);
        c.ClaimCode();
        // Claiming asks the server first, so frames must pass before the outcome can be read.
        lobby.StepSeconds(0.3f);
    }

    [Fact]
    public void A_code_is_granted_once_and_the_same_code_twice_is_refused()
    {
        // Only the claim request succeeds. Other calls fail, which shows that the grant does not
        // depend on them.
        var http = new FakeHttp(ex => ex.Path.EndsWith("claim_code.php", StringComparison.Ordinal) ? FakeReply.Ok("OK") : FakeReply.Fail());
        using var lobby = CodeHost(http);
        var c = lobby.Host.Get<ProfileController>("Canvas");
        var gold = lobby.Data.gold;

        Claim(lobby, "BETA");
        Assert.Equal(gold + 500, lobby.Data.gold);
        Assert.Contains("BETA", lobby.Data.claimedCodes);
        Assert.Equal("", c._debugCode!.text);
        Assert.True(lobby.Host.Find("Popups/PromoReward").activeSelf);
        Assert.Equal("9", http.SentTo("claim_code.php").Single().Field("QuorviID"));
        // The grant is saved at once, so a restart cannot lose the gold or forget that the code
        // was used.
        Assert.True(lobby.DirectSaves > 0);

        Claim(lobby, "BETA");
        Assert.Equal(ProfileController.ClaimedCode, c._debugCode.text);
        Assert.Equal(gold + 500, lobby.Data.gold);
        // Still a single request: the second try was refused from claimedCodes in the record,
        // without asking the server.
        Assert.Single(http.SentTo("claim_code.php"));
    }

    /// <summary>
    /// The part after the colon is the server's answer, and a dash means no reply.
    /// </summary>
    [Theory]
    [InlineData("", ProfileController.EnterCode, false)]
    [InlineData("NOPE", ProfileController.NoSuchCode, false)]
    [InlineData("BETA:CLAIMED", ProfileController.ClaimedCode, true)] // claimed on another device: the record learns it
    [InlineData("BETA:NONE", ProfileController.NoSuchCode, false)]    // withdrawn on the server meanwhile
    [InlineData("BETA:-", ProfileController.OfflineCode, false)]      // no answer
    public void Refused_codes_grant_nothing(string input, string message, bool learnt)
    {
        var parts = input.Split(':');
        // Without a colon the server would say OK, so the refusal of an empty or unknown code must
        // come from the game itself.
        var answer = parts.Length > 1 ? parts[1] : "OK";
        var http = new FakeHttp(ex => answer == "-" ? FakeReply.Fail() : FakeReply.Ok(answer));
        using var lobby = CodeHost(http);
        var c = lobby.Host.Get<ProfileController>("Canvas");
        var gold = lobby.Data.gold;
        Claim(lobby, parts[0]);
        Assert.Equal(message, c._debugCode!.text);
        Assert.Equal(gold, lobby.Data.gold);
        // Only the CLAIMED answer adds the code to the record. After NONE or no reply it stays
        // unclaimed, so the player can try again.
        Assert.Equal(learnt, lobby.Data.claimedCodes.Contains("BETA"));
        Assert.False(lobby.Host.Find("Popups/PromoReward", includeInactive: true).activeSelf);
    }

    [Fact]
    public void The_code_at_position_two_grants_the_third_reward()
    {
        var http = new FakeHttp(_ => FakeReply.Ok("OK"));
        using var lobby = CodeHost(http);
        // Replaced after the scene has opened, so the claim must read the rewards when it is made
        // and not keep a copy from the start.
        SaveDataUpdater.PromoCodesRewards = new[] { "", "", new RewardData(new List<RewardElement> { new(Reward.DNA, 33), new(Reward.experience, 99) }, false).ToJson() };
        var dna = lobby.Data.DNA;
        // GAMMA is third in the list of codes, so index 2 has to pick the reward; an offset of one
        // would grant nothing.
        Claim(lobby, "GAMMA");
        Assert.Equal(dna + 33, lobby.Data.DNA);
        var slots = lobby.Host.Get<Nebula.Game.Online.Inbox.PromoRewardManager>("Popups/PromoReward")._rewardItems;
        // Experience is not a code reward: neither shown nor granted.
        Assert.Equal(new[] { true, false }, slots.Take(2).Select(s => s!.gameObject.activeSelf));
    }

    [Fact]
    public void Display_and_language_are_kept_in_the_settings()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Profile);
        var c = lobby.Host.Get<ProfileController>("Canvas");
        // The screen starts windowed with VSync on, so one toggle each gives fullscreen on and
        // VSync off, stored as 1 and 0.
        c.ToggleFullscreen();
        c.ToggleVSync();
        Assert.True(Screen.fullScreen);
        Assert.False(Screen.vSync);
        Assert.Equal((1, 0), (PlayerPrefs.GetInt(GameSettings.FullscreenKey), PlayerPrefs.GetInt(GameSettings.VSyncKey)));
        Assert.Equal("Fullscreen", c._fullscreenText!.text);

        // The method takes the language as a number, hence the cast.
        c.SetLanguage((int)LocalizationController.Language.spanish);
        Assert.Equal(LocalizationController.Language.spanish, GameSettings.Language);
        // The player must end up on the profile screen with its Canvas in place, not somewhere
        // else, after changing the language.
        Assert.True(lobby.RunUntil(() => lobby.Scene == SceneNames.Profile && lobby.Host.TryFind("Canvas") != null));
    }
}
