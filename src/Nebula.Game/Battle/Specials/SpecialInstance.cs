/*
 * Runs the stock of one special button. Start empties the stock and wires the button to the
 * manager; Init supplies the special, and until then Update does nothing. Update adds to the
 * ring's fill, which is itself the store of the charge, and turns a full ring into one use, up to
 * maxUses. Nothing here takes a use off again: whoever spends one has to call CheckProgress, lower
 * AvaiableUses and then call RefreshButton, in that order.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Shell;

namespace Nebula.Game.Battle.Specials;

/// <summary>One special button: charges over time up to its stock of uses and fires the special when pressed.</summary>
public class SpecialInstance : Behaviour
{
    internal Text? _amountText;
    internal Button? _button;
    internal Image? _fillImage;
    internal Image? _icon;
    internal int _index;
    internal SpecialSO? _sAttack;
    internal SpecialAttacksManager? _manager;
    internal int _avaiableUses;

    public int AvaiableUses { get => _avaiableUses; set => _avaiableUses = value; }

    public const string NotChargedFormat = "Not charged yet: {0}%";

    private bool _bound;

    protected override void Start()
    {
        _avaiableUses = 0;
        if (_button != null) _button.interactable = false;
        if (_fillImage != null) _fillImage.fillAmount = 0f;
        _manager ??= FindObjectOfType<SpecialAttacksManager>();
        if (_button != null && !_bound && _manager != null)
        {
            _bound = true;
            var manager = _manager;
            // Copied into a local, so a click keeps the index held at this moment: _index must be
            // set before Start runs.
            var index = _index;
            _button.onClick.AddListener(() => manager.UseSpecialAttack(index));
            // A locked button takes no click; the press still says why nothing happened.
            var trigger = _button.GetComponent<EventTrigger>() ?? _button.gameObject.AddComponent<EventTrigger>();
            trigger.onPointerDown.AddListener(_ => _pressedLocked = !_button.interactable);
            trigger.onPointerClick.AddListener(_ => PressedUncharged());
        }
        if (_sAttack != null) RefreshButton();
    }

    public void Init(SpecialSO so)
    {
        _sAttack = so;
        if (_amountText != null)
        {
            _amountText.text = "0/" + so.maxUses.ToString(CultureInfo.InvariantCulture);
            // The label's badge stays hidden until the special is known.
            _amountText.gameObject.SetActive(true);
            _amountText.transform.parent?.gameObject.SetActive(true);
        }
        if (_icon != null)
        {
            var sprite = string.IsNullOrEmpty(so.icon) ? null : Resources.Load<Sprite>(so.icon);
            if (sprite != null) _icon.sprite = sprite;
        }
        RefreshButton();
    }

    public void RefreshButton()
    {
        var max = _sAttack?.maxUses ?? 0;
        if (_amountText != null)
            _amountText.text = _avaiableUses.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        if (_button != null) _button.interactable = _avaiableUses != 0;
    }

    // Locked when pressed: a press that fired the last use leaves the button locked by the time of the click.
    private bool _pressedLocked;

    private void PressedUncharged()
    {
        // A use that arrives between press and click unlocks the button, and then no advice is
        // shown.
        if (!_pressedLocked || _button == null || _button.interactable || _sAttack == null || BattleController.PhaseEnded) return;
        _pressedLocked = false;
        GameEvents.PlayUISFX.Raise("UI_Ok");
        // Rounded down, so a charge of 0.996 reads 99% and a ring short of full does not claim
        // 100%.
        var percent = (int)MathF.Floor(Charge * 100f);
        GameEvents.ShowAdvice.Raise(string.Format(CultureInfo.InvariantCulture, NotChargedFormat, percent));
    }

    /// <summary>A full stock restarts its charging once a use is spent.</summary>
    public void CheckProgress()
    {
        // Must run before the count is lowered. At 3 of 3 it empties the ring; at 2 of 3 the test
        // fails, the ring stays at 1 and the next charging Update hands the use straight back.
        if (_sAttack != null && _avaiableUses == _sAttack.maxUses && _fillImage != null) _fillImage.fillAmount = 0f;
    }

    public float Charge => _fillImage?.fillAmount ?? 0f;

    protected override void Update()
    {
        if (_sAttack == null || SpecialAttacksManager.UsingSpecial || PauseBattleController.IsPaused || BattleController.PhaseEnded) return;
        if (_avaiableUses < _sAttack.maxUses && _fillImage != null)
        {
            // A reload time of zero or less becomes a millisecond, which avoids dividing by zero.
            // With 10 seconds, a frame of 0.02 adds 0.002, so a use takes about 500 frames.
            var reload = _sAttack.reloadTime > 0 ? _sAttack.reloadTime : 1e-3f;
            _fillImage.fillAmount = Math.Min(1f, _fillImage.fillAmount + Time.deltaTime / reload);
            if (_fillImage.fillAmount >= 1f)
            {
                CheckProgress();
                _avaiableUses += 1;
                RefreshButton();
                // The use that completes the stock leaves the ring full; below that it restarts
                // from 0 and any overshoot is dropped.
                if (_avaiableUses < _sAttack.maxUses) _fillImage.fillAmount = 0f;
            }
        }
        if (BattleController.IsAutomatic && _avaiableUses > 0 && !SpecialAttacksManager.UsingSpecial)
            _manager?.UseSpecialAttack(_index);
    }
}
