using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Online;

namespace Nebula.Game.Shell.Lobby;

/// <summary>
/// The lobby's menu bar, shared by the five menu scenes: tab changes behind the curtain, badges, the ways out of
/// the lobby, new-player isolation, level-up rewards and leaving the game. One survives the menu scene changes;
/// a bar that a later menu scene brings along removes itself. Leaving the lobby destroys it.
/// </summary>
public sealed class MenuController : PersistentSingleton<MenuController>
{
    public enum MenuScene { Summon = 0, Sectors = 1, Campaign = 2, Heroes = 3, Gallery = 4 }

    public const string FadeInState = "FadeIn";
    public const int MoreHeroesPrice = 100;
    public const int MoreHeroesSlots = 5;
    public const string LastExpProgressKey = "LastExpProgress";
    public const string LastLevelKey = "LastLevel";
    public const string TargetShopPanelKey = "TargetShopPanel";
    public const string ProfileIndexKey = "ProfileIndex";

    internal GameObject? _blockPanel;
    internal Image[] buttons = Array.Empty<Image>();
    internal Image? _expBar;
    internal Animator? _fadeAnim;
    internal Sprite? blueIcon;
    internal Sprite? purpleIcon;
    internal GameObject[] optionalPanels = Array.Empty<GameObject>();
    internal GameObject? battleButton;
    internal GameObject? transitionFade;
    internal GameObject? exitPanel;
    internal GameObject? _goShopPanel;
    internal GameObject? _moreHeroesPanel;
    internal GameObject? _moreSummonsPanel;
    internal Color _claimableColor = Color.FromHtml("#FF4FD8");

    internal string _targetScene = "";
    internal int _targetSceneIndex;
    internal string[] scenesNames = Array.Empty<string>();
    internal bool _isolated;
    internal bool _slotReward;
    internal int _addMultiplier;
    internal MenuScene currentMenuScene = MenuScene.Campaign;
    internal bool changing;
    private bool _exiting;
    private string? _badgesScene;
    public const string TutorialAdvice = "Summon your first heroes first!";

    /// <summary>The bar that is alive, if any.</summary>
    public static MenuController? menuController => Instance;

    private sealed class Hooks
    {
        public Func<bool> IsCountingExperience = static () => false;
        public Func<float, bool, bool, RewardData> RewardsByTime = RewardManager.GetRewardsByTime;
    }

    private static readonly ContextStatic<Hooks> HooksSlot = new(static () => new Hooks());

    /// <summary>
    /// True while the level display counts experience into the bar; tabs and the battle button wait meanwhile.
    /// The home screen's level display sets it.
    /// </summary>
    public static Func<bool> IsCountingExperience
    {
        get => HooksSlot.Value.IsCountingExperience;
        set => HooksSlot.Value.IsCountingExperience = value;
    }

    /// <summary>Turns hours into gold, matter, DNA and experience (the reward tables; tests put fixed rewards here).</summary>
    public static Func<float, bool, bool, RewardData> RewardsByTime
    {
        get => HooksSlot.Value.RewardsByTime;
        set => HooksSlot.Value.RewardsByTime = value;
    }

    protected override void Start()
    {
        if (menuController != this) return;
        GameEvents.SetMenuController.AddListener(OnSetMenuController, this);
        GameEvents.CloseInfo.AddListener(OnCloseInfo, this);
        GameEvents.OpenGallery.AddListener(OpenGallery, this);
        PlayerState.Current.Changed.AddListener(OnRecordChanged, this);
        GameEvents.PlayMusic.Raise("Lobby");
        scenesNames = (string[])SceneNames.Menu.Clone();
        var index = Array.IndexOf(scenesNames, SceneManager.ActiveScene.name);
        if (index >= 0) currentMenuScene = (MenuScene)index;
        PaintButtons((int)currentMenuScene);
        UIConfigLoad((int)currentMenuScene);
        CheckWarnings();
        KeepTutorialIsolation(SceneManager.ActiveScene.name);
    }

    protected override void Update()
    {
        if (menuController != this) return;
        // Any scene change (a summon reveal or a fusion reloading its screen) checks the badges again, and the
        // tutorial's isolation; changes of the record within a screen arrive through its change event.
        var scene = SceneManager.ActiveScene.name;
        if (scene == _badgesScene) return;
        _badgesScene = scene;
        CheckWarnings();
        if (!changing) KeepTutorialIsolation(scene);
    }

    /// <summary>Badges follow the record: coins spent put the summon badge out, a fusion or an upgrade moves the others.</summary>
    private void OnRecordChanged(PlayerChange change)
    {
        if (menuController != this) return;
        if ((change & (PlayerChange.Summons | PlayerChange.Heroes | PlayerChange.Rewards)) != 0) CheckWarnings();
    }

