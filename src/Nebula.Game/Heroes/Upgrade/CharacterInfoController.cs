/*
 * Fills the hero panel from a FullCharacter and shows the effect of upgrades on it. OpenMainPanel
 * stores the hero, and ShowCharacterInfo writes every field at once and passes the hero to the
 * upgrade control. CharacterUpgrade instead shows the gains first and leaves the stats to Settle,
 * which runs after a delay or at once when no coroutine can run. Both paths share the last settled
 * stats, the baseline for gains, and the handle of the pending count, which must be stopped before
 * another hero or count takes over.
 */
using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Heroes.Upgrade;

/// <summary>
/// The hero panel: name, level, stars, the four stats (counted up to their new values after an upgrade, with the
/// gain beside each), the special attack and the upgrade control.
/// </summary>
public sealed class CharacterInfoController : Behaviour
{
    /// <summary>
    /// Seconds between showing the gains and moving the stats; another upgrade within this time
    /// restarts the wait.
    /// </summary>
    public const float StatsDelay = 0.5f;
    /// <summary>Specials fire above this level; the warning shows up to it.</summary>
    public const int SpecialLevel = 10;

    internal GameObject? mainPanel;
    internal GameObject? _levelWarning;
    internal Image[] stars = Array.Empty<Image>();
    internal Text? cNameTx;
    internal Text? cLevelTx;
    internal Text? _morePowerText;
    internal Text? _moreHealthText;
    internal Text? _moreAttackText;
    internal Text? _moreArmorText;
    internal Text? _specialTitle;
    internal Text? _specialDescription;
    internal Text? _specialReload;
    internal Text? _specialMax;
    internal Image? _specialIcon;
    internal Sprite? _defStar;
    internal Sprite? _redStar;
    internal StatTextInstance? _powerInstance;
    internal StatTextInstance? _healthInstance;
    internal StatTextInstance? _attackInstance;
    internal StatTextInstance? _armorInstance;
    internal HeroesUpgrader? _heroesUpgrader;

    internal FullCharacter? currentCharacter;
    /// <summary>
    /// Indexed by the hero's SO index; a missing definition stays as null so later entries keep
    /// their positions.
    /// </summary>
    internal List<SpecialSO?> _specialSOs = new();
    /// <summary>
    /// The four baselines change in ShowCharacterInfo and Settle, not when an upgrade arrives, so
    /// gains can add up.
    /// </summary>
    internal int _lastPower;
    internal int _lastHealth;
    internal int _lastAttack;
    internal int _lastArmor;
    internal Coroutine? _crStats;

    protected override void Start()
    {
        // A hero may already have been set before Start runs; hiding the panel then would close
        // what was just opened.
        if (mainPanel != null && currentCharacter == null) mainPanel.SetActive(false);
        LoadSpecials();
    }

    private void LoadSpecials()
    {
        // Both Start and ShowCharacterInfo call this, since either may come first; a filled list
        // is kept.
        if (_specialSOs.Count > 0) return;
        var count = SaveDataController.GetSaveData().unlockedCharacters.Length;
        _specialSOs = new List<SpecialSO?>(count);
        for (var i = 0; i < count; i++) _specialSOs.Add(Definitions.Special(i));
    }

    public bool IsOpen => mainPanel != null && mainPanel.activeInHierarchy;

    public void OpenMainPanel(FullCharacter fc)
    {
        // Must precede ShowCharacterInfo, which reads the hero from this field and returns early
        // on null.
        currentCharacter = fc;
        ShowCharacterInfo();
        if (mainPanel == null) return;
        mainPanel.SetActive(true);
        GameEvents.BackButtonTarget.Raise(mainPanel);
    }

    public void CloseMainPanel()
    {
        var back = BackButtonManager.backButtonManager;
        // While the back manager still targets this panel, closing goes through it; otherwise the
        // panel is simply hidden.
        if (back != null && mainPanel != null && ReferenceEquals(back.targetPanel, mainPanel)) back.NoCDBack();
        else if (mainPanel != null) mainPanel.SetActive(false);
    }

