using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Battle.Prefabs;

/// <summary>
/// Sizing of the battle's figures. The art is drawn for the lobby's small figures; the battle shows them larger,
/// and their floating bars then hang above the enlarged head or hull instead of a fixed height above the feet.
/// </summary>
public static class BattleFigures
{
    /// <summary>The marker a template carries at the top of its head or hull (frame pixels of "hpBar" or the hull).</summary>
    public const string HpPoint = "HpPoint";
    /// <summary>What a floating bar follows: one unit below the spot where the bar should hang.</summary>
    public const string HpAnchor = "HpAnchor";
    /// <summary>Room between the top of a figure and its bar, in world units.</summary>
    public const float BarGap = 0.16f;

    /// <summary>Scales a figure about its origin (feet or hull centre) and hangs its bar anchor above it.</summary>
    public static void Enlarge(GameObject figure, float scale)
    {
        var t = figure.transform;
        t.localScale = new Vector3(scale, scale, 1);
        var point = t.Find(HpPoint);
        if (point == null || t.Find(HpAnchor) != null) return;
        var anchor = new GameObject(HpAnchor, t);
        // The bar floats one unit above what it follows.
        anchor.transform.position = point.position + new Vector3(0, BarGap - 1f, 0);
    }

    /// <summary>What a combatant's bar should follow: its anchor when it has one, else the figure itself.</summary>
    public static Transform BarTarget(Transform figure) => figure.Find(HpAnchor) ?? figure;
}
