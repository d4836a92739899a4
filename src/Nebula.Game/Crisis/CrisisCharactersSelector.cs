/*
 * Builds a crisis team on screen and hands it to the battle scene. FillCharacters turns the saved
 * roster into portraits. Taps (SelectCharacter) and AutoFill then move heroes in and out of frames
 * through the pair EndSelection and Unselect. Both lean on two lists: one maps a frame to a roster
 * position, the other maps a roster position to its portrait, so FillCharacters has to run before
 * heroes can be chosen. Battle checks the boss, the team size and the energy, records the rests,
 * and leaves the team in PlayerPrefs slot keys. Unlock, CancelUnlock and ConfirmUnlock form a
 * separate path that ends a rest for gems.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>
/// The crisis team: three to five heroes in five frames (three main, two support), one energy each. A hero who
/// fights rests for an hour of server time, shown by a countdown badge, and can be freed at once for 100 gems. The
/// automatic choice takes the three strongest heroes of distinct definitions that are not resting.
/// </summary>
public class CrisisCharactersSelector : Behaviour, ICrisisCharacterSelector
{
    /// <summary>
    /// Frames 0 to 2 are the main ones, 3 and 4 the support ones. CrisisLaunch uses the same frame
    /// count and minimum team for practice battles.
    /// </summary>
    public const int FrameCount = 5;
    public const int MainFrames = 3;
    public const int MinTeam = 3;
    public const int UnlockPrice = 100;
    /// <summary>
    /// Used twice: Battle adds it to the present time to date a rest's end, and RestSeconds caps
    /// what is left with it.
    /// </summary>
    public static readonly TimeSpan RestTime = TimeSpan.FromHours(1);

    public const string NotAvailableAdvice = "The boss is not available now";
    public const string NoEnergyAdvice = "Not enough energy, buy more or wait until tomorrow";
    public const string NoGemsAdvice = "You need more gems!";
    public const string TeamFullAdvice = "The team is full: tap a hero in a frame to take them out";
    public const string TooFewAdvice = "Choose at least three heroes";
    public const string FewRestedAdvice = "Not enough rested heroes of different kinds for a full team";

    internal Transform? _charactersHolder;
    internal GameObject? _characterPortrait;
    internal GameObject? _removeCdDialog;
    internal Button? _battleButton;
    /// <summary>
    /// Indexed by frame. Selecting reads this array without a length check, so it needs an entry
    /// for each frame, though an entry may be null; _types and _holders may be shorter.
    /// </summary>
    internal CharacterPortrait?[] _selectedChars = Array.Empty<CharacterPortrait?>();
    internal Image?[] _holders = Array.Empty<Image?>();
    internal Image?[] _types = Array.Empty<Image?>();
    internal Sprite? _emptySprite;
    internal Sprite? _filledSprite;
    internal Text? _powerCost;
    internal Color _emptyColor = Color.white;
    internal Color _emptySupport = Color.white;
    internal CrisisSelectorManager? _crisisSelectorManager;

    /// <summary>
    /// Frame to roster position, with -1 for an empty frame. It decides who is in the team; the
    /// portraits, colours and energy cost only follow it.
    /// </summary>
    internal List<int> _usedFramesCreationIndex = new();
    /// <summary>
    /// Roster position to portrait: entry p shows roster hero p. A chosen hero's portrait is
    /// hidden, not removed, so the positions stay valid.
    /// </summary>
    internal List<CharacterPortrait> _avaiableCharacters = new();
    internal int _energyCost;
    internal int _charactersAmount;
    /// <summary>
    /// The roster position the unlock dialog is about, -1 until Unlock first sets it.
    /// </summary>
    internal int _currentIndexToUnlock = -1;
    internal bool _loading;
    /// <summary>
    /// This list and the next two are rebuilt on each call of GetBestIndexes.
    /// </summary>
    internal List<int> allPoints = new();
    internal List<int> sortedPoints = new();
    internal List<EvaluatedChar> evaluatedChars = new();

    /// <summary>One energy per filled frame.</summary>
    public int EnergyCost
    {
        get => _energyCost;
        set
        {
            _energyCost = value;
            // CanBattle counts the frames, not this value, so a caller must change the frame list
            // before it sets the cost, or the button reflects the team as it was.
            if (_battleButton != null) _battleButton.interactable = CanBattle();
            if (_powerCost != null) _powerCost.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Hands out the live list, not a copy, so a reader sees later changes of the team.
    /// </summary>
    public IReadOnlyList<int> Frames => _usedFramesCreationIndex;

    protected override void Awake()
    {
        // Gives each frame its entry up front, since the other methods index all five directly.
        _usedFramesCreationIndex = Enumerable.Repeat(-1, FrameCount).ToList();
        _avaiableCharacters = new List<CharacterPortrait>();
        EnergyCost = 0;
    }

    /// <summary>Counts the filled frames (kept under "CharactersToSpawn"): a battle needs three.</summary>
    public bool CanBattle()
    {
        _charactersAmount = _usedFramesCreationIndex.Count(i => i != -1);
        PlayerPrefs.SetInt(GameController.CharactersToSpawnKey, _charactersAmount);
        return _charactersAmount >= MinTeam;
    }

    // ----- the hero list -----

    /// <summary>One portrait per owned hero, with the badge of a hero still resting; rests that are over go.</summary>
    public void FillCharacters()
    {
        // Without a portrait template or a holder nothing is listed, and _avaiableCharacters stays
        // empty, so each tap is ignored by SelectCharacter's range check.
        if (_characterPortrait == null || _charactersHolder == null) return;
        var roster = CharacterSaveDataController.GetCharacterList();
        var now = Now();
        // Rests of positions no hero holds any more point at nobody.
        foreach (var stale in SaveDataController.GetUsedCrisisChars().Where(r => r.creationIndex < 0 || r.creationIndex >= roster.Count).ToList())
            SaveDataController.RemoveCrisisUsedChar(stale.creationIndex);
        for (var p = 0; p < roster.Count; p++)
        {
            var go = Instantiate(_characterPortrait, _charactersHolder);
            go.name = "Hero" + p.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var selector = go.GetComponent<BattleSelectorPortrait>();
            if (selector != null)
            {
                // The portrait carries its roster position, the same number that SelectCharacter
                // and Unlock take as creationIndex.
                selector.CreationIndex = p;
                selector.SetSpecialsSelector(this);
            }
            var portrait = go.GetComponent<CharacterPortrait>()!;
            // Added in roster order, so the list index equals the roster position. The list is not
            // cleared here: a second fill would append duplicates past the roster's end.
            _avaiableCharacters.Add(portrait);
            portrait.RefreshData(new FullCharacter(roster[p]));
            var badge = portrait.underCDInstance?.GetComponent<UndercdInstance>();
            foreach (var rest in SaveDataController.GetUsedCrisisChars().Where(r => r.creationIndex == p).ToList())
                badge?.Init(RestSeconds(rest, now), p);
        }
    }

    /// <summary>Seconds of rest left; a rest whose end does not read is over, and none is longer than the rest itself.</summary>
    public static float RestSeconds(CrisisUsedCharacter rest, DateTime now)
    {
        var end = SaveDates.TryParseBinaryText(rest.convertedDateTime);
        if (end == null) return 0f;
        // Both times are taken as plain clock readings, with no time zone conversion. An end
        // already past gives a negative number, which CrisisClock.RestText shows as zero.
        var left = (float)(DateTime.SpecifyKind(end.Value, DateTimeKind.Unspecified) - DateTime.SpecifyKind(now, DateTimeKind.Unspecified)).TotalSeconds;
        // An end at 14:00 read at 13:20 leaves 2400 seconds; an end two hours ahead would be 7200
        // and is cut to 3600.
        return Math.Min(left, (float)RestTime.TotalSeconds);
    }

    /// <summary>
    /// The same clock dates a new rest in Battle and measures it in FillCharacters, so the two
    /// agree.
    /// </summary>
    private DateTime Now() => _crisisSelectorManager != null ? _crisisSelectorManager.Now : ServerTimeManager.ServerDT;

    /// <summary>
    /// The lowest empty frame, so main frames fill before support ones; -1 when all five are taken.
    /// </summary>
    public int FirstAvaiableIndex()
    {
        for (var f = 0; f < FrameCount; f++)
            if (_usedFramesCreationIndex[f] == -1) return f;
        return -1;
    }

    /// <summary>
    /// Handles a tap on a listed hero: a resting one opens the unlock dialog, one whose definition
    /// is already in the team replaces that hero, and another goes to the first empty frame.
    /// </summary>
    public void SelectCharacter(int creationIndex)
    {
        if (creationIndex < 0 || creationIndex >= _avaiableCharacters.Count) return;
        if (SaveDataController.IsCrisisCharUnderCD(creationIndex))
        {
            Unlock(creationIndex);
            return;
        }
        var free = FirstAvaiableIndex();
        var definition = CharacterSaveDataController.GetCharacterList()[creationIndex].characterIndexSO;
        for (var f = 0; f < FrameCount; f++)
        {
            // An empty frame is skipped by its index, because its hidden portrait object says
            // nothing about the team.
            var inFrame = _usedFramesCreationIndex[f] == -1 ? null : _selectedChars[f]?.GetCharacter();
            if (inFrame == null || inFrame.GetSOIndex() != definition) continue;
            // A second hero of the same kind takes the first one's frame.
            Unselect(f);
            EndSelection(f, creationIndex);
            return;
        }
        // With a full team free is -1; the call below then returns at its range check, so only the
        // advice is shown.
        if (free == -1) GameEvents.ShowAdvice.Raise(TeamFullAdvice);
        EndSelection(free, creationIndex);
    }

    /// <summary>
    /// Puts a hero into a frame that must be empty: an occupied one would count its energy twice
    /// and leave the former hero's list portrait hidden. Callers use Unselect or FirstAvaiableIndex
    /// first.
    /// </summary>
    public void EndSelection(int frameIndex, int creationIndex)
    {
        if (frameIndex < 0 || frameIndex >= FrameCount) return;
        var hero = new FullCharacter(CharacterSaveDataController.GetCharacterList()[creationIndex]);
        var type = frameIndex < _types.Length ? _types[frameIndex] : null;
        if (type != null)
        {
            type.sprite = Resources.Load<Sprite>(CharacterPortrait.ElementIconsPath + ((int)hero.GetElement()).ToString(CultureInfo.InvariantCulture));
            type.gameObject.SetActive(true);
        }
        // Hidden in the list while in a frame, so the same hero cannot be tapped again there;
        // Unselect shows it again.
        _avaiableCharacters[creationIndex].gameObject.SetActive(false);
        _usedFramesCreationIndex[frameIndex] = creationIndex;
        var portrait = _selectedChars[frameIndex];
        if (portrait != null)
        {
            portrait.RefreshData(hero);
            portrait.gameObject.SetActive(true);
        }
        var holder = frameIndex < _holders.Length ? _holders[frameIndex] : null;
        if (holder != null)
        {
            holder.color = Color.white;
            holder.sprite = _filledSprite;
        }
        // Comes after the frame is written, because the setter recounts the frames to enable the
        // battle button.
        EnergyCost += 1;
    }

    /// <summary>
    /// Reverses EndSelection step by step and returns the hero to the list.
    /// </summary>
    public void Unselect(int frameIndex)
    {
        if (frameIndex < 0 || frameIndex >= FrameCount) return;
        var creationIndex = _usedFramesCreationIndex[frameIndex];
        // An empty frame changes nothing, so the energy cost cannot drop twice for one hero.
        if (creationIndex == -1) return;
        var type = frameIndex < _types.Length ? _types[frameIndex] : null;
        type?.gameObject.SetActive(false);
        var portrait = _selectedChars[frameIndex];
        if (portrait != null)
        {
            portrait.gameObject.SetActive(false);
            portrait.RemoveChar();
        }
        if (creationIndex < _avaiableCharacters.Count) _avaiableCharacters[creationIndex].gameObject.SetActive(true);
        _usedFramesCreationIndex[frameIndex] = -1;
        var holder = frameIndex < _holders.Length ? _holders[frameIndex] : null;
        if (holder != null)
        {
            holder.color = frameIndex < MainFrames ? _emptyColor : _emptySupport;
            holder.sprite = _emptySprite;
        }
        EnergyCost -= 1;
    }

    // ----- automatic choice -----

    public int GetCharPoints(FullCharacter hero) => Points(hero);

    /// <summary>Attack per second, a tenth of the health and the armour, and a third of the power from level 11.</summary>
    public static int Points(FullCharacter hero) =>
        Points(hero.GetAttack(), hero.GetTimeBetweenAttacks(), hero.GetHP(), hero.GetArmor(), hero.GetLevel(), hero.GetPower());

    /// <summary>
    /// Attack 50 every 2 seconds, 400 health, 15 armour and 30 power give 25 + 40 + 15 = 80 at
    /// level 10, and 90 at level 11.
    /// </summary>
    public static int Points(float attack, float timeBetweenAttacks, float hp, float armor, int level, float power)
    {
        var points = attack / timeBetweenAttacks + hp / 10f + armor;
        if (level >= 11) points += power / 3f;
        // The fraction is cut off, so 80.9 and 80.2 tie at 80, and a hero below 1 scores 0, which
        // GetBestIndexes passes over.
        return (int)points;
    }

    /// <summary>
    /// The three strongest heroes of distinct definitions that are not resting, strongest first (fewer when fewer
    /// qualify); equal points go to the lower roster position. Heroes in the support frames, and their kinds, are
    /// left to them, so one hero never stands in two frames.
    /// </summary>
    public List<int> GetBestIndexes()
    {
        var roster = CharacterSaveDataController.GetCharacterList();
        allPoints = new List<int>(_avaiableCharacters.Count);
        evaluatedChars = new List<EvaluatedChar>(_avaiableCharacters.Count);
        for (var p = 0; p < _avaiableCharacters.Count && p < roster.Count; p++)
        {
            var points = GetCharPoints(new FullCharacter(roster[p]));
            allPoints.Add(points);
            evaluatedChars.Add(new EvaluatedChar(p, roster[p].characterIndexSO, points));
        }
        sortedPoints = allPoints.OrderByDescending(x => x).ToList();

        // Starts with the support heroes, so one check excludes both them and those picked in
        // earlier passes.
        var picked = new List<int>(MainFrames);
        var kinds = new HashSet<int>();
        for (var f = MainFrames; f < FrameCount; f++)
        {
            var p = _usedFramesCreationIndex[f];
            if (p < 0 || p >= roster.Count) continue;
            picked.Add(p);
            kinds.Add(roster[p].characterIndexSO);
        }
        // Remembers how many entries were there beforehand, so that only the newly picked heroes
        // are returned.
        var supports = picked.Count;
        // Each pass takes one hero. With scores 90 (kind 1), 85 (kind 1), 85 (kind 2) and 70 (kind
        // 3) at positions 0 to 3, and a support hero of kind 3, the passes pick 0, then 2, then
        // find nobody: the answer is 0, 2.
        for (var pass = 0; pass < MainFrames; pass++)
        {
            EvaluatedChar? best = null;
            foreach (var e in evaluatedChars)
            {
                if (e.points <= 0 || picked.Contains(e.creationIndex) || kinds.Contains(e.SOIndex)) continue;
                if (SaveDataController.IsCrisisCharUnderCD(e.creationIndex)) continue;
                // The strict comparison keeps the earlier hero on equal points.
                if (best == null || e.points > best.points) best = e;
            }
            // A pass that finds nobody ends the search, as a further one would see the same
            // candidates.
            if (best == null) break;
            picked.Add(best.creationIndex);
            kinds.Add(best.SOIndex);
        }
        return picked.Skip(supports).ToList();
    }

    public void AutoFill()
    {
        // Emptied before the choice, so the present main heroes compete again and the lowest free
        // frames are 0 to 2. The strongest hero then lands in frame 0, and the support frames stay
        // as they are.
        for (var f = 0; f < MainFrames; f++)
            if (_usedFramesCreationIndex[f] != -1) Unselect(f);
        var best = GetBestIndexes();
        foreach (var p in best) EndSelection(FirstAvaiableIndex(), p);
        if (best.Count < MainFrames) GameEvents.ShowAdvice.Raise(FewRestedAdvice);
    }

    // ----- buttons -----

    public void Battle()
    {
        // Once a battle is paid for, further taps are ignored, so energy is not spent again while
        // the scene loads.
        if (_loading) return;
        var manager = _crisisSelectorManager;
        if (manager == null || !manager.Available || CrisisSelectorManager.Boss.currentHP <= 0)
        {
            GameEvents.ShowAdvice.Raise(NotAvailableAdvice);
            return;
        }
        if (!CanBattle())
        {
            GameEvents.ShowAdvice.Raise(TooFewAdvice);
            return;
        }
        // Drops empty frames and keeps the order: frames 4, -1, 2, 7, -1 give the team 4, 2, 7,
        // stored in slots 0, 1 and 2. The battle's support slots 3 and 4 are thus filled only by a
        // team of four or five.
        var team = _usedFramesCreationIndex.Where(p => p != -1).ToList();
        // One end for the whole team, in the text form that RestSeconds parses back.
        var restEnds = SaveDates.ToBinaryText(Now() + RestTime);
        var spent = false;
        // The energy and the team's rests in one write.
        PlayerState.Current.Batch(() =>
        {
            spent = SaveDataController.TrySpendEnergy(EnergyCost);
            // Without enough energy no rest is recorded, and the team stays chosen.
            if (!spent) return;
            foreach (var p in team) SaveDataController.AddCrisisUsedChar(new CrisisUsedCharacter(p, restEnds));
        });
        if (!spent)
        {
            GameEvents.ShowAdvice.Raise(NoEnergyAdvice);
            return;
        }
        // Set only after the energy is spent, so a refused start can be tried again.
        _loading = true;
        // Clears all five slots first: CrisisBattleManager shows a support hero wherever a key
        // exists, so a smaller team would otherwise bring back heroes of an earlier one.
        for (var slot = 0; slot < FrameCount; slot++) PlayerPrefs.DeleteKey(BattleController.SlotKeyPrefix + slot.ToString(CultureInfo.InvariantCulture));
        for (var n = 0; n < team.Count; n++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + n.ToString(CultureInfo.InvariantCulture), team[n]);
        PlayerPrefs.SetInt(GameController.CharactersToSpawnKey, team.Count);
        // The server bounds an attack by the squad it holds: the record goes up now, before the damage does.
        GameEvents.DirectSaveOnDB.Raise();
        GameEvents.PlayUISFX.Raise("UI_Play");
        GameFlowEvents.LoadScene.Raise(SceneNames.BattleCrisis);
    }

    public void Back()
    {
        GameEvents.PlayUISFX.Raise("UI_Back");
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
    }

    /// <summary>A tap on a resting hero's badge: offers to end the rest.</summary>
    public void Unlock(int creationIndex)
    {
        // Kept for ConfirmUnlock, which receives no argument of its own.
        _currentIndexToUnlock = creationIndex;
        if (_removeCdDialog == null) return;
        _removeCdDialog.SetActive(true);
        GameEvents.BackButtonTarget.Raise(_removeCdDialog);
    }

    public void CancelUnlock() => _removeCdDialog?.SetActive(false);

    /// <summary>Frees the hero for 100 gems; short of gems, the rest stays.</summary>
    public void ConfirmUnlock()
    {
        var p = _currentIndexToUnlock;
        var paid = false;
        // The payment and the end of the rest go in one batch, and the rest is removed only if the
        // gems were spent.
        PlayerState.Current.Batch(() =>
        {
            paid = EconomySaveDataController.SpendGems(UnlockPrice);
            if (paid) SaveDataController.RemoveCrisisUsedChar(p);
        });
        // Returns before the dialog is closed, so it stays open when the gems fall short.
        if (!paid)
        {
            GameEvents.ShowAdvice.Raise(NoGemsAdvice);
            return;
        }
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        // The range check covers the initial -1 and a list that was not filled; a portrait without
        // a badge is skipped.
        if (p >= 0 && p < _avaiableCharacters.Count) _avaiableCharacters[p].underCDInstance?.GetComponent<UndercdInstance>()?.Refresh();
        _removeCdDialog?.SetActive(false);
    }
}
