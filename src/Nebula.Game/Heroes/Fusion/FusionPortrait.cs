/*
 * Turns a tap on a roster portrait into a choice on the fusion screen: Init stores the index and
 * refreshes the portrait, and Select later hands that index to the controller with the hero the
 * portrait holds.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Shell;

namespace Nebula.Game.Heroes.Fusion;

/// <summary>A tappable roster portrait of the fusion screen.</summary>
public sealed class FusionPortrait : Behaviour
{
    internal FusionController? _fusionController;
    internal int _characterIndex = -1;
    internal CharacterPortrait? _characterPotrait;

    protected override void Awake()
    {
        _characterPotrait ??= GetComponent<CharacterPortrait>();
        // Bound per copy, so every copy selects its own hero.
        GetComponent<Button>()?.onClick.AddListener(Select);
    }

    public void Init(int characterIndex)
    {
        _characterIndex = characterIndex;
        _characterPotrait?.RefreshData(characterIndex);
    }

    public void Select()
    {
        var hero = _characterPotrait?.GetCharacter();
        if (hero == null || _fusionController == null) return;
        // A hero already at MaxStars only raises the advice and returns, so it does not reach
        // SelectCharacter from here.
        if (hero.GetStars() >= FusionController.MaxStars)
        {
            GameEvents.ShowAdvice.Raise(FusionController.MaxStarsAdvice);
            return;
        }
        GameEvents.PlaySFX.Raise("LevelUp");
        _fusionController.SelectCharacter(_characterIndex, hero);
    }
}
