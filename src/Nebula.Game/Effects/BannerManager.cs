using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Effects;

/// <summary>The featured-hero banner shows the hero of the week in every figure slot.</summary>
public class BannerManager : Behaviour
{
    public const string ChibiPath = "Sprites/Chibis/";
    internal Image[] _chibis = Array.Empty<Image>();

    protected override void Start()
    {
        var sprite = Resources.Load<Sprite>(ChibiPath + SaveDataController.GetSaveData().weekGirl);
        foreach (var image in _chibis)
            if (image != null) image.sprite = sprite;
    }
}
