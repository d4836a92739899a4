using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>
/// A burst of sparks on a screen (interface particles): each restart throws the sparks out from the centre, growing
/// smaller and fading. The pattern is fixed, so screenshots of the same moment match.
/// </summary>
public sealed class UIBurst : Behaviour
{
    internal Sprite? _sprite;
    internal int _count = 14;
    internal float _lifetime = 0.7f;
    internal float _distance = 260f;
    internal float _size = 46f;
    internal Color _color = new(1f, 0.9f, 0.45f, 1f);

    private readonly List<Image> _sparks = new();
    private float _elapsed = float.PositiveInfinity;

    public bool IsPlaying => _elapsed < _lifetime;

    public void Restart()
    {
        while (_sparks.Count < _count)
        {
            var rt = (RectTransform)new GameObject("Spark" + _sparks.Count, transform, typeof(RectTransform)).transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = _sprite ?? Sprite.White;
            img.raycastTarget = false;
            _sparks.Add(img);
        }
        _elapsed = 0f;
        Place();
    }

    protected override void Update()
    {
        if (_elapsed >= _lifetime) return;
        _elapsed += Time.deltaTime;
        Place();
    }

    private void Place()
    {
        var t = Math.Clamp(_elapsed / _lifetime, 0f, 1f);
        var ease = 1f - (1f - t) * (1f - t);
        for (var i = 0; i < _sparks.Count; i++)
        {
            var img = _sparks[i];
            var on = i < _count && t < 1f;
            img.gameObject.SetActive(on);
            if (!on) continue;
            // Golden-angle spacing with a fixed spread of reach and size reads as random without being so.
            var angle = i * 2.39996f;
            var reach = _distance * (0.55f + 0.45f * ((i * 7 % 11) / 10f));
            var rt = (RectTransform)img.transform;
            rt.anchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * ease;
            var s = _size * (0.6f + 0.4f * ((i * 5 % 7) / 6f)) * (1f - 0.6f * t);
            rt.sizeDelta = new Vector2(s, s);
            img.color = new Color(_color.r, _color.g, _color.b, _color.a * (1f - t));
        }
    }
}
