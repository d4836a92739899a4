using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Heroes.Summon;

/// <summary>The reveal of a ten summon: an intro, then the ten heroes one card at a time.</summary>
public sealed class SummonController : Behaviour
{
    public const string BrightState = "bright10";
    public const string CardState = "card10";
    public const string SideState = "side10";
    /// <summary>Where the intro timeline lands when skipped: the cards are in place from here.</summary>
    public const double IntroSkipTime = 6.5;

    internal Animator? _showCardAnim;
    internal Animator? _statsAnim;
    internal Animator? _brightAnim;
    internal GameObject? _closeButton;
    internal GameObject? _skipButton;
    internal GameObject? _nextButton;
    internal GameObject? _bloom;
    internal GameObject? _extrabloom;
    internal Text? _characterName;
    internal Text? _elementTx;
    internal Text? _amountText;
    internal GameObject[] _stars = Array.Empty<GameObject>();
    internal GameObject? _unlocked;
    internal GameObject? _epic;
    internal GameObject? _volumeFx;
    internal Image? _charImage;
    internal bool is10;
    internal PlayableDirector? _director;
    internal int _currentCard;
    internal List<FullCharacter> _characters = new();

    protected override void Start()
    {
        if (is10)
        {
            _currentCard = 0;
            LoadCharacterInfo();
        }
        _director = GetComponent<PlayableDirector>();
    }

    public void LoadCharacterInfo()
    {
        if (_currentCard < 0 || _currentCard >= _characters.Count) return;
        var hero = _characters[_currentCard];
        var epic = hero.GetRarity() == CharacterSO.Rarity.Epic;
        InvocationController.SetActive(_epic, epic);
        InvocationController.SetActive(_volumeFx, epic);
        // The wider glow marks every result above Rare.
        InvocationController.SetActive(_extrabloom, hero.GetRarity() != CharacterSO.Rarity.Rare);
        _brightAnim?.Play(BrightState, 0, 0f);
        InvocationController.SetText(_amountText, (_currentCard + 1) + "/10");
        InvocationController.ShowHero(hero, _characterName, _elementTx, _charImage, _stars);
        InvocationController.ShowOwned(_unlocked, InvocationController.CopiesOf(hero.GetSOIndex()));
    }

    public void Next()
    {
        InvocationController.SetActive(_volumeFx, false);
        if (_currentCard > 8)
        {
            GameFlowEvents.LoadScene.Raise(SceneNames.Summon);
            return;
        }
        if (_showCardAnim != null && _showCardAnim.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f) return;
        _currentCard++;
        InvocationController.SetActive(_bloom, false);
        InvocationController.SetActive(_extrabloom, false);
        LoadCharacterInfo();
        _showCardAnim?.Play(CardState, 0, 0f);
        _statsAnim?.Play(SideState, 0, 0f);
        InvocationController.SetActive(_bloom, true);
        if (_currentCard == 9)
        {
            InvocationController.SetActive(_skipButton, false);
            InvocationController.SetActive(_nextButton, false);
            InvocationController.SetActive(_closeButton, true);
        }
    }

    /// <summary>Jumps to the last card.</summary>
    public void Skip10()
    {
        _currentCard = 8;
        // Ends the running card animation so the jump is not held back by it.
        if (_showCardAnim != null) _showCardAnim.Play(CardState, 0, 1f);
        Next();
    }

    /// <summary>The back key: past the intro first, then to the last card, then out.</summary>
    public void Back()
    {
        if (_director == null) _director = GetComponent<PlayableDirector>();
        if (_director != null && _director.time < IntroSkipTime)
        {
            OnSkip();
            return;
        }
        if (_currentCard < 9) Skip10();
        else Next();
    }

    /// <summary>Skips the summon intro.</summary>
    public void OnSkip()
    {
        if (_director == null) _director = GetComponent<PlayableDirector>();
        if (_director != null) _director.time = IntroSkipTime;
    }
}
