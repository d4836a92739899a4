/*
 * Updates one large enemy bar from HitEnemy events, from Start, which subscribes, until OnDestroy,
 * which unsubscribes. In a normal battle a hit rewrites name, level, health and element from the
 * event's character and hides the bar at zero health. After InitializeCrisis the bar stays on one
 * boss: hits change only the health text and the fill, measured against the total given there.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Battle.Hud;

/// <summary>The large bar under the timer: name, level, health and element of the enemy hit last (the boss in a crisis).</summary>
public class CurrentEnemyHpBar : Behaviour
{
    internal GameObject? _holder;
    internal Text? _nameText;
    internal Text? _hpAmountText;
    internal Image? _hpBarFill;
    internal Image? _element;
    /// <summary>Indexed by element.</summary>
    internal Sprite?[] _elements = Array.Empty<Sprite?>();
    internal bool _crisis;
    /// <summary>The crisis boss's whole health (its shared record's total).</summary>
    internal float _crisisTotalHP;
    private Action<GameEvents.EnemyDamageData>? _listener;

    protected override void Start()
    {
        // InitializeCrisis may have run before Start; the flag then keeps the boss bar from being
        // hidden again.
        if (_holder != null && !_crisis) _holder.SetActive(false);
        _listener = RefreshEnemyBar;
        GameEvents.HitEnemy.AddListener(_listener);
    }

    protected override void OnDestroy()
    {
        if (_listener != null) GameEvents.HitEnemy.RemoveListener(_listener);
    }

    /// <summary>Shows the crisis boss from the start; its health is the shared record's.</summary>
    public void InitializeCrisis(CharacterSO bossSO, float currentHP, float totalHP)
    {
        _crisis = true;
        _crisisTotalHP = totalHP;
        if (_holder != null) _holder.SetActive(true);
        SetElement(bossSO.element);
        if (_nameText != null) _nameText.text = bossSO.charName;
        if (_hpAmountText != null) _hpAmountText.text = currentHP.ToString(CultureInfo.InvariantCulture);
        if (_hpBarFill != null) _hpBarFill.fillAmount = totalHP > 0 ? currentHP / totalHP : 0f;
    }

    public void RefreshEnemyBar(GameEvents.EnemyDamageData data)
    {
        var health = data.currentHealth;
        if (_crisis)
        {
            if (_hpAmountText != null) _hpAmountText.text = health.ToString(CultureInfo.InvariantCulture);
            // The fill uses the stored total, so 250 of 1000 gives 0.25; a total of 0 gives an
            // empty bar instead of a division by zero.
            if (_hpBarFill != null) _hpBarFill.fillAmount = _crisisTotalHP > 0 ? health / _crisisTotalHP : 0f;
            return;
        }
        if (_holder != null) _holder.SetActive(health > 0);
        var c = data.fullChar;
        // Without a character the holder's visibility is already updated, but the labels keep the
        // previous enemy's values.
        if (c == null) return;
        var total = c.GetHP();
        if (_nameText != null) _nameText.text = c.GetName() + "(lvl." + c.GetLevel().ToString(CultureInfo.InvariantCulture) + ")";
        if (_hpAmountText != null)
            _hpAmountText.text = health.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (_hpBarFill != null) _hpBarFill.fillAmount = total > 0 ? health / total : 0f;
        SetElement(c.GetElement());
    }

    private void SetElement(CharacterSO.Element e)
    {
        if (_element == null) return;
        var i = (int)e;
        // An element outside the assigned sprites is loaded by its number from the icon folder, so
        // an empty array works too.
        _element.sprite = i >= 0 && i < _elements.Length ? _elements[i] : Resources.Load<Sprite>(CharacterPortrait.ElementIconsPath + i);
    }
}
