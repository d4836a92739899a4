/*
 * Keeps the roster counter current by redrawing it at start and whenever RefreshCapacity is
 * raised, and opens the panel for more slots on a tap.
 */
using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Heroes.Summon;

/// <summary>The roster counter ("12/20") with its button to buy more slots.</summary>
public sealed class HeroesAmountListener : Behaviour
{
    internal Text? amountTx;
    internal MenuController? _menuController;

    protected override void Start() => StartCoroutine(CrStart());

    private IEnumerator CrStart()
    {
        // A Text on this object wins; otherwise the one already assigned stays.
        amountTx = GetComponent<Text>() ?? amountTx;
        Refresh();
        GameEvents.RefreshCapacity.AddListener(Refresh, this);
        yield return null;
        _menuController = MenuController.menuController;
    }

    public void Refresh()
    {
        if (amountTx == null) return;
        amountTx.text = CharacterSaveDataController.GetCharactersAmount() + "/" + SaveDataController.GetTotalHeroeSlots();
    }

    public void AddHeroes()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        // The cached menu is filled a frame after the start, so an earlier tap falls back to the
        // static one.
        var menu = _menuController != null ? _menuController : MenuController.menuController;
        menu?.SetMoreHeroesPanelState(true);
    }
}
