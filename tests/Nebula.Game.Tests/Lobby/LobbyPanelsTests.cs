/*
 * Drives the lobby through a headless LobbyHost, which opens a scene, advances time in steps and
 * clicks elements by path. The exit and gallery tests work on the scene's own menu, while the
 * paging and tab tests build a small canvas through Info or Tabs and wire the component's fields
 * by hand. GameEvents, PlayerPrefs and BackButtonManager are static, so test and component meet
 * there. The top bar test opens a lobby on a prepared record and then changes record and
 * connection to see the texts follow.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Engine.UI;
using Nebula.Game.Online;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Lobby;

public sealed class LobbyPanelsTests
{
    [Fact]
    public void Exit_waits_for_the_running_push_before_quitting()
    {
        // Hold keeps the reply back until Release, so the push started by the exit stays under way
        // as long as the test needs it.
        var http = new FakeHttp(_ => FakeReply.Ok("OK 1")) { Hold = true };
        using var lobby = new LobbyHost(http: http, record: d => d.QuorviID = 42).Open(SceneNames.Campaign);
        ServerApi.BaseUrl = "http://server";
        new GameObject("DBManager").AddComponent<DBManager>();
        lobby.StepSeconds(0.1f);

        lobby.Menu.OpenExitPanel();
        lobby.Host.Click("Menu/Dialogs/ExitPanel/Window/LeaveButton");
        Assert.Equal(1, lobby.DirectSaves);
        // Half a second passes without a reply: the push must still be running and the quit not
        // yet asked for.
        lobby.StepSeconds(0.5f);
        Assert.True(DBManager.cDBManager!.IsSaving);
        Assert.False(Application.isQuitting);

        http.Release();
        Assert.True(lobby.RunUntil(() => Application.isQuitting, 2f));
        Assert.Single(http.SentTo("/KVR/update_user"));
    }

    [Fact]
    public void Back_in_the_gallery_closes_the_full_picture_and_brings_the_bar_back()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Gallery);
        var picture = new GameObject("FullImage");
        // Raise(false) hides the bar, the menu's first child, and BackButtonTarget names the
        // object that the next Escape closes.
        GameEvents.SetMenuController.Raise(false);
        GameEvents.BackButtonTarget.Raise(picture);
        Assert.False(lobby.Menu.transform.GetChild(0).gameObject.activeSelf);
        lobby.Escape();
        Assert.False(picture.activeSelf);
        Assert.True(lobby.Menu.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(SceneNames.Gallery, lobby.Scene);
    }

    /// <summary>
    /// Builds an info canvas with the given number of pages. The returned list takes the value of
    /// _currentStep at each CloseInfo, so it shows both how often and at which step the pages
    /// closed.
    /// </summary>
    private static (InfoCanvasController info, List<int> closes) Info(int pages)
    {
        var root = Ui.Canvas("Info");
        var info = root.gameObject.AddComponent<InfoCanvasController>();
        info._holder = Ui.Rect(root.transform, "Holder").gameObject;
        info._panels = Enumerable.Range(0, pages).Select(i => Ui.Rect(info._holder.transform, "Page" + i).gameObject).ToArray();
        var button = Ui.Button(info._holder.transform, "Continue", "");
        info._continueButton = button.image;
        info._continueText = Ui.Text(button.transform, "Text", "");
        info._baseColor = Color.white;
        info._closeColor = Theme.Gold;
        var closes = new List<int>();
        GameEvents.CloseInfo.AddListener(() => closes.Add(info._currentStep));
        return (info, closes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Introduction_pages_through_to_close_and_blocks_back_meanwhile(int pages)
    {
        using var lobby = new LobbyHost().Open(SceneNames.Heroes);
        var (info, closes) = Info(pages);
        info.OpenInfo();
        Assert.True(BackButtonManager.backBlocked);
        // With three pages, steps 0 and 1 show the continue label in white and step 2 the close
        // label in gold; with one page the first step is already the last.
        for (var step = 0; step < pages; step++)
        {
            var last = step == pages - 1;
            Assert.Equal(Enumerable.Range(0, pages).Select(i => i == step), info._panels.Select(p => p.activeSelf));
            Assert.Equal(last ? InfoCanvasController.CloseLabel : InfoCanvasController.ContinueLabel, info._continueText!.text);
            Assert.Equal(last ? Theme.Gold : Color.white, info._continueButton!.color);
            lobby.Escape(); // blocked: nothing closes
            Assert.True(info._holder!.activeSelf);
            info.Continue();
        }
        Assert.False(info._holder!.activeSelf);
        Assert.False(BackButtonManager.backBlocked);
        // The step stands one past the last index when CloseInfo is raised, so three pages give a
        // single entry of 3.
        Assert.Equal(new[] { pages }, closes);
    }

    /// <summary>
    /// Builds four tabs in which panels[i] and buttons[i] belong together by index. The stored tab
    /// is opened only once the host steps.
    /// </summary>
    private static SidePanelSelector Tabs(bool shop, bool profile)
    {
        var root = Ui.Canvas("Tabs");
        var s = root.gameObject.AddComponent<SidePanelSelector>();
        s._isShop = shop;
        s._isProfile = profile;
        s.panels = Enumerable.Range(0, 4).Select(i => Ui.Rect(root.transform, "Panel" + i).gameObject).ToArray();
        s.buttons = Enumerable.Range(0, 4).Select(i =>
        {
            var b = Ui.Button(root.transform, "Tab" + i, "Tab " + i);
            return b.image!;
        }).ToArray();
        s._currentPanelText = Ui.Text(root.transform, "Header", "");
        return s;
    }

    [Fact]
    public void Side_panels_open_the_stored_tab_and_paint_the_orange_one_on_the_shop()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Heroes);
        // The stored index is used up by the first step, which sets it back to 0, so tab 3 opens
        // for this selector and not for the one built further down.
        PlayerPrefs.SetInt(MenuController.ProfileIndexKey, 3);
        var shop = Tabs(shop: true, profile: false);
        lobby.Host.Step();
        Assert.Equal(0, PlayerPrefs.GetInt(MenuController.ProfileIndexKey));
        Assert.Equal(3, shop.currentPanel);
        Assert.Equal(new[] { false, false, false, true }, shop.panels.Select(p => p.activeSelf));
        Assert.Equal(shop.orangeSelColor, shop.buttons[3].color);
        Assert.True(shop.swapping);

        shop.SelectPanel(1); // during the touch feedback: ignored
        Assert.Equal(3, shop.currentPanel);
        lobby.StepSeconds(0.25f);
        Assert.False(shop.swapping);
        Assert.Equal(3f, shop.buttons[3].pixelsPerUnitMultiplier);
        shop.SelectPanel(1);
        // Tab 1 takes the selected colour, and tab 3 falls back to orangeDefColor instead of
        // defColor, because the shop has a separate pair of colours for it.
        Assert.Equal(new[] { shop.defColor, shop.selectedColor, shop.defColor, shop.orangeDefColor }, shop.buttons.Select(b => b.color));

        // The stored index is 0 by now, and the profile has no tab open: currentPanel is -1 until
        // SelectPanel is called.
        var profile = Tabs(shop: false, profile: true);
        lobby.Host.Step();
        Assert.Equal(-1, profile.currentPanel);
        profile.SelectPanel(2);
        Assert.Equal("Tab 2", profile._currentPanelText!.text);
        Assert.Equal(Color.black, profile.buttons[2].GetComponentInChildren<Text>()!.color);
        Assert.Equal(profile.selectedColor, profile.buttons[2].color);
    }
}

public sealed class LobbyTopBarTests
{
    [Fact]
    public void Top_bar_shows_name_with_ranking_level_experience_currencies_and_the_offline_notice()
    {
        using var lobby = new LobbyHost(record: d =>
        {
            d.customName = "Nova";
            d.userRanking = 12;
            d.userLevel = 101;
            d.currentExperience = 11880;
            d.gold = 12345;
            d.gems = 77;
            d.extraEnergy = 5;
        }).Open(SceneNames.Campaign);
        string Read(string path) => lobby.Host.ReadText("Menu/Bar/TopBar/" + path);
        Assert.Equal("Nova <color=#6EFFF6>#12", lobby.Host.Get<Text>("Menu/Bar/TopBar/Player/Name").text);
        // Level 101 shows as 1 on the badge, while the experience bar still takes its requirement
        // from the real level 101.
        Assert.Equal("1", Read("Player/LevelBadge/Level"));
        Assert.Equal(11880f / Nebula.Game.Data.UserLevelGameData.GetRequiredExp(101), lobby.Menu._expBar!.fillAmount, 4);
        // Gold of 12345 is shortened to 12k, and the 15 energy includes the 5 extra set above.
        Assert.Equal(("12k", "77", "15"), (Read("Currencies/Gold/Amount"), Read("Currencies/Gems/Amount"), Read("Currencies/Energy/Amount")));
        Assert.False(lobby.Host.Find("Menu/Bar/TopBar/Offline", includeInactive: true).activeSelf);

        // The bar hears the record's changes and the connection's, without waiting for a frame.
        Nebula.Game.Data.EconomySaveDataController.SpendGems(72);
        GamePlatform.Offline = true;
        // 77 gems less the 72 spent leave 5.
        Assert.Equal("5", Read("Currencies/Gems/Amount"));
        Assert.True(lobby.Host.Find("Menu/Bar/TopBar/Offline").activeSelf);
        GamePlatform.Offline = false;
        Assert.False(lobby.Host.Find("Menu/Bar/TopBar/Offline", includeInactive: true).activeSelf);

        lobby.Host.Click("Menu/Bar/TopBar/Currencies/Gems/Plus");
        lobby.StepSeconds(0.2f);
        Assert.Equal(SceneNames.Shop, lobby.Scene);
    }
}
