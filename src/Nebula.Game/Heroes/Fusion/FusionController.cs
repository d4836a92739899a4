using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Heroes.Fusion;

/// <summary>
/// The fusion screen: a main hero and two materials of the same definition and star count fuse into the main hero
/// with one more star, the materials leaving the roster. Five-star heroes take part only at level 100; six stars is
/// the most fusion reaches.
/// </summary>
public sealed class FusionController : Behaviour
{
    public const int MaxStars = 6;
    public const int LevelRuleStars = 5;
    public const string MaxStarsAdvice = "Max stars reached on this character";
    public const string LevelAdvice = "This character must be level 100 for fussion";
    /// <summary>Party slots the selection screens store (the crisis team uses up to five).</summary>
    public const int StoredPartySlots = 5;
    public const string PartyKeyPrefix = Battle.BattleController.SlotKeyPrefix;

    internal GameObject? _characterFrame;
    internal Transform? _characterList;
    internal GameObject? _blockCanvas;
    internal GameObject? _warningPanel;
    internal GameObject? _lvlWarning;
    internal Animator? _fuseFX;
    internal CharacterPortrait? _currentCharacter;
    internal CharacterPortrait? _fusionCharcter0;
    internal CharacterPortrait? _fusionCharcter1;
    internal CharacterPortrait? _futureCharacter;
    internal UIScaleFeedback? _scaleFeedback;
    internal UIScaleFeedback? _scaleFeedback2;
    internal InfoCanvasController? _infoCanvasController;
    internal Button? _fusionButton;
    /// <summary>The line that says what to pick next (or that nothing can fuse yet).</summary>
    internal Text? _hint;
    /// <summary>Shown over the roster list when the picks left nothing in it.</summary>
    internal GameObject? _listEmpty;
    /// <summary>The fusion animation's picture of the hero being fused.</summary>
    internal Image? _fuseImage;

    internal int _selectedCharacter = -1;
    internal int _fusionCharacterA = -1;
    internal int _fusionCharacterB = -1;
    internal FullCharacter? _fullCharacter;
    internal List<int> _selectedCharIndexes = new() { 0, 0, 0 };
    internal List<FusionPortrait> _avaiableChars = new();
    internal List<int> _orderedHeroes = new();
    private bool _fusing;

    protected override void Start()
    {
        var d = SaveDataController.GetSaveData();
        if (!d.fusionInfo)
        {
            d.fusionInfo = true;
            SaveDataController.SaveToFile();
            _infoCanvasController?.OpenInfo();
        }
        _selectedCharIndexes = new List<int> { 0, 0, 0 };
        _avaiableChars = new List<FusionPortrait>();
        _selectedCharacter = _fusionCharacterA = _fusionCharacterB = -1;
        _orderedHeroes = CharacterSaveDataController.GetOrderedCharacterIndexes();
        if (_characterFrame != null && _characterList != null)
        {
            foreach (var position in _orderedHeroes)
            {
                var go = Instantiate(_characterFrame, _characterList);
                go.name = "Hero" + position.ToString(CultureInfo.InvariantCulture);
                go.SetActive(true);
                var portrait = go.GetComponent<FusionPortrait>()!;
                portrait._fusionController = this;
                portrait.Init(position);
                _avaiableChars.Add(portrait);
            }
        }
        ClearSlots();
    }

    public const string HintNothing = "Collect three copies of a hero with the same stars to fuse them";
    public const string HintMain = "Choose the main hero: it keeps its level and gains a star";
    public const string HintMaterials = "Choose two more {0} with {1} stars";
    public const string HintReady = "Ready: {0} goes to {1} stars";

    private void RefreshHint()
    {
        if (_listEmpty != null) _listEmpty.SetActive(_avaiableChars.Count > 0 && !_avaiableChars.Any(p => p.gameObject.activeSelf));
        if (_hint == null) return;
        var c = _fullCharacter;
        _hint.text = c == null
            ? HasFusion(CharacterSaveDataController.GetCharacterList()) ? HintMain : HintNothing
            : string.Format(CultureInfo.InvariantCulture, IsAvaiable() ? HintMaterials : HintReady, c.GetName(), IsAvaiable() ? c.GetStars() : c.GetStars() + 1);
    }

