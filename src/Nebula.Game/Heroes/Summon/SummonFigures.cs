using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Heroes.Summon;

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
