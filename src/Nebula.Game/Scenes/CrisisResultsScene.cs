/*
 * Builds the crisis report screen and hands its changing parts to a CrisisResultsManager on the
 * canvas. Build leaves the damage, hit point and note texts empty for the manager to write, and
 * routes both buttons and the back action to the manager's methods. Defeated builds the victory
 * banner separately and returns it hidden, so the manager can show it with one switch. The boss
 * shown comes from the static CrisisSelectorManager.Boss, so that must describe the right boss
 * before this scene is built.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Crisis;
using Nebula.Game.Effects;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The crisis results: the battle's world dimmed behind a central report with the boss, the damage counting up
/// and the shared hit points falling, what became of the attack, and "Home" and "Crisis" under it. When the server
/// says this attack brought the boss down, the defeated banner with its summons rises over the report.
/// </summary>
public static class CrisisResultsScene
{
    public static void Build()
    {
        SceneKit.MainCamera(Theme.Navy);
        SceneKit.Backdrop("Sprites/Backgrounds/World2", new Color(0.3f, 0.22f, 0.3f));
        var canvas = Ui.Canvas("Canvas");
        // The manager is created before the widgets because the buttons below bind straight to its
        // methods and its fields are filled as the layout goes on.
        var c = canvas.gameObject.AddComponent<CrisisResultsManager>();
        var boss = CrisisSelectorManager.Boss;

        var panel = Ui.Panel(canvas.transform, "MainPanel");
        panel.RT().Place(Ui.Center, Ui.V(0, -50), Ui.V(1240, 620));
        c._mainPanel = panel.gameObject;
        var p = panel.transform;
        Ui.Image(p, "TitleGlow", "Sprites/UI/Glow", new Color(1f, 0.35f, 0.2f, 0.35f)).RT().Place(Ui.Top, Ui.V(0, 30), Ui.V(900, 220));
        Ui.Text(p, "Title", "CRISIS REPORT", 64, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -26), Ui.V(1000, 80));

        // The index is clamped so that the path always names picture 0, 1 or 2: an index of -1
        // gives picture 0 and an index of 7 gives picture 2.
        var picture = Ui.Image(p, "Boss", "Sprites/Bosses/" + Math.Clamp(boss.bossIndex, 0, 2).ToString(CultureInfo.InvariantCulture));
        picture.preserveAspect = true;
        picture.RT().Place(Ui.Left, Ui.V(40, 10), Ui.V(380, 380));

        Ui.Text(p, "DamageCaption", "DAMAGE DEALT", 32, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, 2).RT().Place(Ui.TopLeft, Ui.V(460, -150), Ui.V(700, 44));
        c._damageText = Ui.Text(p, "Damage", "", 96, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 5);
        c._damageText.RT().Place(Ui.TopLeft, Ui.V(460, -196), Ui.V(740, 120));

        Ui.Text(p, "HpCaption", "BOSS HIT POINTS", 28, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, 2).RT().Place(Ui.TopLeft, Ui.V(460, -326), Ui.V(500, 40));
        // Bar returns the moving fill, not the whole bar. The frame around it is the fill's
        // parent, so the parent is what gets placed, while the manager receives the fill itself.
        var bar = BattleHud.Bar(p, "HpBar", Ui.V(720, 44), CrisisSelectorScene.Ember);
        ((RectTransform)bar.transform.parent!).Place(Ui.TopLeft, Ui.V(460, -370), Ui.V(720, 44));
        c._fillBar = bar;
        c._bossHpText = Ui.Text(p, "Hp", "", 34, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        c._bossHpText.RT().Place(Ui.TopLeft, Ui.V(680, -418), Ui.V(500, 46));

        c._noteText = Ui.Text(p, "Note", "", 30, Theme.Cyan, style: FontStyle.Italic, outline: 2);
        c._noteText.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(1160, 90));

        var home = Ui.Button(p, "HomeButton", "Home", ButtonStyle.Primary, c.LoadLobby, 40);
        // Anchored to the panel's bottom with Ui.Top as the last argument and a negative offset,
        // so the button hangs below the panel. The panel is 620 high and centred at -50, which
        // puts its lower edge at -360 from the canvas centre.
        home.RT().Place(Ui.Bottom, Ui.V(-220, -28), Ui.V(360, 108), Ui.Top);
        home.gameObject.AddComponent<UIButtonFeedback>();
        var again = Ui.Button(p, "CrisisButton", "Crisis", ButtonStyle.Premium, c.LoadCrisis, 40);
        again.RT().Place(Ui.Bottom, Ui.V(220, -28), Ui.V(360, 108), Ui.Top);
        again.gameObject.AddComponent<UIButtonFeedback>();

        c._defeatedPanel = Defeated(canvas.transform);
        // Going back does nothing until the manager reports Finished; after that it does the same
        // as the Crisis button.
        ScreenBack.On(canvas.gameObject, () =>
        {
            if (c.Finished) c.LoadCrisis();
        });
        Crisis.CrisisAttackSender.Ensure();
        SceneKit.Advice();
        SceneKit.Flow();
    }

    /// <summary>The boss's fall: rays, the banner, and the three epic summons it paid.</summary>
    private static GameObject Defeated(Transform root)
    {
        // Above the report, which moves down to make room for it.
        var holder = Ui.Rect(root, "DefeatedPanel").Place(Ui.Top, Ui.V(0, -14), Ui.V(1200, 250));
        // The rays are the holder's first child, so the banner and the reward are drawn over them.
        // At 1100 square they reach well past the holder, which is only 250 high.
        var rays = Ui.Image(holder, "Rays", "Sprites/UI/Rays", new Color(1f, 0.8f, 0.3f, 0.35f));
        rays.RT().Place(Ui.Center, Ui.V(0, 20), Ui.V(1100, 1100));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 14);
        var banner = Ui.Image(holder, "Banner", Theme.PremiumButton, sliced: true);
        banner.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(900, 124));
        Ui.Text(banner.transform, "Text", "BOSS DEFEATED!", 72, Theme.Outline, style: FontStyle.Bold).RT().Fill(10, 10, 6, 6);
        // The row is packed tightly: in its 700 width the caption ends at 504, the icon takes 510
        // to 590 and the amount 594 to 684. A longer caption or a wider amount needs the others
        // moved.
        var reward = Ui.Panel(holder, "Reward");
        reward.RT().Place(Ui.Top, Ui.V(0, -134), Ui.V(700, 92));
        Ui.Text(reward.transform, "Caption", "Your attack took the last hit points:", 28, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 2)
            .RT().Place(Ui.Left, Ui.V(24, 0), Ui.V(480, 80));
        Ui.Image(reward.transform, "Icon", "Sprites/Economy/epicInvocation").RT().Place(Ui.Right, Ui.V(-110, 0), Ui.V(80, 80));
        Ui.Text(reward.transform, "Amount", "x" + CrisisRewards.KillEpicSummons.ToString(CultureInfo.InvariantCulture), 44, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 3)
            .RT().Place(Ui.Right, Ui.V(-16, 0), Ui.V(90, 80));
        holder.gameObject.AddComponent<PopIn>();
        // Hidden as a whole at the end, with its pieces left active, so activating the holder is
        // enough to bring up rays, banner and reward.
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}