    public void SelectCharacter(int charIndex, FullCharacter character)
    {
        if (_fusing || !IsAvaiable()) return;
        if (NeedsLevel(character))
        {
            GameEvents.ShowAdvice.Raise(LevelAdvice);
            return;
        }
        if (_selectedCharacter < 0)
        {
            ShowOnlyMatching(character);
            SelectNewChar(charIndex, character);
        }
        else if (charIndex != _selectedCharacter)
        {
            if (_fusionCharacterA < 0)
            {
                if (!Matches(character))
                {
                    StartOver(charIndex, character);
                    return;
                }
                _selectedCharIndexes[1] = charIndex;
                _fusionCharacterA = charIndex;
                FillMaterial(_fusionCharcter0, character);
            }
            else if (charIndex != _fusionCharacterA)
            {
                if (!Matches(character))
                {
                    StartOver(charIndex, character);
                    return;
                }
                _selectedCharIndexes[2] = charIndex;
                _fusionCharacterB = charIndex;
                FillMaterial(_fusionCharcter1, character);
            }
            else return;
        }
        else return;

        SetPortraitShown(charIndex, false);
        if (!IsAvaiable())
        {
            SetActive(_futureCharacter, true);
            if (_fusionButton != null) _fusionButton.interactable = true;
            SetActive(_warningPanel, LevelOf(_fusionCharacterA) > 1 || LevelOf(_fusionCharacterB) > 1);
        }
        RefreshHint();
    }

    /// <summary>A hero that does not match the main hero starts the selection over as the new main hero.</summary>
    private void StartOver(int charIndex, FullCharacter character)
    {
        Deselect(0);
        SelectCharacter(charIndex, character);
    }

    private void SelectNewChar(int charIndex, FullCharacter character)
    {
        _selectedCharIndexes[0] = charIndex;
        foreach (var slot in new[] { _fusionCharcter0, _fusionCharcter1 })
        {
            if (slot == null) continue;
            slot.gameObject.SetActive(true);
            slot.RefreshData(character);
            slot.HideLevel();
            slot.Shadowed = true;
        }
        _fullCharacter = character;
        if (_futureCharacter != null)
        {
            var next = new FullCharacter(character);
            next.SetStars(character.GetStars() + 1);
            _futureCharacter.RefreshData(next);
        }
        if (_currentCharacter != null)
        {
            _currentCharacter.gameObject.SetActive(true);
            _currentCharacter.RefreshData(character);
            _currentCharacter.SetStars(character.GetStars());
        }
        _selectedCharacter = charIndex;
        SetActive(_lvlWarning, NeedsLevel(character));
    }

    private static void FillMaterial(CharacterPortrait? slot, FullCharacter character)
    {
        if (slot == null) return;
        slot.RefreshData(character);
        slot.SetStars(character.GetStars());
        slot.Shadowed = false;
    }

    public void Deselect(int deselectionIndex)
    {
        if (_fusing || !IsSlotFilled(deselectionIndex)) return;
        SetActive(_warningPanel, false);
        SetActive(_lvlWarning, false);
        SetPortraitShown(_selectedCharIndexes[deselectionIndex], true);
        switch (deselectionIndex)
        {
            case 2:
                _fusionCharacterB = -1;
                Shadow(_fusionCharcter1);
                break;
            case 1:
                _fusionCharacterA = -1;
                Shadow(_fusionCharcter0);
                break;
            default:
                foreach (var p in _avaiableChars) p.gameObject.SetActive(true);
                ClearSlots();
                break;
        }
        SetActive(_futureCharacter, false);
        if (_fusionButton != null) _fusionButton.interactable = false;
        RefreshHint();
    }

    private void ClearSlots()
    {
        _selectedCharacter = _fusionCharacterA = _fusionCharacterB = -1;
        _fullCharacter = null;
        SetActive(_currentCharacter, false);
        SetActive(_fusionCharcter0, false);
        SetActive(_fusionCharcter1, false);
        SetActive(_futureCharacter, false);
        SetActive(_warningPanel, false);
        SetActive(_lvlWarning, false);
        if (_fusionButton != null) _fusionButton.interactable = false;
        RefreshHint();
    }

    private static void Shadow(CharacterPortrait? slot)
    {
        if (slot == null) return;
        slot.Shadowed = true;
        slot.HideLevel();
    }

