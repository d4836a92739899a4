using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes.Selector;

/// <summary>A tappable roster portrait shared by the stage selection, the special modes and the crisis team screens.</summary>
public class BattleSelectorPortrait : Behaviour
{
    internal BattleSelectorController? _battleSelectorController;
    internal ISpecialsCharacterSelector? _specialsSelector;
    internal ICrisisCharacterSelector? _crisisSelector;
    internal int _creationIndex;

    public int CreationIndex
    {
        get => _creationIndex;
        set => _creationIndex = value;
    }

    protected override void Awake()
    {
        // Bound here rather than in the template so every copy calls its own Select.
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(Select);
    }

    public void Select()
    {
        GameEvents.PlayUISFX.Raise("UI_Select_Portrait");
        if (_battleSelectorController != null) _battleSelectorController.SelectCharacter(_creationIndex);
        else if (_specialsSelector != null) _specialsSelector.SelectCharacter(_creationIndex);
        else _crisisSelector?.SelectCharacter(_creationIndex);
    }

    public void OpenUnlock()
    {
        var crisis = FindObjectsOfType<ICrisisCharacterSelector>();
        if (crisis.Count > 0) crisis[0].Unlock(_creationIndex);
    }

    public void SetBattleSelector(BattleSelectorController controller) => _battleSelectorController = controller;

    public void SetSpecialsSelector(ISpecialsCharacterSelector selector) => _specialsSelector = selector;

    public void SetSpecialsSelector(ICrisisCharacterSelector selector) => _crisisSelector = selector;
}
