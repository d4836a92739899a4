using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Crisis;

/// <summary>
/// The rest badge over a hero of the crisis team list: minutes and seconds of the hero's rest. When the rest is over
/// the hero's rest record goes and the badge hides.
/// </summary>
public class UndercdInstance : Behaviour
{
    internal Text? _remainingText;
    internal float _remainingTime;
    internal int _creationIndex;

    public float RemainingTime => _remainingTime;

    /// <summary>Shows the badge for a rest that is still running; a rest that is over is removed at once.</summary>
    public void Init(float remaining, int creationIndex)
    {
        _creationIndex = creationIndex;
        if (remaining > 0)
        {
            _remainingTime = remaining;
            gameObject.SetActive(true);
            Show();
            return;
        }
        SaveDataController.RemoveCrisisUsedChar(creationIndex);
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_remainingTime <= 0)
        {
            SaveDataController.RemoveCrisisUsedChar(_creationIndex);
            gameObject.SetActive(false);
            return;
        }
        _remainingTime -= Time.deltaTime;
        Show();
    }

    private void Show()
    {
        if (_remainingText != null) _remainingText.text = CrisisClock.RestText(_remainingTime);
    }

    /// <summary>Hides the badge unless the hero still has a rest record.</summary>
    public void Refresh()
    {
        if (!SaveDataController.IsCrisisCharUnderCD(_creationIndex)) gameObject.SetActive(false);
    }
}