    public void FuseCharacters()
    {
        if (_fusing || IsAvaiable() || !CanFuse()) return;
        _fusing = true;
        var main = _selectedCharacter;
        var materials = new[] { _fusionCharacterA, _fusionCharacterB };
        if (_fuseImage != null && _fullCharacter != null)
            _fuseImage.sprite = Resources.Load<Sprite>("Sprites/BigDraws/" + _fullCharacter.GetSOIndex().ToString(CultureInfo.InvariantCulture) + "/0");
        // The star, the two removals and the count are one change of the record: one write.
        SaveDataController.Batch(() => Fuse(main, materials));
        _scaleFeedback?.Feedback();
        _scaleFeedback2?.Feedback();
        SetActive(_blockCanvas, true);
        GameEvents.PlayUISFX.Raise("UI_Select_Portrait");
        _fuseFX?.Play(HeroesAnimations.FuseFX, 0, 0f);
        GameEvents.PlaySFX.Raise("Fusion");
        ForgetStoredParty();
        // Without an animation nothing would call back: reload at once.
        if (_fuseFX == null) ReloadScene();
    }

    /// <summary>
    /// The main hero gains a star and the materials leave the roster, the higher position first so the lower one
    /// still names the same hero.
    /// </summary>
    public static void Fuse(int main, IReadOnlyList<int> materials)
    {
        CharacterSaveDataController.AddStar(main);
        foreach (var m in materials.OrderByDescending(m => m)) CharacterSaveDataController.RemoveCharacter(m);
        SaveDataController.AddFuseChar();
    }

    /// <summary>
    /// Stored parties name heroes by roster position, and the positions behind the materials have moved: the party
    /// keys go, so no screen restores a party of other heroes.
    /// </summary>
    public static void ForgetStoredParty()
    {
        for (var i = 0; i < StoredPartySlots; i++) PlayerPrefs.DeleteKey(PartyKeyPrefix + i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The three chosen heroes still are what the rules allow (the roster may have changed under the screen).</summary>
    private bool CanFuse()
    {
        var roster = CharacterSaveDataController.GetCharacterList();
        var picks = new[] { _selectedCharacter, _fusionCharacterA, _fusionCharacterB };
        if (picks.Distinct().Count() != 3 || picks.Any(p => p < 0 || p >= roster.Count)) return false;
        var main = roster[_selectedCharacter];
        if (main.stars >= MaxStars) return false;
        return picks.All(p => roster[p].characterIndexSO == main.characterIndexSO && roster[p].stars == main.stars
                              && !(roster[p].stars >= LevelRuleStars && roster[p].level < SaveData.maxCharacterLevel));
    }

    /// <summary>Whether three heroes of the roster could fuse now (same definition and stars, within the rules).</summary>
    public static bool HasFusion(IReadOnlyList<Character> roster) =>
        roster.Where(c => c.stars < MaxStars && !(c.stars >= LevelRuleStars && c.level < SaveData.maxCharacterLevel))
            .GroupBy(c => (c.characterIndexSO, c.stars))
            .Any(g => g.Count() >= 3);

    public void ReloadScene() => GameFlowEvents.LoadSceneInstantly.Raise(SceneManager.ActiveScene.name);

    /// <summary>Some slot is still empty.</summary>
    public bool IsAvaiable() => _selectedCharacter < 0 || _fusionCharacterA < 0 || _fusionCharacterB < 0;

    /// <summary>That slot (0 main, 1 and 2 materials) is empty; false for other numbers.</summary>
    public bool IsAvaiable(int index) => index switch
    {
        0 => _selectedCharacter < 0,
        1 => _fusionCharacterA < 0,
        2 => _fusionCharacterB < 0,
        _ => false,
    };

    private bool IsSlotFilled(int index) => index is >= 0 and <= 2 && !IsAvaiable(index);

    /// <summary>The display position of a roster position, 0 when it is not listed.</summary>
    public int GetIndexAtOrdered(int charIndex) => Math.Max(0, _orderedHeroes.IndexOf(charIndex));

    private bool Matches(FullCharacter c) =>
        _fullCharacter != null && c.GetSOIndex() == _fullCharacter.GetSOIndex() && c.GetStars() == _fullCharacter.GetStars();

    private static bool NeedsLevel(FullCharacter c) => c.GetStars() >= LevelRuleStars && c.GetLevel() < SaveData.maxCharacterLevel;

    private void ShowOnlyMatching(FullCharacter c)
    {
        foreach (var p in _avaiableChars)
        {
            var h = p._characterPotrait?.GetCharacter();
            p.gameObject.SetActive(h != null && h.GetSOIndex() == c.GetSOIndex() && h.GetStars() == c.GetStars());
        }
    }

    private void SetPortraitShown(int rosterIndex, bool on)
    {
        foreach (var p in _avaiableChars)
            if (p._characterIndex == rosterIndex) p.gameObject.SetActive(on);
    }

    private static int LevelOf(int rosterIndex) => CharacterSaveDataController.GetCharacter(rosterIndex)?.level ?? 0;

    private static void SetActive(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
