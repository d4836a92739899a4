using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Scenes;

public enum ButtonStyle { Primary, Premium, Danger, Plain }

/// <summary>
/// Small declarative helpers for scene builders: every element is a named object under a parent with its rect
/// placed by anchors, so screens read as layouts and tests find elements by path.
/// </summary>
public static class Ui
{
    /// <summary>A full-screen overlay canvas at the 1920×1080 reference.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        return (RectTransform)go.transform;
    }

    /// <summary>Places a rect: anchors and pivot at one point, a position from that point and a size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Stretches a rect over its parent with the given insets.</summary>
    public static RectTransform Fill(this RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.Stretch(left, right, top, bottom);
        return rt;
    }

    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);

    public static Image Image(Transform parent, string name, string? spritePath, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var rt = Rect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = spritePath == null ? null : Sprite(spritePath);
        img.color = color ?? Color.white;
        img.raycastTarget = raycast;
        if (sliced && img.sprite != null && img.sprite.border != Vector4.Zero) img.type = Engine.UI.Image.Type.Sliced;
        return img;
    }

    /// <summary>A dark glass panel (the game's standard window).</summary>
    public static Image Panel(Transform parent, string name, string sprite = Theme.Panel, Color? color = null, bool blocksClicks = true) =>
        Image(parent, name, sprite, color, sliced: true, raycast: blocksClicks);

    /// <summary>A plain coloured rectangle (dimmers, fades, bars without art).</summary>
    public static Image Solid(Transform parent, string name, Color color, bool raycast = false)
    {
        var img = Image(parent, name, null, color, raycast: raycast);
        img.sprite = Engine.Sprite.White;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, int size = 32, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, float outline = 0)
    {
        var rt = Rect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Theme.Text;
        t.alignment = align;
        t.fontStyle = style;
        t.outlineWidth = outline;
        if (outline > 0) t.outlineColor = Theme.Outline;
        return t;
    }

    /// <summary>A button with the style's nine-slice art, a label child named "Text" and an optional click action.</summary>
    public static Button Button(Transform parent, string name, string label, ButtonStyle style = ButtonStyle.Primary,
        Action? onClick = null, int fontSize = 34)
    {
        var sprite = style switch
        {
            ButtonStyle.Premium => Theme.PremiumButton,
            ButtonStyle.Danger => Theme.DangerButton,
            ButtonStyle.Plain => null,
            _ => Theme.PrimaryButton,
        };
        var img = Image(parent, name, sprite, style == ButtonStyle.Plain ? Color.clear : Color.white, sliced: true, raycast: true);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (label.Length > 0)
        {
            var text = Text(img.transform, "Text", label, fontSize, style == ButtonStyle.Premium ? Theme.Outline : Color.white,
                style: FontStyle.Bold);
            ((RectTransform)text.transform).Fill(8, 8, 4, 4);
        }
        if (onClick != null) button.onClick.AddListener(onClick);
        PressFeedback(button);
        return button;
    }

    /// <summary>The press feedback every button has: it sinks a little while pressed.</summary>
    public static void PressFeedback(Component button)
    {
        if (button.GetComponent<Effects.UIButtonFeedback>() == null) button.gameObject.AddComponent<Effects.UIButtonFeedback>();
    }

    /// <summary>A button that is only a picture (icon buttons, tabs).</summary>
    public static Button IconButton(Transform parent, string name, string spritePath, Action? onClick = null, Color? color = null)
    {
        var img = Image(parent, name, spritePath, color, raycast: true);
        img.preserveAspect = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick != null) button.onClick.AddListener(onClick);
        PressFeedback(button);
        return button;
    }

    public static RectRT RT(this Component c) => new((RectTransform)c.transform);

    /// <summary>Fluent placement on any UI component: <c>Ui.Text(...).RT().Place(...)</c>.</summary>
    public readonly struct RectRT
    {
        public RectRT(RectTransform rt) => Rect = rt;
        public RectTransform Rect { get; }
        public RectRT Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) { Rect.Place(anchor, position, size, pivot); return this; }
        public RectRT Fill(float left = 0, float right = 0, float top = 0, float bottom = 0) { Rect.Fill(left, right, top, bottom); return this; }
    }

    // Anchor points (x right, y up, 0..1 of the parent).
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static Vector2 V(float x, float y) => new(x, y);
}
