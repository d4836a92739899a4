using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Modes.Campaign;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The five menu scenes: the shared lobby frame around each screen's centre. The centres here are the lobby's
/// own views until their screens take them over.
/// </summary>
public static class LobbyScenes
{
    public static void RegisterAll(SceneRegistry registry)
    {
        registry.Register(SceneNames.Summon, () => Build(SceneNames.Summon, SummonScene.Build));
        registry.Register(SceneNames.Sectors, () => Build(SceneNames.Sectors, SectorsCentre));
        registry.Register(SceneNames.Campaign, () => Build(SceneNames.Campaign, CampaignCentre));
        registry.Register(SceneNames.Heroes, () => Build(SceneNames.Heroes, HeroesCentre));
        registry.Register(SceneNames.Gallery, () => Build(SceneNames.Gallery, GalleryCentre));
    }

    public static void Build(string scene, Action<Transform> centre)
    {
        SceneKit.MainCamera();
        var backdrop = SceneKit.Backdrop("Sprites/Backgrounds/Lobby");
        // The home screen's sky takes the hue of the current world.
        if (scene == SceneNames.Campaign) backdrop.gameObject.AddComponent<BGHueChanger>();
        // The lobby's rewards read the server's clock; it is fetched as each lobby screen opens.
        new GameObject("ServerTime").AddComponent<Online.ServerTimeManager>();
        var canvas = Ui.Canvas("Canvas");
        var area = Ui.Rect(canvas.transform, "Centre").Fill(190, 190, 110, 150);
        centre(area);
        LobbyFrame.Build();
        RewardPanelBuilder.Build();
        SceneKit.Advice();
        SceneKit.Flow();
    }

    private static void Title(Transform parent, string text, string caption)
    {
        Ui.Text(parent, "Title", text, 64, Theme.Cyan, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -6), Ui.V(1200, 80));
        Ui.Text(parent, "Caption", caption, 30, Theme.TextDim, style: FontStyle.Italic, outline: 2).RT().Place(Ui.Top, Ui.V(0, -80), Ui.V(1200, 44));
    }

    private static void CampaignCentre(Transform area)
    {
        var info = IntroPanel();
        CampaignHome.Build((RectTransform)area, info);
    }

    /// <summary>The first visit explains the campaign; closing it leads the new player to the summon tab.</summary>
    private static InfoCanvasController IntroPanel()
    {
        var canvas = Ui.Canvas("Info", LobbyFrame.DialogSortingOrder + 10);
        var holder = Ui.Solid(canvas.transform, "Holder", new Color(0.01f, 0.02f, 0.08f, 0.75f), raycast: true);
        holder.RT().Fill();
        var window = Ui.Panel(holder.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1100, 620));
        string[] pages =
        {
            "Welcome, Commander! The sector is under attack and your squad is all that stands between the fleets and our worlds.",
            "Every world holds 20 stages. Win battles to advance, earn gold, matter and experience, and face a boss every fifth stage.",
            "Your first task: summon new heroes. Your free summons are waiting on the Summon tab.",
        };
        var panels = new GameObject[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            var page = Ui.Rect(window.transform, "Page" + i).Fill(60, 60, 60, 160);
            Ui.Text(page, "Title", "Campaign", 56, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(900, 70));
            Ui.Text(page, "Body", pages[i], 36, Theme.Text).RT().Place(Ui.Center, Ui.V(0, -30), Ui.V(940, 260));
            panels[i] = page.gameObject;
        }
        var info = canvas.gameObject.AddComponent<InfoCanvasController>();
        var button = Ui.Button(window.transform, "ContinueButton", InfoCanvasController.ContinueLabel, ButtonStyle.Premium, info.Continue, 36);
        button.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(380, 100));
        info._holder = holder.gameObject;
        info._panels = panels;
        info._continueButton = button.image;
        info._continueText = button.GetComponentInChildren<Text>();
        info._baseColor = Color.white;
        info._closeColor = Theme.Gold;
        holder.gameObject.SetActive(false);
        // The home screen's controller opens it while the introduction is unseen.
        info._openOnStart = false;
        return info;
    }

    private static void SectorsCentre(Transform area)
    {
        Title(area, "Sectors", "Fuse three alike heroes into a stronger one");
        for (var i = 0; i < 3; i++)
        {
            var p = Ui.Image(area, "Planet" + i, "Sprites/Backgrounds/Planets/" + (i + 1));
            p.preserveAspect = true;
            p.RT().Place(Ui.Center, Ui.V((i - 1) * 420, -60 + (i == 1 ? 40 : 0)), Ui.V(i == 1 ? 420 : 300, i == 1 ? 420 : 300));
        }
    }

    private static void HeroesCentre(Transform area)
    {
        var d = SaveDataController.GetSaveData();
        Title(area, "Heroes", $"{d.characters.Count} / {SaveDataController.GetTotalHeroeSlots()} heroes");
        var grid = Ui.Rect(area, "Roster").Place(Ui.Center, Ui.V(0, -50), Ui.V(1400, 600));
        var shown = d.characters.Take(12).ToList();
        if (shown.Count == 0)
            Ui.Text(grid, "Empty", "No heroes yet: summon your first squad on the Summon tab.", 36, Theme.TextDim, outline: 2)
                .RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1200, 80));
        for (var i = 0; i < shown.Count; i++)
        {
            var cell = Ui.Image(grid, "Hero" + i, "Sprites/UI/RarityBackgrounds/0").RT().Place(Ui.TopLeft, Ui.V(20 + (i % 6) * 230, -(i / 6) * 260), Ui.V(200, 200));
            Ui.Image(cell.Rect, "Portrait", "Portraits/" + shown[i].characterIndexSO).RT().Fill(6, 6, 6, 6);
            Ui.Image(cell.Rect, "Frame", "Sprites/UI/Frames/0").RT().Fill();
            Ui.Text(cell.Rect, "Level", "Lv " + shown[i].level, 26, Color.white, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, -34), Ui.V(200, 34));
        }
    }

    private static void GalleryCentre(Transform area)
    {
        var d = SaveDataController.GetSaveData();
        Title(area, "Gallery", $"{d.lastGalleryDraws} illustrations unlocked");
        var hero = d.characters.Count > 0 ? d.characters[0].characterIndexSO : 0;
        for (var k = 0; k < 3; k++)
        {
            var draw = Ui.Image(area, "Draw" + k, "Sprites/BigDraws/" + hero + "/" + k);
            draw.preserveAspect = true;
            draw.RT().Place(Ui.Center, Ui.V((k - 1) * 420, -60), Ui.V(380, 475));
        }
    }
}
