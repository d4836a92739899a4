using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Heroes.Summon;

/// <summary>
/// A small hero portrait for the summonable list: rarity backdrop (first child), head picture (second child, the
/// one a locked hero shows as a silhouette) and rarity frame (third child).
/// </summary>
public sealed class SummonPortrait : Behaviour
{
    public Image? _background;
    public Image? _picture;
    public Image? _frame;
    public FullCharacter? fullCharacter;

    public void LoadCharacter(FullCharacter hero)
    {
        fullCharacter = hero;
        var rarity = (int)hero.GetRarity();
        if (_background != null) _background.sprite = Resources.Load<Sprite>("Sprites/UI/RarityBackgrounds/" + rarity);
        if (_picture != null)
        {
            _picture.sprite = Resources.Load<Sprite>("Portraits/" + hero.GetSOIndex());
            _picture.color = Color.white;
        }
        if (_frame != null) _frame.sprite = Resources.Load<Sprite>("Sprites/UI/Frames/" + FrameIndex(hero.GetRarity(), hero.GetStars()));
    }

    /// <summary>Frames: Rare 1–5★, Rare 6–10★, Epic 1–5★, Epic 6–10★, Vip.</summary>
    public static int FrameIndex(CharacterSO.Rarity rarity, int stars) => rarity switch
    {
        CharacterSO.Rarity.Vip => 4,
        CharacterSO.Rarity.Epic => stars > 5 ? 3 : 2,
        _ => stars > 5 ? 1 : 0,
    };

    /// <summary>Builds an empty portrait under a parent; <see cref="LoadCharacter"/> fills it.</summary>
    public static SummonPortrait Create(Transform parent, string name)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var p = go.AddComponent<SummonPortrait>();
        p._background = Part(go.transform, "Background");
        p._picture = Part(go.transform, "Picture", 6);
        p._frame = Part(go.transform, "Frame");
        return p;
    }

    private static Image Part(Transform parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        ((RectTransform)go.transform).Stretch(inset, inset, inset, inset);
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>The standing hero figures of the summon screen.</summary>
public static class SummonFigures
{
    /// <summary>A hero's whole figure as a picture filling the parent.</summary>
    public static RectTransform Figure(Transform parent, int definition)
    {
        var go = new GameObject("Figure" + definition, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.Stretch(0, 0, 0, 0);
        var img = go.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("Sprites/Chibis/" + definition);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return rt;
    }
}
