/*
 * Builds a demo scene in code: a camera, a row of world sprites, a spark effect and a canvas with
 * text, a button, a slider, an input field and a timer. Build runs straight through, getting world
 * sprites from Figure and interface elements from Element, then configuring the returned
 * components in place. Afterwards the attached behaviours and the button and slider listeners
 * drive what changes. The path constants repeat object names that Build passes as literals, so a
 * renamed object needs its path changed too.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.App.Demo;

/// <summary>
/// A small screen that exercises the window backend: world sprites (tint, flip, rotation, additive glow), a burst of
/// sparks, a rich-text title, a button with a sound, a slider and a text field. Stable names let UI scripts reach it.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Parent name, slash, object name. Nothing ties this to the name given in Build at compile
    /// time.
    /// </summary>
    public const string ButtonPath = "Canvas/PlayButton";
    public const string FieldPath = "Canvas/NameField";
    public const string CounterPath = "Canvas/Counter";
    /// <summary>A panel that turns green once the button was clicked (checked in screenshots).</summary>
    public const string StatusPath = "Canvas/Status";
    /// <summary>
    /// Shown until the first click; the listener sets only StatusClicked, so the panel does not
    /// return to this colour.
    /// </summary>
    public static readonly Color StatusIdle = Color.FromHtml("#FF3B5C");
    public static readonly Color StatusClicked = Color.FromHtml("#20E070");
    /// <summary>
    /// Canvas pixels from the top left, y down, as Element takes them: this covers x 1560 to 1860
    /// and y 60 to 180.
    /// </summary>
    public static readonly RectF StatusRect = new(1560, 60, 300, 120);
    public static readonly RectF FieldRect = new(1160, 860, 640, 110);

    public static void Build()
    {
        new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };

        // Used for the spinner in either case, and for the hero when its sprite is not found.
        var checker = DemoArt.Checker(64, 8);
        // A load that gives null falls back to generated art, so the scene can be built without
        // these sprites.
        var orb = Resources.Load<Sprite>("Sprites/UI/Glow") ?? Sprite.Create(DemoArt.Orb(64), 64);
        var hero = Resources.Load<Sprite>("Sprites/Chibis/3") ?? Sprite.Create(checker, 64);

        // World sprites: plain, tinted and flipped, spinning, and additive glows bobbing along.
        Figure("Hero", hero, new Vector3(-6.5f, 0.6f, 0), Color.white, flip: false);
        Figure("HeroTinted", hero, new Vector3(-4f, 0.6f, 0), Color.FromHtml("#FF7A2F"), flip: true);
        var spinner = Figure("Spinner", Sprite.Create(checker, 40), new Vector3(-1.5f, 0.6f, 0), Color.FromHtml("#2FE0FF"), flip: false);
        spinner.AddComponent<DemoSpin>();
        for (var i = 0; i < 5; i++)
        {
            // Centres lie 0.9 apart (x = 1, 1.9, 2.8, 3.7, 4.6) while Figure makes each glow 2.2
            // units across, so neighbours overlap and their additive light adds up.
            var g = Figure("Glow" + i, orb, new Vector3(1 + i * 0.9f, 1.2f, 0), Color.FromHtml("#B04BFF"), flip: false);
            g.GetComponent<SpriteRenderer>()!.additive = true;
            // Phases run 0, 0.8, 1.6, 2.4, 3.2, so no two glows share one.
            g.AddComponent<DemoBob>().phase = i * 0.8f;
        }
        var sparks = new GameObject("Sparks", typeof(DemoSparks));
        sparks.transform.position = new Vector3(6.5f, 1f, 0);

        // Interface.
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var canvas = canvasGo.transform;
        var title = Element("Title", canvas, 100, 60, 1200, 100, typeof(Text)).GetComponent<Text>()!;
        title.text = "<b>Nebula</b> <color=#2FE0FF>Vanguard</color> <size=60%><i>window demo</i></size>";
        title.fontSize = 80;
        title.outlineWidth = 3;

        var status = Element("Status", canvas, StatusRect.X, StatusRect.Y, StatusRect.Width, StatusRect.Height, typeof(Image)).GetComponent<Image>()!;
        status.color = StatusIdle;

        // The AudioSource sits on the button itself, where the code below fetches it for the click
        // sound.
        var button = Element("PlayButton", canvas, 680, 860, 400, 110, typeof(Image), typeof(Button), typeof(AudioSource)).GetComponent<Button>()!;
        button.GetComponent<Image>()!.color = Color.FromHtml("#1E7FD0");
        // A child of the button, so (0, 0) is the button's own corner; the equal size lets
        // MiddleCenter centre the word on it.
        var label = Element("Label", button.transform, 0, 0, 400, 110, typeof(Text)).GetComponent<Text>()!;
        label.text = "<b>Play</b>";
        label.fontSize = 48;
        label.alignment = TextAnchor.MiddleCenter;
        // May be null when the clip is not found; the click listener checks for that and still
        // counts.
        var tap = Resources.Load<AudioClip>("Audio/UI/UI_Tap");
        var audio = button.GetComponent<AudioSource>()!;
        audio.playOnAwake = false;

        var counter = Element("Counter", canvas, 680, 760, 400, 60, typeof(Text)).GetComponent<Text>()!;
        counter.text = "Clicked 0";
        counter.fontSize = 40;
        counter.alignment = TextAnchor.MiddleCenter;
        // Captured by the listener, which keeps the count alive after Build returns. Another Build
        // starts again from zero.
        var clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            counter.text = $"Clicked {clicks}";
            status.color = StatusClicked;
            if (tap != null) audio.PlayOneShot(tap);
        });

        // Slider.
        var volumeLabel = Element("VolumeLabel", canvas, 100, 770, 560, 50, typeof(Text)).GetComponent<Text>()!;
        volumeLabel.fontSize = 36;
        var track = Element("Volume", canvas, 100, 890, 500, 30, typeof(Image), typeof(Slider));
        track.GetComponent<Image>()!.color = Color.FromHtml("#1B2250");
        var fill = Element("Fill", track, 0, 0, 0, 0, typeof(Image));
        // Replaces the top-left anchoring from Element. With sizeDelta zero the fill is exactly
        // its anchor rectangle: the left half of the 500 by 30 track, 250 by 30.
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0.5f, 1); fill.sizeDelta = Vector2.Zero; fill.anchoredPosition = Vector2.Zero;
        fill.GetComponent<Image>()!.color = Color.FromHtml("#2FE0FF");
        var handle = Element("Handle", track, 0, 0, 30, 60, typeof(Image));
        // Centre anchors and pivot put the 60 high handle evenly over the 30 high track, 15 pixels
        // beyond it above and below.
        handle.anchorMin = handle.anchorMax = new Vector2(0.5f, 0.5f); handle.pivot = new Vector2(0.5f, 0.5f); handle.anchoredPosition = Vector2.Zero;
        var slider = track.GetComponent<Slider>()!;
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Rounding gives whole percents, with halves going to the even number: 0.125 is 12.5 and
        // shows as 12.
        slider.onValueChanged.AddListener(v => volumeLabel.text = $"Volume <b>{MathF.Round(v * 100):0}</b>%");
        slider.value = 0.35f;
        // The same text the listener writes for 0.35, set directly so the label does not depend on
        // the assignment raising the event.
        volumeLabel.text = "Volume <b>35</b>%";

        // Text field.
        var box = Element("NameField", canvas, FieldRect.X, FieldRect.Y, FieldRect.Width, FieldRect.Height, typeof(Image), typeof(InputField));
        box.GetComponent<Image>()!.color = Color.FromHtml("#1B2250");
        // Inset by 24 pixels on both sides: 640 - 48 leaves 592. The placeholder uses the same
        // box, so hint and typed text start at the same place.
        var text = Element("Text", box, 24, 0, FieldRect.Width - 48, FieldRect.Height, typeof(Text)).GetComponent<Text>()!;
        text.fontSize = 48;
        text.alignment = TextAnchor.MiddleLeft;
        // Typed tags such as <b> must appear as plain characters, not change the style.
        text.supportRichText = false;
        var hint = Element("Placeholder", box, 24, 0, FieldRect.Width - 48, FieldRect.Height, typeof(Text)).GetComponent<Text>()!;
        hint.text = "Type a name...";
        hint.fontSize = 44;
        hint.fontStyle = FontStyle.Italic;
        hint.alignment = TextAnchor.MiddleLeft;
        hint.color = Color.grey;
        var field = box.GetComponent<InputField>()!;
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = 20;

        // Text is listed before DemoTimer because DemoTimer looks it up in Awake; keep that order.
        var digits = Element("Timer", canvas, 100, 180, 600, 60, typeof(Text), typeof(DemoTimer)).GetComponent<Text>()!;
        digits.fontSize = 48;
    }

    /// <summary>
    /// Makes a world sprite of a common size, whatever the size of its art. The sprite's bounds
    /// must have a positive side, since the scale divides by the longer one.
    /// </summary>
    private static GameObject Figure(string name, Sprite sprite, Vector3 at, Color tint, bool flip)
    {
        var go = new GameObject(name, typeof(SpriteRenderer));
        go.transform.position = at;
        var r = go.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.color = tint;
        r.flipX = flip;
        var s = sprite.bounds;
        // One factor for both axes keeps the proportions: bounds of 1 by 2 give k = 1.1 and a
        // figure of 1.1 by 2.2 units.
        var k = 2.2f / MathF.Max(s.X, s.Y);
        go.transform.localScale = new Vector3(k, k, 1);
        return go;
    }

    /// <summary>An element whose top-left sits at (x, y) in its parent (target pixels, y down).</summary>
    private static RectTransform Element(string name, Transform parent, float x, float y, float w, float h, params Type[] components)
    {
        // RectTransform goes first in the list so that the object's transform is one, which the
        // cast below relies on.
        var go = new GameObject(name, parent, components.Prepend(typeof(RectTransform)).ToArray());
        var rt = (RectTransform)go.transform;
        // Anchors and pivot all at the parent's top left make the position an offset between the
        // two corners.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        // Anchored y grows upwards, so y is negated: (680, 860) becomes (680, -860).
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }
}
