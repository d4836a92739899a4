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

/// <summary>The pool of enemy bars: it must hold as many bars as enemies alive at once.</summary>
public class EnemyHpBarsManager : Behaviour
{
    internal List<GameObject> availableBars = new();
    internal List<GameObject>? inUseBars;

    public GameObject? GetAvailableBar()
    {
        inUseBars ??= new List<GameObject>();
        if (availableBars.Count == 0)
        {
            World.Current.Log.ErrorOnce("enemy-bars-empty", "No enemy health bar left in the pool", "battle");
            return null;
        }
        var bar = availableBars[0];
        availableBars.RemoveAt(0);
        inUseBars.Add(bar);
        return bar;
    }

    public void EndUsingBar(GameObject? bar)
    {
        if (bar == null) return;
        inUseBars ??= new List<GameObject>();
        // A bar handed back twice must not enter the pool twice.
        if (!availableBars.Contains(bar)) availableBars.Add(bar);
        inUseBars.Remove(bar);
        bar.SetActive(false);
    }
}

/// <summary>Hands out the heroes' bars in order, one per caller.</summary>
public class PlayerHpBarsManager : Behaviour
{
    internal GameObject[] playerHpBars = Array.Empty<GameObject>();
    internal int requiredCount = -1;

    public GameObject? GetPlayerHpBar()
    {
        requiredCount += 1;
        if (requiredCount >= playerHpBars.Length)
        {
            World.Current.Log.ErrorOnce("player-bars-empty", "More heroes than hero health bars", "battle");
            return null;
        }
        var bar = playerHpBars[requiredCount];
        bar.SetActive(true);
        return bar;
    }
}