    public void ShowCharacterInfo()
    {
        var fc = currentCharacter;
        if (fc == null) return;
        LoadSpecials();
        // A count still waiting for the previous hero must not land on this one.
        if (_crStats != null) StopCoroutine(_crStats);
        _crStats = null;
        SetText(cNameTx, fc.GetName());
        SetText(cLevelTx, Num(fc.GetLevel()));
        _lastPower = fc.GetPower();
        _lastHealth = fc.GetHP();
        _lastAttack = fc.GetAttack();
        _lastArmor = fc.GetArmor();
        _powerInstance?.SetValueDirectly(_lastPower);
        _healthInstance?.SetValueDirectly(_lastHealth);
        _attackInstance?.SetValueDirectly(_lastAttack);
        _armorInstance?.SetValueDirectly(_lastArmor);
        foreach (var t in new[] { _morePowerText, _moreHealthText, _moreAttackText, _moreArmorText }) SetText(t, "");
        if (_levelWarning != null) _levelWarning.SetActive(fc.GetLevel() <= SpecialLevel);

        var index = fc.GetSOIndex();
        // An index outside the list or a null entry gives no special: its texts go blank and the
        // icon is cleared.
        var special = index >= 0 && index < _specialSOs.Count ? _specialSOs[index] : null;
        SetText(_specialTitle, special?.specialName ?? "");
        SetText(_specialDescription, special?.description ?? "");
        SetText(_specialReload, special == null ? "" : special.reloadTime.ToString(CultureInfo.InvariantCulture));
        SetText(_specialMax, special == null ? "" : Num(special.maxUses));
        if (_specialIcon != null) _specialIcon.sprite = special == null ? null : Resources.Load<Sprite>(special.icon);

        ShowStars(fc.GetStars());
        // Also ends a held upgrade press, so a repeat begun on the previous hero does not carry
        // over.
        _heroesUpgrader?.LoadCharacter(fc);
    }

    /// <summary>Up to five stars show as they are; past five, the count over five in red stars (6 stars: one red).</summary>
    public static int StarsShown(int stars) => Math.Max(1, stars <= 5 ? stars : stars % 5);

    private void ShowStars(int count)
    {
        var n = StarsShown(count);
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            stars[i].gameObject.SetActive(i < n);
            // The sprite follows the full count, not the number shown: 3 stars give three default
            // ones, 7 give two red ones.
            stars[i].sprite = count <= 5 ? _defStar : _redStar;
        }
    }

    /// <summary>After an upgrade: the gains since the stats last settled, then the stats count to their new values.</summary>
    public void CharacterUpgrade(FullCharacter fc)
    {
        // Expects fc to hold its new stats already. With power settled at 100, upgrades to 110 and
        // then 120 within the delay show +10, then +20, because the baseline is still 100.
        SetText(_morePowerText, "+" + Num(fc.GetPower() - _lastPower));
        SetText(_moreHealthText, "+" + Num(fc.GetHP() - _lastHealth));
        SetText(_moreAttackText, "+" + Num(fc.GetAttack() - _lastAttack));
        SetText(_moreArmorText, "+" + Num(fc.GetArmor() - _lastArmor));
        if (_crStats != null) StopCoroutine(_crStats);
        _crStats = isActiveAndEnabled ? StartCoroutine(CrStats(fc)) : null;
        // Without a running coroutine nothing would settle the stats later, so it happens
        // immediately.
        if (_crStats == null) Settle(fc);
        if (_levelWarning != null) _levelWarning.SetActive(fc.GetLevel() <= SpecialLevel);
    }

    private IEnumerator CrStats(FullCharacter fc)
    {
        // The level changes at once; only the stats wait for the delay.
        SetText(cLevelTx, Num(fc.GetLevel()));
        yield return new WaitForSeconds(StatsDelay);
        Settle(fc);
        _crStats = null;
    }

    private void Settle(FullCharacter fc)
    {
        SetText(cLevelTx, Num(fc.GetLevel()));
        currentCharacter = fc;
        _lastPower = fc.GetPower();
        _lastHealth = fc.GetHP();
        _lastAttack = fc.GetAttack();
        _lastArmor = fc.GetArmor();
        // Sets a target to count towards, where ShowCharacterInfo sets the value directly.
        _powerInstance?.SetTargetValue(_lastPower);
        _healthInstance?.SetTargetValue(_lastHealth);
        _attackInstance?.SetTargetValue(_lastAttack);
        _armorInstance?.SetTargetValue(_lastArmor);
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
