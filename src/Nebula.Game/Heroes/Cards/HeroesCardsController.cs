using System.Collections;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Upgrade;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Heroes.Cards;

/// <summary>
/// The hero screen: the grid of cards in roster order and the hero panel over it, browsed by buttons, arrow keys
/// or a horizontal swipe, with the decorative figure of the hero shown.
/// </summary>
public sealed class HeroesCardsController : Behaviour
{
    public const float ChangeCooldown = 0.5f;
    /// <summary>A swipe must cover more than this many pixels.</summary>
    public const float SwipeDistance = 300f;

    internal GameObject?[] _chibis = Array.Empty<GameObject?>();
    internal GameObject? characterCardPrefab;
    internal Transform? cardsParent;
    internal List<HeroeCardInstance> heroeCardReaders = new();
    internal CharacterInfoController? characterInfoController;
    internal Animator? _loadCharAnimator;
    internal InfoCanvasController? _infoCanvasController;
    internal ElementsSelector? _elementsSelector;
    /// <summary>What the hero panel covers (grid, tabs, title): hidden under it so the frame does not draw it.</summary>
    internal GameObject[] _coveredByPanel = Array.Empty<GameObject>();
    internal List<FullCharacter> userCharacters = new();
    internal bool _cooldown;
    internal int _currentCardIndex;
    internal float _beginMousePos;
    internal List<int> orderedHeroes = new();
    /// <summary>The panel was open last frame: its closing (by any way) refreshes the grid.</summary>
    private bool _panelShown;

    protected override void Start()
    {
        var d = SaveDataController.GetSaveData();
        if (!d.heroesInfo)
        {
            d.heroesInfo = true;
            SaveDataController.SaveToFile();
            _infoCanvasController?.OpenInfo();
        }
        RefreshCards();
    }

    protected override void Update()
    {
        var open = characterInfoController != null && characterInfoController.IsOpen;
        if (_panelShown && !open) OnPanelClosed();
        _panelShown = open;
        if (!open) return;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) ChangeCharacter(true);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) ChangeCharacter(false);
    }

    public void RefreshCards()
    {
        userCharacters = new List<FullCharacter>();
        HideCards();
        orderedHeroes = CharacterSaveDataController.GetOrderedCharacterIndexes();
        var roster = CharacterSaveDataController.GetCharacterList();
        while (heroeCardReaders.Count < orderedHeroes.Count && characterCardPrefab != null && cardsParent != null)
        {
            var card = Instantiate(characterCardPrefab, cardsParent);
            card.name = "Card" + heroeCardReaders.Count;
            heroeCardReaders.Add(card.GetComponent<HeroeCardInstance>()!);
        }
        foreach (var position in orderedHeroes) userCharacters.Add(new FullCharacter(roster[position]));
        for (var i = 0; i < userCharacters.Count && i < heroeCardReaders.Count; i++)
        {
            heroeCardReaders[i].InitCard(this, userCharacters[i]);
            heroeCardReaders[i].gameObject.SetActive(true);
        }
        _elementsSelector?.ApplyFilter();
    }

    public void HideCards()
    {
        if (cardsParent == null) return;
        for (var i = 0; i < cardsParent.childCount; i++) cardsParent.GetChild(i).gameObject.SetActive(false);
    }

    public IReadOnlyList<HeroeCardInstance> GetHeroeCardsList() => heroeCardReaders;

    public void OpenHeroeInfoPanel(FullCharacter hero)
    {
        SetFigure(_currentCardIndex, false);
        var i = userCharacters.IndexOf(hero);
        if (i < 0) return;
        _currentCardIndex = i;
        SetFigure(i, true);
        characterInfoController?.OpenMainPanel(hero);
        _panelShown = true;
        SetCovered(false);
    }

    private void SetCovered(bool shown)
    {
        foreach (var go in _coveredByPanel)
            if (go != null) go.SetActive(shown);
    }

    /// <summary>The panel's close button.</summary>
    public void CloseHeroeInfoPanel()
    {
        characterInfoController?.CloseMainPanel();
        OnPanelClosed();
    }

    /// <summary>Levels changed by upgrades show on the cards once the panel is gone.</summary>
    private void OnPanelClosed()
    {
        _panelShown = false;
        SetFigure(_currentCardIndex, false);
        SetCovered(true);
        RefreshCards();
    }

    public void ChangeCharacter(bool isLeft)
    {
        if (_cooldown || userCharacters.Count == 0) return;
        GameEvents.PlayUISFX.Raise("UI_Slide");
        SetFigure(_currentCardIndex, false);
        _loadCharAnimator?.Play(isLeft ? HeroesAnimations.LoadCharacterFromLeft : HeroesAnimations.LoadCharacter, 0, 0f);
        _cooldown = true;
        StartCoroutine(CrCooldown());
        var n = userCharacters.Count;
        var next = isLeft ? (_currentCardIndex - 1 + n) % n : (_currentCardIndex + 1) % n;
        OpenHeroeInfoPanel(userCharacters[next]);
    }

    private IEnumerator CrCooldown()
    {
        yield return new WaitForSeconds(ChangeCooldown);
        _cooldown = false;
    }

    public void StartDrag() => StartDrag(Input.mousePosition.X);

    /// <summary>From where the press was, so the drag threshold does not shorten the swipe.</summary>
    public void StartDrag(float pointerX) => _beginMousePos = pointerX;

    public void EndDrag() => EndDrag(Input.mousePosition.X);

    public void EndDrag(float pointerX) => Swipe(_beginMousePos - pointerX);

    /// <summary>A swipe to the left (d &gt; 0) shows the next hero, one to the right the previous; 300 px or less is no swipe.</summary>
    public void Swipe(float d)
    {
        if (Math.Abs(d) > SwipeDistance) ChangeCharacter(d <= 0);
    }

    /// <summary>The roster position of the hero in the panel and its upgrade: one level, written, counted and shown.</summary>
    public bool UpgradeCharacter()
    {
        if (_currentCardIndex < 0 || _currentCardIndex >= orderedHeroes.Count) return false;
        var position = orderedHeroes[_currentCardIndex];
        if (!CharacterSaveDataController.LevelUp(position)) return false;
        var hero = new FullCharacter(CharacterSaveDataController.GetCharacterList()[position]);
        userCharacters[_currentCardIndex] = hero;
        SaveDataController.AddUpgrade();
        characterInfoController?.CharacterUpgrade(hero);
        return true;
    }

    private void SetFigure(int index, bool on)
    {
        if (index < 0 || index >= userCharacters.Count) return;
        var so = userCharacters[index].GetSOIndex();
        if (so >= 0 && so < _chibis.Length && _chibis[so] != null) _chibis[so]!.SetActive(on);
    }
}
