using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>The floating damage numbers of one combatant: a few labels used in turn so several can float at once.</summary>
public class DamageTextInstance : Behaviour
{
    public enum DamageType { Low = 0, Normal = 1, High = 2 }

    public const string Invincible = "INVINCIBLE";

    internal Text[] _dmgTexts = Array.Empty<Text>();
    /// <summary>Indexed by <see cref="DamageType"/>: weak grey-blue, normal white, strong red-orange.</summary>
    internal Color[] _colorType = { Color.FromHtml("#8FA4C8"), Color.white, Color.FromHtml("#FF6A2A") };
    /// <summary>The invincibility notice is drawn in gold whatever its type.</summary>
    internal Color _invincibleColor = Color.FromHtml("#FFD84A");
    internal int _currentIndex;

    public void ReceiveDamage(string content, DamageType type)
    {
        if (_dmgTexts.Length == 0) return;
        var label = _dmgTexts[_currentIndex];
        if (label != null)
        {
            label.gameObject.SetActive(false);
            label.text = content;
            label.gameObject.SetActive(true); // restarts the float
            var i = (int)type;
            var color = i >= 0 && i < _colorType.Length ? _colorType[i] : Color.white;
            label.color = content == Invincible ? _invincibleColor : color;
        }
        _currentIndex = (_currentIndex + 1) % _dmgTexts.Length;
    }

    /// <summary>Numbers left behind by a destroyed combatant finish floating, then go.</summary>
    protected override void LateUpdate()
    {
        if (transform.parent != null) return;
        foreach (var t in _dmgTexts)
            if (t != null && t.gameObject.activeSelf) return;
        Destroy(gameObject);
    }

    /// <summary>
    /// Builds the numbers over a combatant: a small world-space canvas <paramref name="height"/> units above the
    /// parent's origin with <paramref name="labels"/> labels.
    /// </summary>
    public static DamageTextInstance Create(Transform parent, float height = 1.4f, int labels = 4)
    {
        var go = new GameObject("DamageTexts", parent, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = 50;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(400, 200);
        rt.localPosition = new Vector3(0, height, 0);
        rt.localScale = new Vector3(0.01f, 0.01f, 1);
        var inst = go.AddComponent<DamageTextInstance>();
        inst._dmgTexts = new Text[labels];
        for (var i = 0; i < labels; i++)
        {
            var lrt = new GameObject("Text" + i, go.transform, typeof(RectTransform)).transform as RectTransform;
            lrt!.sizeDelta = new Vector2(400, 80);
            var t = lrt.gameObject.AddComponent<Text>();
            t.fontSize = 54;
            t.fontStyle = FontStyle.Bold;
            t.alignment = TextAnchor.MiddleCenter;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.outlineWidth = 4;
            t.outlineColor = Color.FromHtml("#1A1030");
            // Each label starts a little aside and drifts its own way, so numbers in quick succession stay apart.
            var side = i % 2 == 0 ? 1 : -1;
            lrt.localPosition = new Vector3(side * (18 + 26 * (i / 2)), -14 * (i % 3), 0);
            lrt.gameObject.AddComponent<FloatingDamageLabel>().drift = side * (30 + 18 * (i / 2));
            lrt.gameObject.SetActive(false);
            inst._dmgTexts[i] = t;
        }
        return inst;
    }
}