    /// <summary>
    /// The first summons are the new player's only way on: from the introduction until the three tutorial heroes
    /// exist, whatever screen the player reaches.
    /// </summary>
    public static bool InTutorial =>
        SaveDataController.GetSaveData().campaignInfo && CharacterSaveDataController.GetCharactersAmount() < 3;

    /// <summary>Any menu screen but the summon one keeps only the summon tab open during the tutorial.</summary>
    private void KeepTutorialIsolation(string scene)
    {
        if (InTutorial && scene != SceneNames.Summon) IsolateButton((int)MenuScene.Summon);
    }

    /// <summary>The ways out of the lobby wait until the tutorial's heroes exist.</summary>
    private static bool RefusedInTutorial()
    {
        if (!InTutorial) return false;
        GameEvents.ShowAdvice.Raise(TutorialAdvice);
        return true;
    }

    // ----- the bar and its tabs -----

    public void OnSetMenuController(bool state)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(state);
    }

    public void SelectButton(int sceneIndex)
    {
        if (IsCountingExperience() || sceneIndex == (int)currentMenuScene || changing) return;
        GameEvents.PlayUISFX.Raise("UI_Door");
        currentMenuScene = (MenuScene)sceneIndex;
        PaintButtons(sceneIndex);
        SceneTransition(SceneNames.Menu[sceneIndex], sceneIndex);
    }

    public void RefreshScene(int sceneIndex)
    {
        currentMenuScene = (MenuScene)sceneIndex;
        PaintButtons(sceneIndex);
        SceneTransition(SceneNames.Menu[sceneIndex], sceneIndex);
    }

    private void PaintButtons(int selected)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            var on = i == selected;
            b.sprite = on ? blueIcon : purpleIcon;
            // The selected tab sits raised above the bar.
            if (b.transform is RectTransform rt) rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, on ? 14 : 0);
        }
    }

    public void SceneTransition(string sceneName, int sceneIndex)
    {
        SetBadge(sceneIndex, false);
        if (transitionFade != null) transitionFade.SetActive(true);
        changing = true;
        _fadeAnim?.Play(FadeInState, 0, 0f);
        _targetScene = sceneName;
        _targetSceneIndex = sceneIndex;
        CheckWarnings();
    }

    /// <summary>The curtain is closed: the scene under it is replaced at once.</summary>
    public void SceneCallBack()
    {
        GameFlowEvents.LoadSceneInstantly.Raise(_targetScene);
        UIConfigLoad(_targetSceneIndex);
        if (_isolated)
        {
            _isolated = false;
            if (_blockPanel != null) _blockPanel.SetActive(false);
            SetButtons(true);
        }
        KeepTutorialIsolation(_targetScene);
    }

    /// <summary>The curtain is open again.</summary>
    public void OnSceneFinished()
    {
        if (transitionFade != null) transitionFade.SetActive(false);
        changing = false;
    }

    public void UIConfigLoad(int sceneIndex)
    {
        var campaign = sceneIndex == (int)MenuScene.Campaign;
        if (battleButton != null) battleButton.SetActive(campaign);
        foreach (var p in optionalPanels)
            if (p != null) p.SetActive(campaign);
    }

    public void IsolateButton(int buttonIndex)
    {
        _isolated = true;
        if (_blockPanel != null) _blockPanel.SetActive(true);
        for (var i = 0; i < buttons.Length; i++) SetButton(i, i == buttonIndex);
    }

    public void SetButtons(bool state)
    {
        for (var i = 0; i < buttons.Length; i++) SetButton(i, state);
    }

    private void SetButton(int i, bool state)
    {
        if (buttons[i] == null) return;
        var b = buttons[i].GetComponent<Button>();
        if (b != null) b.interactable = state;
        // Locked tabs fade with their icon and label, so the one way on stands out.
        var group = buttons[i].GetComponent<CanvasGroup>();
        if (group != null) group.alpha = state ? 1f : 0.35f;
    }

    public void OnCloseInfo()
    {
        var data = SaveDataController.GetSaveData();
        if (data.campaignInfo) return;
        data.campaignInfo = true; // written with the next save
        IsolateButton((int)MenuScene.Summon);
    }

    // ----- ways out of the lobby -----

    public void OpenBattle()
    {
        if (IsCountingExperience() || RefusedInTutorial()) return;
        var data = SaveDataController.GetSaveData();
        if (ProgressionSaveDataController.GetCurrentLevelIndex() > data.maxStage)
        {
            if (data.replays > 4)
            {
                GameEvents.ShowAdvice.Raise("All levels beaten! Try Special Modes ^^");
                return;
            }
            SaveDataController.AddCampaignReplay();
        }
        GameEvents.PlayUISFX.Raise("UI_Play");
        GameEvents.PlayMusic.Raise("Combat");
        PlayerPrefs.SetFloat(LastExpProgressKey, _expBar != null ? _expBar.fillAmount : 0f);
        PlayerPrefs.SetInt(LastLevelKey, SaveDataController.GetPlayerLevel());
        GameFlowEvents.LoadScene.Raise(SceneNames.BattleSelector);
        Leave();
    }

    public void OpenSpecialModes()
    {
        if (RefusedInTutorial()) return;
        if (SaveDataController.GetPlayerLevel() <= 9)
        {
            GameEvents.ShowAdvice.Raise("You need lvl 10+");
            return;
        }
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameEvents.PlayMusic.Raise("Combat");
        LeaveTo(SceneNames.SpecialsSelector);
    }

    public void OpenShop()
    {
        if (RefusedInTutorial()) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameEvents.PlayMusic.Raise("Configuration");
        LeaveTo(SceneNames.Shop);
    }

    public void OpenSummons()
    {
        if (RefusedInTutorial()) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameEvents.PlayMusic.Raise("Configuration");
        PlayerPrefs.SetInt(TargetShopPanelKey, 2);
        LeaveTo(SceneNames.Shop);
    }

    public void OpenProfile(int panelIndex)
    {
        if (RefusedInTutorial()) return;
        PlayerPrefs.SetInt(ProfileIndexKey, panelIndex);
        GameEvents.PlayUISFX.Raise("UI_Character_Info");
        GameEvents.PlayMusic.Raise("Configuration");
        LeaveTo(SceneNames.Profile);
    }

    public void OpenCrisis()
    {
        if (RefusedInTutorial()) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        GameEvents.PlayMusic.Raise("Combat");
        LeaveTo(SceneNames.CrisisSelector);
    }

    public void OpenConfig()
    {
        if (RefusedInTutorial()) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        LeaveTo(SceneNames.Configuration);
    }

    private void LeaveTo(string scene)
    {
        if (scene is SceneNames.Shop or SceneNames.Profile)
        {
            var here = SceneManager.ActiveScene.name;
            BackButtonManager.ReturnScene = Array.IndexOf(SceneNames.Menu, here) >= 0 ? here : SceneNames.Campaign;
        }
        Leave();
        GameFlowEvents.LoadSceneInstantly.Raise(scene);
    }

    private void Leave()
    {
        ReleaseInstance();
        Destroy(gameObject);
    }

    // ----- panels -----

    public void OpenExitPanel()
    {
        GameEvents.BackButtonTarget.Raise(exitPanel);
        if (exitPanel != null) exitPanel.SetActive(true);
    }

    public void CloseExitPanel()
    {
        if (BackButtonManager.backButtonManager != null) BackButtonManager.backButtonManager.NoCDBack();
        else if (exitPanel != null) exitPanel.SetActive(false);
    }

    public void SetGoShopPanelState(bool state)
    {
        if (_goShopPanel != null) _goShopPanel.SetActive(state);
    }

    public void SetSummonsPanelState(bool state)
    {
        if (_moreSummonsPanel != null) _moreSummonsPanel.SetActive(state);
    }

    public void SetMoreHeroesPanelState(bool state)
    {
        if (state)
        {
            if (_moreHeroesPanel != null) _moreHeroesPanel.SetActive(true);
            GameEvents.BackButtonTarget.Raise(_moreHeroesPanel);
        }
        else if (BackButtonManager.backButtonManager != null) BackButtonManager.backButtonManager.NoCDBack();
        else if (_moreHeroesPanel != null) _moreHeroesPanel.SetActive(false);
    }

    public void MoreHeroesButton()
    {
        if (EconomySaveDataController.SpendGems(MoreHeroesPrice))
        {
            GameEvents.PlayUISFX.Raise("UI_Purchase");
            SaveDataController.AddCharactersCapacity(MoreHeroesSlots);
            GameEvents.RefreshCapacity.Raise();
            SetMoreHeroesPanelState(false);
        }
        else
        {
            SetMoreHeroesPanelState(false);
            SetGoShopPanelState(true);
        }
    }

    /// <summary>Pushes the record, then quits as soon as no push is running.</summary>
    public void Exit()
    {
        if (_exiting) return;
        _exiting = true;
        GameEvents.DirectSaveOnDB.Raise();
        StartCoroutine(CrExit());
    }

    private IEnumerator CrExit()
    {
        while (DBManager.cDBManager is { } db && db != null && db.IsSaving) yield return null;
        Application.Quit();
    }

    // ----- rewards -----

    public void LevelUpRewards()
    {
        var hours = LevelUpHours(SaveDataController.GetPlayerLevel(), GameContext.Current.Random, out _slotReward);
        EarnRewards(hours, false, true);
    }

    /// <summary>Hours of level-up reward: 1–2, or 4–5 at every fifth level; every tenth level also brings slots.</summary>
    public static int LevelUpHours(int level, IRandomSource random, out bool slotReward)
    {
        var fifth = level % 5 == 0;
        slotReward = fifth && level % 10 == 0;
        var b = fifth ? 4 : 1;
        return random.Range(b, b + 2);
    }

    public void EarnRewards(float hours, bool isExperience, bool isLevel)
    {
        var rewards = RewardsByTime(hours, isExperience, isLevel);
        if (!isExperience)
            rewards._rewards.Add(new RewardElement(Reward.invocation, GameContext.Current.Random.Value < 0.33f ? 2 : 1));
        if (_slotReward)
        {
            _slotReward = false;
            rewards._rewards.Add(new RewardElement(Reward.slot, 5));
            rewards._rewards.Add(new RewardElement(Reward.epicInvocation, 2));
        }
        GameEvents.EarnReward.Raise(rewards);
    }

    // ----- badges -----

    public void CheckWarnings()
    {
        SetBadge((int)MenuScene.Summon, CheckSummons());
        SetBadge((int)MenuScene.Sectors, CheckFusion());
        SetBadge((int)MenuScene.Gallery, SaveDataController.GetLastGalleryDraws() < CheckGallery());
    }

    /// <summary>The badge of a tab is its first child image; a white badge is a lit-off one.</summary>
    private void SetBadge(int index, bool claimable)
    {
        var badge = Badge(index);
        if (badge == null) return;
        badge.color = claimable ? _claimableColor : Color.white;
        badge.enabled = claimable;
    }

    public Image? Badge(int index)
    {
        if (index < 0 || index >= buttons.Length || buttons[index] == null) return null;
        var t = buttons[index].transform;
        return t.childCount > 0 ? t.GetChild(0).GetComponent<Image>() : null;
    }

    public static bool CheckSummons() => SaveDataController.GetFreeSummons() + SaveDataController.GetEpicSummons() > 0;

    public static bool CheckFusion() => CheckFusion(CharacterSaveDataController.GetCharacterList());

    /// <summary>Three heroes of one definition and one star count can fuse.</summary>
    public static bool CheckFusion(IReadOnlyList<Character> list)
    {
        // Keyed by (stars, definition) rather than a fixed table, so heroes of any star count are counted.
        var counters = new Dictionary<(int stars, int so), int>();
        foreach (var c in list)
        {
            var key = (c.stars, c.characterIndexSO);
            var n = counters.GetValueOrDefault(key) + 1;
            if (n > 2) return true;
            counters[key] = n;
        }
        return false;
    }

    public static int CheckGallery() =>
        CheckGallery(CharacterSaveDataController.GetCharacterList(), d => Definitions.Character(d)?.bigDraws ?? 0);

    /// <summary>
    /// The gallery pictures the roster has earned. What a hero adds depends only on the best level and stars among
    /// its definition's copies, so one pass gathers those and each definition counts once per copy; the badges run
    /// this on every change of the roster, upgrades held ten a second included.
    /// </summary>
    public static int CheckGallery(IReadOnlyList<Character> list, Func<int, int> bigDrawsOf)
    {
        var best = new Dictionary<int, (int level, int stars, int copies)>();
        foreach (var c in list)
        {
            var d = c.characterIndexSO;
            if (d == 0) continue;
            var (level, stars, copies) = best.GetValueOrDefault(d);
            best[d] = (Math.Max(level, c.level), Math.Max(stars, c.stars), copies + 1);
        }
        var count = 4 + best.Count;
        foreach (var (d, (level, stars, copies)) in best)
        {
            var b = bigDrawsOf(d);
            var each = b == 4 && stars >= 4 ? (stars == 5 ? 2 : 1)
                : b == 3 && stars > 3 ? 1
                : b == 2 && level >= (d == 1 ? 20 : 20 + 5 * (d / 2)) ? 1
                : 0;
            count += each * copies;
        }
        return count;
    }

    public void OpenGallery()
    {
        SaveDataController.SetLastGalleryDraws(CheckGallery());
        CheckWarnings();
    }

    public static int GetMaxLevelOf(IReadOnlyList<Character> list, int soIndex) =>
        list.Where(c => c.characterIndexSO == soIndex).Select(c => c.level).DefaultIfEmpty(0).Max();

    public static int GetMaxStarsOf(IReadOnlyList<Character> list, int soIndex) =>
        list.Where(c => c.characterIndexSO == soIndex).Select(c => c.stars).DefaultIfEmpty(0).Max();
}
