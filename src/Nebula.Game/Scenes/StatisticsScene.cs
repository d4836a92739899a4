/*
 * Lays out the statistics screen and hands it to StatsLoader, which does the work once the scene
 * runs. Build creates the widgets first and assigns them to the loader's fields at the end,
 * together with the bar count and chart height, so layout and loader use the same numbers. Bars
 * and level labels are not created here: the loader gets two functions that make one each on
 * demand. The loading sign and the player's marker start hidden, and the status line starts empty.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Heroes.Stats;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Localization;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>"Statistics": the players per campaign level as a bar chart across the whole width of the screen.</summary>
public static class StatisticsScene
{
    /// <summary>
    /// Spread evenly over the 1920 wide chart, this gives 1920 / 100 = 19.2 per bar; raising it
    /// makes the bars and the space for their labels narrower.
    /// </summary>
    public const int Bars = 100;
    public const int BarHeight = 560;

    /// <summary>
    /// The loader is added early because the Back button needs its handler, but its fields are
    /// filled only near the end. It must not use them while it is being added.
    /// </summary>
    public static void Build()
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/stars", new Color(0.7f, 0.75f, 1f, 1f));
        new GameObject("MusicManager").AddComponent<MusicManager>();
        new GameObject("SFXController").AddComponent<SFXController>();
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        var loader = canvas.gameObject.AddComponent<StatsLoader>();

        var back = Ui.Button(root, "BackButton", LocalizationController.Text("common.back"), ButtonStyle.Primary, loader.Back, 34);
        back.RT().Place(Ui.TopLeft, Ui.V(40, -30), Ui.V(220, 90));
        Ui.Text(root, "Title", LocalizationController.Text("stats.title"), 72, Theme.Cyan, style: FontStyle.Bold, outline: 5).RT().Place(Ui.Top, Ui.V(0, -22), Ui.V(900, 96));
        Ui.Text(root, "Caption", LocalizationController.Text("stats.caption"), 30, Theme.TextDim, style: FontStyle.Italic, outline: 2).RT().Place(Ui.Top, Ui.V(0, -118), Ui.V(1500, 50));

        var count = Ui.Panel(root, "PlayersPanel");
        count.RT().Place(Ui.TopRight, Ui.V(-40, -30), Ui.V(360, 90));
        Ui.Image(count.transform, "Icon", "Sprites/UI/SideIcons/Profile").RT().Place(Ui.Left, Ui.V(14, 0), Ui.V(64, 64));
        var users = Ui.Text(count.transform, "Users", LocalizationController.Text("stats.players"), 34, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        users.RT().Fill(90, 10, 4, 4);

        // The chart: a glass band behind the bars, the baseline and the level axis under it.
        var band = Ui.Image(root, "ChartBack", Theme.PanelDark, new Color(1, 1, 1, 0.55f), sliced: true);
        // The band runs from 150 to 150 + 560 + 140 = 850 and the chart from 190 to 750. That
        // leaves 40 below the bars and 100 above a full one, enough for the 70 high marker.
        band.RT().Place(Ui.Bottom, Ui.V(0, 150), Ui.V(1920, BarHeight + 140));
        var chart = Ui.Rect(root, "Chart");
        // With anchors and pivot at the bottom-left corner, positions inside the chart count from
        // its left end and from the baseline upwards.
        chart.anchorMin = new Vector2(0, 0);
        chart.anchorMax = new Vector2(0, 0);
        chart.pivot = Vector2.Zero;
        chart.anchoredPosition = new Vector2(0, 190);
        chart.sizeDelta = new Vector2(1920, BarHeight);
        // Starts at 186 and is 4 high, so its top edge meets the chart's bottom at 190. Move the
        // two together.
        Ui.Solid(root, "Baseline", new Color(Theme.Cyan.r, Theme.Cyan.g, Theme.Cyan.b, 0.8f)).RT().Place(Ui.Bottom, Ui.V(0, 186), Ui.V(1920, 4));
        Ui.Text(root, "Axis", LocalizationController.Text("stats.level") + "  →", 28, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Italic, 2)
            .RT().Place(Ui.BottomLeft, Ui.V(40, 140), Ui.V(600, 40));

        var status = Ui.Text(root, "Status", "", 32, Theme.Gold, style: FontStyle.Bold, outline: 3);
        status.RT().Place(Ui.Bottom, Ui.V(0, 60), Ui.V(1600, 50));
        var loading = Ui.Rect(root, "Loading").Place(Ui.Center, Ui.V(0, 40), Ui.V(900, 200));
        var spinner = Ui.Image(loading, "Spinner", "Sprites/UI/SpecialRing", Theme.Cyan);
        spinner.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(110, 110));
        spinner.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, -220);
        var loadingText = Ui.Text(loading, "Text", LocalizationController.Text("stats.loading"), 34, Theme.Text, outline: 2);
        loadingText.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(900, 60));
        loadingText.gameObject.AddComponent<Blink>()._text = loadingText;
        // Hidden at first; the loader holds the reference and decides when it shows.
        loading.gameObject.SetActive(false);

        // Being a child of the chart, the marker shares the bars' coordinates. Its pivot is at the
        // bottom centre, so its position is the point the arrow stands on: x = 9.6 would centre it
        // on the first 19.2 wide slot. Text of 36 and arrow of 34 fill its height of 70.
        var you = Ui.Rect(chart, "You");
        you.anchorMin = you.anchorMax = Vector2.Zero;
        you.pivot = new Vector2(0.5f, 0);
        you.sizeDelta = new Vector2(120, 70);
        Ui.Text(you, "Text", LocalizationController.Text("stats.you"), 28, Theme.Gold, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(120, 36));
        Ui.Image(you, "Arrow", "Sprites/UI/Advantage", Theme.Gold).RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(34, 34));
        var bob = you.gameObject.AddComponent<FloatingAnimation>();
        bob._offset = 12f;
        you.gameObject.SetActive(false);

        // Must equal the values the chart was sized with above, so both sides read the same
        // constants.
        loader._phases = Bars;
        loader._height = BarHeight;
        loader._canvas = chart;
        loader._users = users;
        loader._status = status;
        loader._loading = loading.gameObject;
        loader._youMarker = you;
        // Acts as a prefab: each call makes a new white bar under the given parent. The bar is a
        // vertically filled image, so its visible height follows its fill amount; half of 560
        // shows 280. Size, position and colour are left to the caller.
        loader._barPrefab = parent =>
        {
            var bar = Ui.Solid(parent, "Bar", Color.white);
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Vertical;
            bar.fillOrigin = 0;
            return bar;
        };
        loader._levelIndicatorPrefab = parent =>
        {
            // Small enough for two digits over a 19 px bar.
            var t = Ui.Text(parent, "Level", "", 15, Theme.Text, style: FontStyle.Bold, outline: 2);
            // The box is about two bars wide, 40 against 19.2, so the boxes of labels on
            // neighbouring bars would overlap.
            t.rectTransform.sizeDelta = new Vector2(40, 22);
            return t;
        };
        // Gives the screen's back action the same handler as the Back button.
        ScreenBack.On(canvas.gameObject, loader.Back);
        SceneKit.Advice();
        SceneKit.Flow();
    }
}
