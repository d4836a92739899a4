using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell;

namespace Nebula.Game.Battle.Hud;

/// <summary>A health bar on the screen that floats one unit above a combatant. Hero bars shade from red to green.</summary>
public class HpBarInstance : Behaviour
{
    internal bool _isPlayer;
    internal Color _red = Color.FromHtml("#FF3B5C");
    internal Color _green = Color.FromHtml("#3BFF8A");
    internal Image? _fillBar;
    internal Image? _colorBar;
    internal Camera? _mainCamera;
    internal Transform? _target;

    protected override void Awake() => _mainCamera = Camera.main;

    public void Init(Transform target)
    {
        var fill = transform.childCount > 0 ? transform.GetChild(0) : null;
        _fillBar = fill?.GetComponent<Image>();
        _colorBar = fill != null && fill.childCount > 0 ? fill.GetChild(0).GetComponent<Image>() : null;
        if (_fillBar != null) _fillBar.fillAmount = 1f;
        _target = target;
        // The engine's follower moves the bar after every LateUpdate, so it never trails the camera by a frame.
        var follow = GetComponent<FollowWorldTarget>() ?? gameObject.AddComponent<FollowWorldTarget>();
        follow.target = target;
        follow.worldOffset = new Vector3(0, 1f, 0);
        gameObject.SetActive(true);
        follow.Follow();
    }

    public void RefreshCurrentHP(float fillAmount)
    {
        if (_fillBar != null) _fillBar.fillAmount = fillAmount;
        if (_isPlayer && _colorBar != null) _colorBar.color = Color.Lerp(_red, _green, fillAmount);
        GameEvents.RefreshHpBar.Raise();
    }

    public float fillAmount => _fillBar?.fillAmount ?? 0f;
}
