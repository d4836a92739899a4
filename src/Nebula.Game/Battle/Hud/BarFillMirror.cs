using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Hud;

/// <summary>Keeps a bar's coloured layer as full as the bar's fill image (the layer is the fill's first child).</summary>
public class BarFillMirror : Behaviour
{
    private Image? _self;
    private Image? _source;

    protected override void Awake()
    {
        _self = GetComponent<Image>();
        _source = transform.parent?.GetComponent<Image>();
        Sync();
    }

    protected override void LateUpdate() => Sync();

    public void Sync()
    {
        if (_self != null && _source != null) _self.fillAmount = _source.fillAmount;
    }
}
