/*
 * Runs the screen on which a player picks a category, three heroes and optional power-ups, and
 * hands the choice to the battle scene through PlayerPrefs. Start resets the state, builds the
 * roster portraits and puts the stored party back; taps on portraits then arrive at
 * SelectCharacter, which fills or swaps a frame through EndSelection and Unselect. The frames
 * share one list of roster indexes, where -1 means empty, and the battle button follows it. Battle
 * charges the gems, writes power-ups and party, saves, and only then raises the scene change.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell;

namespace Nebula.Game.Modes;

/// <summary>
/// "SpecialsSelector": the mode choice (only Infinite plays), the Infinite category with its unlock and level
/// gates, the party of three as on the stage selection, power-ups bought with gems for the next run, and the
/// battle button.
/// </summary>
public class SpecialsSelectorManager : Behaviour, ISpecialsCharacterSelector
{
    public const int PartySize = 3;
    public const int UnlockWaves = 50;
    public const string ComingSoon = "Coming soon...";
    public const string NotEnoughGems = "Not enough gems";
    public const string ElementIconsPath = "Sprites/ElementIcons/";

    public static readonly string[] InfiniteCategoriesNames = { "Cadet", "Lieutenant", "Captain", "Voyager" };
    /// <summary>Player level each category needs.</summary>
    public static readonly int[] LevelGates = { 0, 40, 80, 100 };

    internal Transform? _charactersSelectorHolder;
    internal GameObject? _characterPortrait;
    internal GameObject? _selectorCanvas;
    internal GameObject? _categoriesCanvas;
    internal Button?[] _categories = new Button?[4];
    internal Button? _battleButton;
    internal Image?[] _powerButtons = new Image?[3];
    internal Color[] _usedPowers = { Color.white, Color.white, Color.white };
    internal Color[] _availablePowers = { Color.grey, Color.grey, Color.grey };
    /// <summary>
    /// The portraits inside the party frames, in frame order; _holders, _types and
    /// _usedFramesCreationIndex use the same frame index.
    /// </summary>
    internal List<CharacterPortrait> _selectedChars = new();
    /// <summary>
    /// Position i shows roster entry i, so a creation index can be used directly on this list and
    /// on GetCharacterList.
    /// </summary>
    internal List<CharacterPortrait> _avaiableCharacters = new();
    internal Image?[] _holders = Array.Empty<Image?>();
    internal Image?[] _types = Array.Empty<Image?>();
    internal Sprite? _emptySprite;
    internal Sprite? _filledSprite;
    internal Text? _powerCost;
    internal Text? _categoryName;
    internal Text? _currentCatRecord;
    internal Text?[] _catRecords = new Text?[4];
    /// <summary>
    /// Gem price by power-up index; it needs an entry for each element of _powerUps.
    /// </summary>
    internal int[] _costs = { 150, 100, 100 };
    internal bool[] _powerUps = new bool[3];
    internal Color _emptyColor = Color.white;
    /// <summary>
    /// Roster index held by each frame, -1 when empty: { 4, -1, 7 } means the middle frame is free.
    /// </summary>
    internal List<int> _usedFramesCreationIndex = new() { -1, -1, -1 };
    /// <summary>
    /// Scores in roster order, so a position here is also a creation index; sortedPoints holds the
    /// same values in descending order and has lost that link.
    /// </summary>
    internal List<int> allPoints = new();
    internal List<int> sortedPoints = new();
    internal int _powerUpsCost;
    internal bool _loading;
    /// <summary>Marks on the category buttons that are still locked.</summary>
    internal GameObject?[] _catLocks = new GameObject?[4];
    /// <summary>Ticks on the power-ups bought for the next run.</summary>
    internal GameObject?[] _powerChecks = new GameObject?[3];

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so a single comparison catches
    /// both ends; anything out of range reads as the first category.
    /// </summary>
    public static string CategoryName(int category) =>
        (uint)category < (uint)InfiniteCategoriesNames.Length ? InfiniteCategoriesNames[category] : InfiniteCategoriesNames[0];

    /// <summary>
    /// Indexes LevelGates without a check, so the caller must pass 0 to 3; category 1 gives "Level
    /// 40+ required".
    /// </summary>
    public static string LevelAdvice(int category) => "Level " + LevelGates[category].ToString(CultureInfo.InvariantCulture) + "+ required";

    protected override void Start()
    {
        _powerUpsCost = 0;
        _powerUps = new bool[3];
        // Read before any hero is placed, because EndSelection paints the holder white and
        // Unselect needs the colour of an empty frame to put back.
        _emptyColor = _holders.Length > 0 && _holders[0] != null ? _holders[0]!.color : Color.white;
        _usedFramesCreationIndex = new List<int> { -1, -1, -1 };
        _avaiableCharacters = new List<CharacterPortrait>();
        if (_battleButton != null) _battleButton.interactable = false;
        // Has to come before the stored party is restored: SelectCharacter ignores any index
        // beyond the portraits built here.
        BuildRoster();
        ShowPowerUps();

        // Power-ups are bought for one run at a time.
        for (var i = 0; i < InfiniteModeManager.PowerUpCount; i++) PlayerPrefs.SetInt(InfiniteModeManager.PowerUpKey(i), 0);

        // The first key stands for the whole party. Restoring goes through SelectCharacter, so
        // stored indexes get the same checks as a tap, and the battle button turns on once the
        // third frame fills.
        if (PlayerPrefs.HasKey(BattleSelectorController.PartyKey(0)))
            for (var i = 0; i < PartySize; i++)
                SelectCharacter(PlayerPrefs.GetInt(BattleSelectorController.PartyKey(i), 0));
        ShowCategory(Math.Clamp(PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0), 0, 3));
    }

    private void BuildRoster()
    {
        if (_characterPortrait == null || _charactersSelectorHolder == null) return;
        var roster = CharacterSaveDataController.GetCharacterList();
        for (var i = 0; i < roster.Count; i++)
        {
            var go = Instantiate(_characterPortrait, _charactersSelectorHolder);
            go.name = "Hero" + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var selector = go.GetComponent<BattleSelectorPortrait>();
            if (selector != null)
            {
                // The portrait sends this index back on a tap, so it must match the position at
                // which the portrait is added to _avaiableCharacters below.
                selector.CreationIndex = i;
                selector.SetSpecialsSelector((ISpecialsCharacterSelector)this);
            }
            var portrait = go.GetComponent<CharacterPortrait>()!;
            _avaiableCharacters.Add(portrait);
            portrait.RefreshData(new FullCharacter(roster[i]));
        }
    }

    // ----- buttons -----

    public void Back()
    {
        GameEvents.PlayUISFX.Raise("UI_Back");
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
    }

    public void SelectMode(int mode)
    {
        if (mode != 0)
        {
            GameEvents.ShowAdvice.Raise(ComingSoon);
            return;
        }
        GameEvents.PlayUISFX.Raise("UI_Tap");
        _selectorCanvas?.SetActive(false);
        _categoriesCanvas?.SetActive(true);
        var records = SaveDataController.GetSaveData().infiniteCategories;
        for (var c = 0; c < _categories.Length; c++)
        {
            var button = _categories[c];
            // Each category opens on the record of the one before it; a record of 60 in category 1
            // opens category 2. The button is only ever switched on here, so one that is already
            // interactable counts as open whatever the record.
            if (c > 0 && button != null && Record(records, c - 1) > UnlockWaves) button.interactable = true;
            var enabled = c == 0 || (button?.interactable ?? false);
            if (c < _catLocks.Length) _catLocks[c]?.SetActive(!enabled);
            var text = c < _catRecords.Length ? _catRecords[c] : null;
            if (text != null) text.text = RecordText(c, enabled, Record(records, c));
        }
    }

    /// <summary>The record line of a category button.</summary>
    public static string RecordText(int category, bool enabled, int record)
    {
        if (enabled)
            return record <= 0 ? "<i>Record: </i><b>None" : "<i>Record: </i><b>" + record.ToString(CultureInfo.InvariantCulture);
        return category > 0 ? "<size=70%>Required <b>50+</b> " + CategoryName(category - 1) + " Waves" : "";
    }

    /// <summary>
    /// A record array shorter than the category list reads as 0 for the missing entries.
    /// </summary>
    private static int Record(int[] records, int category) => (uint)category < (uint)records.Length ? records[category] : 0;

    public void SelectCategory(int category)
    {
        if ((uint)category >= 4u) return;
        // The level gate is checked on the tap, while the wave gate is applied to the buttons in
        // SelectMode. A refusal leaves the category canvas open and the stored category unchanged.
        if (SaveDataController.GetSaveData().userLevel < LevelGates[category])
        {
            GameEvents.ShowAdvice.Raise(LevelAdvice(category));
            return;
        }
        GameEvents.PlayUISFX.Raise("UI_Tap");
        ShowCategory(category);
        _categoriesCanvas?.SetActive(false);
        // Stored at once, so the choice is still there when Start next runs, even if no battle
        // follows.
        PlayerPrefs.SetInt(InfiniteModeManager.CategoryKey, category);
    }

    private void ShowCategory(int category)
    {
        if (_categoryName != null) _categoryName.text = CategoryName(category);
        var record = Record(SaveDataController.GetSaveData().infiniteCategories, category);
        if (_currentCatRecord != null)
            _currentCatRecord.text = "<size=80%>Record:</size> " + (record == 0 ? "-" : record.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reopens the category choice from the party screen.</summary>
    public void ChangeCategory() => SelectMode(0);

    public void OnPowerUp(int index)
    {
        if ((uint)index >= (uint)_powerUps.Length) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        // A tap only toggles the choice; gems are spent in Battle, so a power-up can be dropped
        // again at no cost.
        _powerUps[index] = !_powerUps[index];
        ShowPowerUps();
    }

    private void ShowPowerUps()
    {
        // The total is rebuilt from zero on each call, so repeated toggling cannot make it drift.
        // With the first two power-ups chosen it is 150 + 100 = 250.
        _powerUpsCost = 0;
        for (var i = 0; i < _powerUps.Length; i++)
        {
            if (_powerUps[i]) _powerUpsCost += _costs[i];
            var button = i < _powerButtons.Length ? _powerButtons[i] : null;
            if (button != null) button.color = _powerUps[i] ? _usedPowers[i] : _availablePowers[i];
            if (i < _powerChecks.Length) _powerChecks[i]?.SetActive(_powerUps[i]);
        }
        if (_powerCost != null) _powerCost.text = _powerUpsCost.ToString(CultureInfo.InvariantCulture);
    }

    public void Battle()
    {
        // Set once the gems are spent, this flag keeps a second tap from paying again while the
        // scene changes. A failed payment returns before it is set, so the player can change the
        // power-ups and retry.
        if (_loading) return;
        if (!EconomySaveDataController.SpendGems(_powerUpsCost))
        {
            GameEvents.ShowAdvice.Raise(NotEnoughGems);
            return;
        }
        // Only chosen power-ups are written; the others rely on the zeros that Start stored.
        for (var i = 0; i < _powerUps.Length; i++)
            if (_powerUps[i]) PlayerPrefs.SetInt(InfiniteModeManager.PowerUpKey(i), 1);
        _loading = true;
        GameEvents.PlayUISFX.Raise("UI_Play");
        // Written before the change is raised, so the battle finds them however soon it opens.
        for (var i = 0; i < PartySize; i++) PlayerPrefs.SetInt(BattleSelectorController.PartyKey(i), _usedFramesCreationIndex[i]);
        PlayerPrefs.Save();
        GameFlowEvents.LoadScene.Raise(SceneNames.BattleInfinite);
    }

    public void AutoFill()
    {
        // The frames are emptied first so that the best heroes land in order from frame 0 and the
        // former party's roster portraits reappear.
        for (var f = 0; f < PartySize; f++)
            if (_usedFramesCreationIndex[f] != -1) Unselect(f);
        // GetBestIndexes already returns distinct definitions, so EndSelection is called directly,
        // without the duplicate search of SelectCharacter. The -1 entries of a short roster leave
        // their frames empty.
        foreach (var chosen in GetBestIndexes())
            if (chosen != -1) EndSelection(FirstAvaiableIndex(), chosen);
    }

    // ----- frames -----

    public void SelectCharacter(int creationIndex)
    {
        // A stored index can outlive its hero (the roster was replaced by a server copy): ignore it.
        if (creationIndex < 0 || creationIndex >= _avaiableCharacters.Count) return;
        var free = FirstAvaiableIndex();
        var definition = CharacterSaveDataController.GetCharacterList()[creationIndex].characterIndexSO;
        // A party holds one hero per definition. With frames { 4, 7, -1 }, picking 9 of the same
        // definition as 7 replaces it in place and gives { 4, 9, -1 }, even though the last frame
        // is free.
        for (var f = 0; f < PartySize && f < _selectedChars.Count; f++)
        {
            var inFrame = _usedFramesCreationIndex[f] == -1 ? null : _selectedChars[f].GetCharacter();
            if (inFrame != null && inFrame.GetSOIndex() == definition)
            {
                Unselect(f);
                EndSelection(f, creationIndex);
                return;
            }
        }
        // With a full party and no matching definition, free is -1 and EndSelection does nothing,
        // so a frame must be emptied first.
        EndSelection(free, creationIndex);
    }

    /// <summary>
    /// Puts a hero into a frame that the caller has made sure is empty. The creation index is not
    /// checked here, so it must be valid for the roster.
    /// </summary>
    public void EndSelection(int firstAvailable, int creationIndex)
    {
        if (firstAvailable == -1 || firstAvailable >= _selectedChars.Count) return;
        var hero = new FullCharacter(CharacterSaveDataController.GetCharacterList()[creationIndex]);
        var type = firstAvailable < _types.Length ? _types[firstAvailable] : null;
        if (type != null)
        {
            type.sprite = Resources.Load<Sprite>(ElementIconsPath + ((int)hero.GetElement()).ToString(CultureInfo.InvariantCulture));
            type.gameObject.SetActive(true);
        }
        // A hero in the party leaves the roster list; Unselect uses the stored index to show the
        // same portrait again.
        _avaiableCharacters[creationIndex].gameObject.SetActive(false);
        _usedFramesCreationIndex[firstAvailable] = creationIndex;
        var portrait = _selectedChars[firstAvailable];
        portrait.RefreshData(hero);
        portrait.gameObject.SetActive(true);
        var holder = firstAvailable < _holders.Length ? _holders[firstAvailable] : null;
        if (holder != null)
        {
            holder.color = Color.white;
            holder.sprite = _filledSprite;
        }
        if (_battleButton != null) _battleButton.interactable = !_usedFramesCreationIndex.Contains(-1);
    }

    public void Unselect(int frameIndex)
    {
        if (frameIndex < 0 || frameIndex >= PartySize) return;
        var creationIndex = _usedFramesCreationIndex[frameIndex];
        // An empty frame has nothing to give back, so unselecting it twice is harmless.
        if (creationIndex == -1) return;
        var type = frameIndex < _types.Length ? _types[frameIndex] : null;
        type?.gameObject.SetActive(false);
        var portrait = _selectedChars[frameIndex];
        portrait.gameObject.SetActive(false);
        portrait.RemoveChar();
        if (creationIndex < _avaiableCharacters.Count) _avaiableCharacters[creationIndex].gameObject.SetActive(true);
        _usedFramesCreationIndex[frameIndex] = -1;
        // One empty frame is enough to block the battle, so the other frames need no look.
        if (_battleButton != null) _battleButton.interactable = false;
        var holder = frameIndex < _holders.Length ? _holders[frameIndex] : null;
        if (holder != null)
        {
            holder.color = _emptyColor;
            holder.sprite = _emptySprite;
        }
    }

    public int FirstAvaiableIndex()
    {
        for (var f = 0; f < PartySize; f++)
            if (_usedFramesCreationIndex[f] == -1) return f;
        return -1;
    }

    // ----- automatic choice -----

    /// <summary>The three best heroes of distinct definitions, best first; −1 where the roster runs out.</summary>
    public int[] GetBestIndexes()
    {
        var roster = CharacterSaveDataController.GetCharacterList();
        allPoints = new List<int>(roster.Count);
        foreach (var c in roster) allPoints.Add(GetCharPoints(new FullCharacter(c)));
        sortedPoints = new List<int>(allPoints);
        sortedPoints.Sort((a, b) => b.CompareTo(a));

        var best = new[] { -1, -1, -1 };
        var taken = 0;
        var usedDefinitions = new HashSet<int>();
        // Walks the scores from the highest down. If scores are { 120, 300, 120, 90 } and all
        // definitions differ, 300 gives index 1, then 120 gives 2 and 0, so the result is { 1, 2,
        // 0 }.
        for (var s = 0; s < sortedPoints.Count && taken < PartySize; s++)
        {
            // Each distinct score once; its heroes from the highest roster index down.
            if (s > 0 && sortedPoints[s] == sortedPoints[s - 1]) continue;
            for (var i = allPoints.Count - 1; i >= 0 && taken < PartySize; i--)
            {
                if (allPoints[i] != sortedPoints[s]) continue;
                // Add returns false for a definition already taken, so a weaker copy of a chosen
                // hero is passed over and the search goes on.
                if (!usedDefinitions.Add(roster[i].characterIndexSO)) continue;
                best[taken++] = i;
            }
        }
        return best;
    }

    /// <summary>Attack rate, a tenth of the health, armour, and a third of the power above level 10; no elements.</summary>
    public int GetCharPoints(FullCharacter hero)
    {
        // Attack 100 every 2 seconds, 500 health and 20 armour give 50 + 50 + 20 = 120. At level
        // 11, a power of 30 adds 10 more; at level 10 it adds nothing.
        var points = hero.GetAttack() / hero.GetTimeBetweenAttacks() + hero.GetHP() / 10f + hero.GetArmor();
        if (hero.GetLevel() > 10) points += hero.GetPower() / 3f;
        // The fraction is dropped, so heroes less than a point apart can tie; GetBestIndexes then
        // prefers the higher roster index.
        return (int)points;
    }
}
