/*
 * Turns the roster and the current stage into a three-hero party stored in PlayerPrefs. Start
 * builds the roster portraits, shows the stage's enemies and then puts back the stored party, in
 * that order, because each step uses what the one before has filled. A manual pick goes through
 * SelectCharacter and AutoFill through GetBestIndexes; both end in EndSelection, which Unselect
 * reverses. The shared state is _usedFramesCreationIndex, which holds a roster index per frame,
 * and Battle writes those indexes out before it asks for the scene change.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data.Tables;

namespace Nebula.Game.Modes.Selector;

/// <summary>
/// The stage selection screen: the next stage's enemies, the three party frames filled from the roster by hand
/// or automatically, and the battle button that hands the party to the battle.
/// </summary>
public class BattleSelectorController : Behaviour
{
    public const string PartyKeyPrefix = "BattleCharID_";
    public const string ElementIconsPath = "Sprites/ElementIcons/";
    public const int PartySize = 3;
    /// <summary>From this level index on every starship is drawn with the super look.</summary>
    public const int SuperLookAfterLevel = 80;

    internal Transform? _charactersSelectorHolder;
    internal GameObject? _characterPortrait;
    internal Button? _battleButton;
    /// <summary>
    /// The frames' portraits, indexed by frame like _holders, _types, _dmgLoaders and
    /// _usedFramesCreationIndex.
    /// </summary>
    internal List<CharacterPortrait> _selectedChars = new();
    /// <summary>
    /// One portrait per hero in roster order, so a position here is also the hero's roster index.
    /// </summary>
    internal List<CharacterPortrait> _avaiableCharacters = new();
    internal List<CharacterPortrait> _enemies = new();
    internal Image[] _holders = Array.Empty<Image>();
    internal Image[] _types = Array.Empty<Image>();
    internal Sprite? _emptySprite;
    internal Sprite? _filledSprite;
    internal DmgLoader?[] _dmgLoaders = Array.Empty<DmgLoader?>();
    internal ElementTableSO.DamageElements[] _damageElements = Array.Empty<ElementTableSO.DamageElements>();
    internal Text? _enemiesLevel;
    internal Material? _superMat;
    internal PhaseSO? _currentPhase;
    internal Color _emptyColor = Color.white;
    /// <summary>
    /// The roster index held by each frame, −1 for an empty one. With { 4, −1, 2 } the middle frame
    /// is the next to fill and the battle button stays off.
    /// </summary>
    internal List<int> _usedFramesCreationIndex = new() { -1, -1, -1 };
    internal List<int> allPoints = new();
    internal List<int> sortedPoints = new();
    /// <summary>
    /// Each enemy element of the stage once, gathered by FillEnemies and weighed by GetCharPoints.
    /// </summary>
    internal List<CharacterSO.Element> _enemyElements = new();

    private bool _loading;

    public static string PartyKey(int slot) => PartyKeyPrefix + slot.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        // Read before a frame is filled, since EndSelection paints the holder white and Unselect
        // needs the former colour to restore it.
        _emptyColor = _holders.Length > 0 && _holders[0] != null ? _holders[0].color : Color.white;
        _usedFramesCreationIndex = new List<int> { -1, -1, -1 };
        _avaiableCharacters = new List<CharacterPortrait>();
        _enemyElements = new List<CharacterSO.Element>();
        if (_battleButton != null) _battleButton.interactable = false;

        // Must run before the stored party is put back: SelectCharacter ignores indexes beyond the
        // portraits built here.
        BuildRoster();

        // The phase has to be known before heroes enter the frames, because EndSelection loads a
        // damage panel only when _currentPhase is set.
        var phase = Definitions.Phase(ProgressionSaveDataController.GetCurrentWorld(), ProgressionSaveDataController.GetCurrentStage());
        if (phase == null)
            World.Current.Log.Error("No stage definition for world " + ProgressionSaveDataController.GetCurrentWorld() +
                                    " stage " + ProgressionSaveDataController.GetCurrentStage(), "selector");
        else
            FillEnemies(phase);

        // Only the first key is tested. A stored −1 is dropped by SelectCharacter's range check,
        // while a missing later key reads as roster index 0.
        if (PlayerPrefs.HasKey(PartyKey(0)))
            for (var i = 0; i < PartySize; i++)
                SelectCharacter(PlayerPrefs.GetInt(PartyKey(i), 0));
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
                selector.CreationIndex = i;
                selector.SetBattleSelector(this);
            }
            var portrait = go.GetComponent<CharacterPortrait>()!;
            // Added for each hero without skipping, which keeps list positions equal to roster
            // indexes.
            _avaiableCharacters.Add(portrait);
            portrait.RefreshData(new FullCharacter(roster[i]));
        }
    }

    // ----- buttons -----

    public void Back()
    {
        // Leaves without writing the party keys, so the choice stored by the last Battle call
        // stays in place.
        GameEvents.PlayUISFX.Raise("UI_Back");
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
    }

    public void Battle()
    {
        // The scene change is requested once, however often the button is pressed while it fades out.
        if (_loading) return;
        _loading = true;
        GameEvents.PlayUISFX.Raise("UI_Play");
        // Written before the change is raised, so the battle finds them however soon it opens.
        for (var i = 0; i < PartySize; i++)
            PlayerPrefs.SetInt(PartyKey(i), _usedFramesCreationIndex[i]);
        PlayerPrefs.Save();
        GameFlowEvents.LoadScene.Raise(SceneNames.Battle);
    }

    public void AutoFill()
    {
        // Empties the frames first, so the best hero lands in frame 0 and the roster portraits
        // hidden so far come back. If the roster yields only two distinct definitions, the last
        // frame stays empty and the battle button stays off.
        for (var f = 0; f < PartySize; f++)
            if (_usedFramesCreationIndex[f] != -1) Unselect(f);
        foreach (var chosen in GetBestIndexes())
            if (chosen != -1) EndSelection(FirstAvaiableIndex(), chosen);
    }

    // ----- frames -----

    public void SelectCharacter(int creationIndex)
    {
        // A stored index can outlive its hero (the roster was replaced by a server copy): ignore it.
        if (creationIndex < 0 || creationIndex >= _avaiableCharacters.Count) return;
        // May be −1 when the party is full; the pick then works only as a swap in the loop below,
        // and otherwise EndSelection ignores it.
        var free = FirstAvaiableIndex();
        var definition = CharacterSaveDataController.GetCharacterList()[creationIndex].characterIndexSO;
        // A definition may appear once in the party. With definitions 7 and 3 in frames 0 and 1,
        // picking another hero of definition 3 replaces the one in frame 1 instead of filling
        // frame 2.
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
        EndSelection(free, creationIndex);
    }

    /// <summary>
    /// Puts a hero into a frame that must be empty: filling an occupied one would leave the former
    /// hero's roster portrait hidden, as only Unselect shows it again. The roster index is not
    /// range-checked here, so callers pass a valid one; a frame of −1 does nothing.
    /// </summary>
    public void EndSelection(int firstAvailable, int creationIndex)
    {
        if (firstAvailable == -1) return;
        var hero = new FullCharacter(CharacterSaveDataController.GetCharacterList()[creationIndex]);
        var element = hero.GetElement();
        if (firstAvailable < _types.Length && _types[firstAvailable] != null)
        {
            // Icons are named by the element's enum number, so value 3 loads
            // "Sprites/ElementIcons/3".
            _types[firstAvailable].sprite = Resources.Load<Sprite>(ElementIconsPath + ((int)element).ToString(CultureInfo.InvariantCulture));
            _types[firstAvailable].gameObject.SetActive(true);
        }
        _avaiableCharacters[creationIndex].gameObject.SetActive(false);
        _usedFramesCreationIndex[firstAvailable] = creationIndex;
        var portrait = _selectedChars[firstAvailable];
        portrait.RefreshData(hero);
        portrait.gameObject.SetActive(true);
        if (firstAvailable < _holders.Length && _holders[firstAvailable] != null)
        {
            _holders[firstAvailable].color = Color.white;
            _holders[firstAvailable].sprite = _filledSprite;
        }
        var loader = firstAvailable < _dmgLoaders.Length ? _dmgLoaders[firstAvailable] : null;
        if (loader != null && _currentPhase != null) loader.LoadPanel(element, _currentPhase);
        if (_battleButton != null) _battleButton.interactable = !_usedFramesCreationIndex.Contains(-1);
    }

    /// <summary>
    /// Undoes EndSelection step by step. An empty or out-of-range frame is left alone, so calling
    /// it twice does no harm.
    /// </summary>
    public void Unselect(int frameIndex)
    {
        if (frameIndex < 0 || frameIndex >= PartySize) return;
        var creationIndex = _usedFramesCreationIndex[frameIndex];
        if (creationIndex == -1) return;
        if (frameIndex < _types.Length && _types[frameIndex] != null) _types[frameIndex].gameObject.SetActive(false);
        var portrait = _selectedChars[frameIndex];
        portrait.gameObject.SetActive(false);
        portrait.RemoveChar();
        if (creationIndex < _avaiableCharacters.Count) _avaiableCharacters[creationIndex].gameObject.SetActive(true);
        _usedFramesCreationIndex[frameIndex] = -1;
        // One empty frame is enough to block the battle, so no check of the others is needed.
        if (_battleButton != null) _battleButton.interactable = false;
        if (frameIndex < _holders.Length && _holders[frameIndex] != null)
        {
            _holders[frameIndex].color = _emptyColor;
            _holders[frameIndex].sprite = _emptySprite;
        }
        var loader = frameIndex < _dmgLoaders.Length ? _dmgLoaders[frameIndex] : null;
        if (loader != null) loader.SetOff();
    }

    /// <summary>
    /// The lowest empty frame, or −1 when the party is full, which EndSelection takes as nothing to
    /// do.
    /// </summary>
    public int FirstAvaiableIndex()
    {
        for (var f = 0; f < PartySize; f++)
            if (_usedFramesCreationIndex[f] == -1) return f;
        return -1;
    }

    // ----- enemies -----

    public void FillEnemies(PhaseSO targetPhase)
    {
        _currentPhase = targetPhase;
        var levelIndex = ProgressionSaveDataController.GetCurrentLevelIndex();
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var slot = 0;
        foreach (var entry in targetPhase.enemies)
        {
            if (entry?.enemySO == null) continue;
            var so = entry.enemySO;
            // Recorded before the duplicate and slot checks, so an enemy that gets no view still
            // counts in the automatic choice.
            if (!_enemyElements.Contains(so.element)) _enemyElements.Add(so.element);
            if (!shown.Add(entry.enemyName)) continue;
            // Goes on instead of stopping, so the elements of the remaining entries are still
            // collected.
            if (slot >= _enemies.Count)
            {
                World.Current.Log.ErrorOnce("selector-enemy-slots", "Stage has more distinct enemies than slots", "selector");
                continue;
            }
            var view = _enemies[slot++];
            view.gameObject.SetActive(true);
            var icon = Resources.Load<Sprite>(ElementIconsPath + ((int)so.element).ToString(CultureInfo.InvariantCulture));
            // Characters are excluded from the super look. For the others, level index 80 still
            // depends on isSuper, and 81 is the first index that forces it.
            var super = !entry.isCharacter && (entry.isSuper || levelIndex > SuperLookAfterLevel);
            view.BattleSelectEnemy(EnemyNumber(so), entry.isCharacter, icon, super, _superMat);
            if (view._levelText != null) view._levelText.text = BattleLevel(entry, levelIndex).ToString(CultureInfo.InvariantCulture);
        }

        // Level indexes start at 1 and the list at 0, so index 1 reads levels[0]. The number is
        // appended to the text the label already has.
        var levels = SaveDataController.enemyLevels;
        if (levels != null && _enemiesLevel != null && levelIndex >= 1 && levelIndex <= levels.Count)
            _enemiesLevel.text += levels[levelIndex - 1].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level the battle gives this enemy: its base level plus the stage's, held to 70..100 on replays.</summary>
    public static int BattleLevel(PhaseSO.EnemySpawn entry, int levelIndex)
    {
        // A base level of 5 on a stage worth 12 gives 17. On a replay the clamp comes after the
        // sum, so 17 becomes 70 and 95 + 12 = 107 becomes 100. An index outside the table adds
        // nothing.
        var levels = SaveDataController.enemyLevels;
        var level = entry.level;
        if (levels != null && levelIndex >= 1 && levelIndex <= levels.Count) level += levels[levelIndex - 1];
        if (SaveDataController.GetSaveData().replays >= 1) level = Math.Clamp(level, 70, 100);
        return level;
    }

    /// <summary>The number in the enemy definition's asset name (its picture's number).</summary>
    public static int EnemyNumber(CharacterSO so) =>
        int.TryParse(so.AssetName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : so.charIndex;

    // ----- automatic choice -----

    /// <summary>The three best heroes of distinct definitions, best first; −1 where the roster runs out.</summary>
    public int[] GetBestIndexes()
    {
        // Scores are sorted in a copy, then matched back to roster indexes through allPoints.
        // Scores { 40, 90, 90, 60 } with definitions { 1, 2, 2, 3 } give { 2, 3, 0 }: index 2 wins
        // the tie at 90, index 1 shares its definition and is passed over, then 60 and 40 follow.
        var roster = CharacterSaveDataController.GetCharacterList();
        allPoints = new List<int>(roster.Count);
        foreach (var c in roster) allPoints.Add(GetCharPoints(new FullCharacter(c)));
        sortedPoints = new List<int>(allPoints);
        sortedPoints.Sort((a, b) => b.CompareTo(a));

        var best = new[] { -1, -1, -1 };
        var taken = 0;
        var usedDefinitions = new HashSet<int>();
        for (var s = 0; s < sortedPoints.Count && taken < PartySize; s++)
        {
            // Each distinct score once; its heroes from the highest roster index down.
            if (s > 0 && sortedPoints[s] == sortedPoints[s - 1]) continue;
            for (var i = allPoints.Count - 1; i >= 0 && taken < PartySize; i--)
            {
                if (allPoints[i] != sortedPoints[s]) continue;
                if (!usedDefinitions.Add(roster[i].characterIndexSO)) continue;
                best[taken++] = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Estimates damage per unit of time plus toughness against this stage. Attack 100 with one
    /// favourable and one unfavourable element becomes 100 + 100 − 50 = 150; at 2 between attacks,
    /// 300 HP and 5 armor that is 75 + 30 + 5 = 110. Power counts from level 11. The fraction is
    /// cut off, so 110.2 and 110.9 tie and the higher roster index goes first.
    /// </summary>
    public int GetCharPoints(FullCharacter hero)
    {
        var attack = hero.GetAttack();
        float a = attack;
        foreach (var e in _enemyElements)
        {
            var r = GetDamageResult(hero.GetElement(), e);
            // A pair without a row returns −1 and leaves the attack as it is.
            if (r == 1) a -= attack / 2;
            else if (r == 2) a += attack;
        }
        var points = a / hero.GetTimeBetweenAttacks() + hero.GetHP() / 10f + hero.GetArmor();
        if (hero.GetLevel() > 10) points += hero.GetPower() / 3f;
        return (int)points;
    }

    /// <summary>2: the attacker has the advantage; 1: it is at a disadvantage; −1: no row for the pair.</summary>
    public int GetDamageResult(CharacterSO.Element elementCaused, CharacterSO.Element elementReceived)
    {
        // The scan does not stop at a match, so the last row for a pair decides. A multiplier of
        // exactly 2 gives 2, and any other gives 1.
        var result = -1;
        foreach (var row in _damageElements)
            if (row != null && row.elementCaused == elementCaused && row.elementReceived == elementReceived)
                result = row.damageMultiplier == 2.0f ? 2 : 1;
        return result;
    }
}
