using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Modes.Campaign;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The five menu scenes: the shared lobby frame around each screen's centre.
/// </summary>
public static class LobbyScenes
{
    public static void RegisterAll(SceneRegistry registry)
    {
        registry.Register(SceneNames.Summon, () => Build(SceneNames.Summon, SummonScene.Build));
        registry.Register(SceneNames.Sectors, () => Build(SceneNames.Sectors, FusionScene.Build));
        registry.Register(SceneNames.Campaign, () => Build(SceneNames.Campaign, CampaignCentre));
        registry.Register(SceneNames.Heroes, () => Build(SceneNames.Heroes, HeroesScene.Build));
        registry.Register(SceneNames.Gallery, () => Build(SceneNames.Gallery, GalleryScene.Build));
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
        // Crisis attacks that could not reach the server go again from here.
        Crisis.CrisisAttackSender.Ensure();
        SceneKit.Advice();
        SceneKit.Flow();
    }

    private static void CampaignCentre(Transform area)
    {
        var info = IntroPanel();
        CampaignHome.Build((RectTransform)area, info);
        var home = EngineObject.FindObjectOfType<CampaignController>(includeInactive: true);
        if (home != null) InboxScene.Build(home);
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
}
