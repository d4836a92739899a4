using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Heroes.Cards;

/// <summary>The element tabs over the hero grid: all heroes or one element, the cards appearing one after another.</summary>
public sealed class ElementsSelector : Behaviour
{
    public const float Step = 0.025f;

    internal HeroesCardsController? heroesCardsController;
    internal List<HeroeCardInstance> hCards = new();
    /// <summary>0 = every element, e + 1 = element e.</summary>
    internal int currentIndex;
    internal Coroutine? _crLoad;
    /// <summary>The tab pictures in tab order, painted selected or not.</summary>
    internal Image[] _tabs = Array.Empty<Image>();
    internal Sprite? _selectedTab;
    internal Sprite? _unselectedTab;

    protected override void Start() => PaintTabs();

    public void SelectElement(int eIndex)
    {
        hCards = heroesCardsController?.GetHeroeCardsList().ToList() ?? new List<HeroeCardInstance>();
        if (eIndex == currentIndex) return;
        Nebula.Game.Shell.GameEvents.PlayUISFX.Raise("UI_Tap");
        if (_crLoad != null) StopCoroutine(_crLoad);
        foreach (var c in hCards) c.gameObject.SetActive(false);
        currentIndex = eIndex;
        PaintTabs();
        _crLoad = StartCoroutine(CrLoad(eIndex));
    }

    private IEnumerator CrLoad(int eIndex)
    {
        var count = Math.Min(hCards.Count, heroesCardsController?.userCharacters.Count ?? 0);
        for (var i = 0; i < count; i++)
        {
            if (!Shows(hCards[i], eIndex)) continue;
            hCards[i].gameObject.SetActive(true);
            yield return new WaitForSeconds(Step);
        }
        _crLoad = null;
    }

    /// <summary>Whether the card belongs under the tab.</summary>
    public static bool Shows(HeroeCardInstance card, int eIndex) => eIndex == 0 || card.GetCardElementIndex() + 1 == eIndex;

    /// <summary>After the grid is filled again, the chosen tab still filters it.</summary>
    public void ApplyFilter()
    {
        if (currentIndex == 0 || heroesCardsController == null) return;
        if (_crLoad != null) StopCoroutine(_crLoad);
        _crLoad = null;
        var cards = heroesCardsController.GetHeroeCardsList();
        var count = Math.Min(cards.Count, heroesCardsController.userCharacters.Count);
        for (var i = 0; i < count; i++) cards[i].gameObject.SetActive(Shows(cards[i], currentIndex));
    }

    private void PaintTabs()
    {
        for (var i = 0; i < _tabs.Length; i++)
            if (_tabs[i] != null) _tabs[i].sprite = i == currentIndex ? _selectedTab : _unselectedTab;
    }
}
