/*
 * Builds the small "Menu" scene that the hosting tests share, with helpers that record what
 * reaches it. NewHost creates a host, registers the "Menu" and "Next" builders and loads "Menu",
 * which runs Build. Tests rely on the exact names, positions and creation order used there, so a
 * change in Build has to be matched in their expected values.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Engine.Tests.Hosting;

public sealed class KeyWatcher : Behaviour
{
    /// <summary>
    /// Gets one entry for each frame in which a watched key went down, so a key reported twice
    /// shows up as two entries.
    /// </summary>
    public readonly List<KeyCode> Down = new();
    protected override void Update()
    {
        foreach (var k in new[] { KeyCode.Escape, KeyCode.Return, KeyCode.Space })
            if (Input.GetKeyDown(k)) Down.Add(k);
    }
}

/// <summary>A game widget that is not a UI text but has a "text" of its own.</summary>
public sealed class Counter : Behaviour
{
    public string text => "3 / 5";
}

/// <summary>Counts what a button got.</summary>
public sealed class ButtonLog
{
    public int Clicks, Presses, Releases;

    /// <summary>
    /// Counts start at zero from this call, so attach the log before the input under test. It adds
    /// listeners and leaves existing ones in place; the counts stay readable after the button is
    /// gone.
    /// </summary>
    public static ButtonLog On(Button b)
    {
        var log = new ButtonLog();
        b.onClick.AddListener(() => log.Clicks++);
        b.onPress.AddListener(() => log.Presses++);
        b.onRelease.AddListener(() => log.Releases++);
        return log;
    }
}

/// <summary>
/// "Menu": Canvas/Menu/{SummonButton (label "Summon", at 100,100 200×80), Name (input field), Title ("&lt;b&gt;Vanguard&lt;/b&gt;"),
/// Hidden (inactive), Covered (a button under Blocker)}, a key watcher and a counter widget; the summon button loads "Next".
/// </summary>
public static class MenuScene
{
    public static HeadlessHost NewHost(HeadlessHostOptions? o = null, bool summonLoadsNext = true)
    {
        o ??= new HeadlessHostOptions();
        // Fills in the caller's own options object. An empty list, unlike null, means that no
        // content folder is used.
        o.ContentRoots ??= Array.Empty<string>();
        var host = new HeadlessHost(o);
        // The builders run when their scene is loaded, not here.
        host.Register("Menu", () => Build(summonLoadsNext)).Register("Next", () => new GameObject("NextRoot"));
        host.LoadScene("Menu");
        return host;
    }

    /// <summary>
    /// Places a child by its top-left corner, in units from the parent's top-left corner with y
    /// growing downwards.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, float x, float y, float w, float h, params Type[] components)
    {
        var go = new GameObject(name, parent, components.Prepend(typeof(RectTransform)).ToArray());
        var rt = (RectTransform)go.transform;
        // Both anchors sit on one point, the parent's top-left corner, so sizeDelta is the plain
        // width and height.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        // The layout's y axis points up, so the offset is negated: y = 100 becomes -100, which is
        // 100 below the top edge.
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    private static Text Label(string name, Transform parent, string text)
    {
        var rt = Element(name, parent, 0, 0, 200, 40, typeof(Text));
        var t = rt.GetComponent<Text>()!;
        t.text = text;
        return t;
    }

    private static void Build(bool summonLoadsNext)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var menu = Element("Menu", canvas.transform, 0, 0, 1920, 1080);

        // This stays the first child with a text below it: reading the text of "Canvas/Menu"
        // yields its label "Summon", and a script test expects that.
        var summon = Element("SummonButton", menu, 100, 100, 200, 80, typeof(Image), typeof(Button));
        if (summonLoadsNext) summon.GetComponent<Button>()!.onClick.AddListener(() => SceneManager.LoadScene("Next"));
        Label("Label", summon, "Summon");

        var field = Element("Name", menu, 100, 300, 400, 60, typeof(Image), typeof(InputField)).GetComponent<InputField>()!;
        field.textComponent = Label("Text", field.transform, "");

        // The tags and trailing spaces are deliberate input: a script that expects plain
        // "Vanguard" must still match.
        Label("Title", menu, "<b>Vanguard</b>  ");
        Label("Hidden", menu, "secret").gameObject.SetActive(false);

        Element("Covered", menu, 1000, 600, 200, 80, typeof(Image), typeof(Button));
        // Created after Covered and larger on all sides, so it lies on top and takes touches meant
        // for that button.
        Element("Blocker", menu, 900, 500, 600, 400, typeof(Image));

        new GameObject("Keys", typeof(KeyWatcher));
        new GameObject("Counter", typeof(Counter));
    }
}
