/*
 * Sorts a phase's enemies into two groups by the result GetDamageResult gives for the hero's
 * element against each enemy's, and shows their pictures. LoadPanel walks the enemies and hands
 * those with result 1 or 2 to Mark, which lights the group's icon and then a portrait or a
 * numbered picture. Pictures and icons add up over calls until SetOff hides them, so it has to run
 * before another hero is loaded.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Modes.Selector;

/// <summary>
/// The damage-advantage panel under a party frame: which of the stage's enemies the hero in the frame hits
/// harder and which it hits softer.
/// </summary>
public class DmgLoader : Behaviour
{
    /// <summary>Enemy pictures by enemy number.</summary>
    internal GameObject?[] _moreDEnemies = Array.Empty<GameObject?>();
    internal GameObject?[] _lessDEnemies = Array.Empty<GameObject?>();
    internal GameObject? _moreIcon;
    internal GameObject? _lessIcon;
    /// <summary>A hero-like enemy's portrait.</summary>
    internal Image? _moreChar;
    internal Image? _lessChar;
    internal BattleSelectorController? _battleSelectorController;

    /// <summary>Hero-like enemies carry names starting with this letter.</summary>
    public const string CharacterEnemyMark = "N";

    public void LoadPanel(CharacterSO.Element charElement, PhaseSO currentPhase)
    {
        // Both portraits are hidden before the early return, so a call without a phase still
        // clears them.
        if (_moreChar != null) _moreChar.gameObject.SetActive(false);
        if (_lessChar != null) _lessChar.gameObject.SetActive(false);
        if (_battleSelectorController == null || currentPhase == null) return;
        foreach (var entry in currentPhase.enemies)
        {
            if (entry?.enemySO == null) continue;
            var r = _battleSelectorController.GetDamageResult(charElement, entry.enemySO.element);
            if (r == 1) Mark(entry, _lessIcon, _lessChar, _lessDEnemies);
            else if (r == 2) Mark(entry, _moreIcon, _moreChar, _moreDEnemies);
        }
    }

    private static void Mark(PhaseSO.EnemySpawn entry, GameObject? icon, Image? character, GameObject?[] enemies)
    {
        if (icon != null) icon.SetActive(true);
        if (entry.enemyName.StartsWith(CharacterEnemyMark, StringComparison.Ordinal))
        {
            if (character == null) return;
            // Each group has one portrait image, so the last hero-like enemy of the phase replaces
            // earlier ones.
            character.sprite = Resources.Load<Sprite>("Portraits/" + entry.enemySO!.charIndex.ToString(CultureInfo.InvariantCulture));
            character.gameObject.SetActive(true);
            return;
        }
        // The asset name doubles as the array index: "12" lights enemies[12]. A name that is no
        // number, or is out of range, leaves only the icon lit.
        if (!int.TryParse(entry.enemySO!.AssetName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k)) return;
        if (k >= 0 && k < enemies.Length && enemies[k] != null) enemies[k]!.SetActive(true);
    }

    public void SetOff()
    {
        foreach (var e in _moreDEnemies) e?.SetActive(false);
        foreach (var e in _lessDEnemies) e?.SetActive(false);
        if (_moreIcon != null) _moreIcon.SetActive(false);
        if (_lessIcon != null) _lessIcon.SetActive(false);
    }
}
