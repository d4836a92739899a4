using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Hud;

/// <summary>One special-attack button's pieces: icon, charge ring and the "uses/max" label.</summary>
public sealed class SpecialButtonView
{
    public GameObject root = null!;
    public Button button = null!;
    public Image icon = null!;
    public Image ring = null!;
    public Text uses = null!;

    /// <summary>Shows a special's icon and stock: "uses/max", the charge ring from empty.</summary>
    public void Init(Data.SpecialSO special, int usesNow)
    {
        var sprite = string.IsNullOrEmpty(special.icon) ? null : Resources.Load<Sprite>(special.icon);
        if (sprite != null) icon.sprite = sprite;
        ring.fillAmount = 0f;
        Refresh(usesNow, special.maxUses);
    }

    public void Refresh(int usesNow, int maxUses)
    {
        uses.text = usesNow + "/" + maxUses;
        uses.transform.parent!.gameObject.SetActive(true);
    }
}
