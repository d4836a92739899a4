/*
 * Checks that a roster portrait forwards its own CreationIndex to the selector it was given. Two
 * stub screens record the indexes they receive, one for the specials and one for the crisis team,
 * and each portrait is bound to one of them. The binding has to come before Select or OpenUnlock
 * is called.
 */
using Nebula.Engine;
using Nebula.Game.Shell;
using Nebula.Game.Modes.Selector;

namespace Nebula.Game.Tests.Selector;

/// <summary>The shared roster portrait hands its roster index to whichever screen it was given.</summary>
public sealed class SelectorPortraitTests : IDisposable
{
    private sealed class Specials : Behaviour, ISpecialsCharacterSelector
    {
        public readonly List<int> Selected = new();
        public void SelectCharacter(int creationIndex) => Selected.Add(creationIndex);
    }

    private sealed class Crisis : Behaviour, ICrisisCharacterSelector
    {
        public readonly List<int> Selected = new(), Unlocked = new();
        public void SelectCharacter(int creationIndex) => Selected.Add(creationIndex);
        public void Unlock(int creationIndex) => Unlocked.Add(creationIndex);
    }

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = Array.Empty<string>() });
    private readonly List<string> _sounds = new();

    public SelectorPortraitTests()
    {
        // An empty scene is enough, since the test creates its objects by hand.
        _host.Register("S", () => { });
        _host.LoadScene("S");
        GameEvents.PlayUISFX.AddListener(_sounds.Add);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Select_goes_to_the_screen_it_was_given_and_unlock_to_the_crisis_team()
    {
        var screens = new GameObject("Screens");
        var specials = screens.AddComponent<Specials>();
        var crisis = screens.AddComponent<Crisis>();

        // The indexes 4 and 7 differ so that a call reaching the wrong screen would show up in the
        // lists.
        var a = new GameObject("A").AddComponent<BattleSelectorPortrait>();
        a.CreationIndex = 4;
        a.SetSpecialsSelector(specials);
        var b = new GameObject("B").AddComponent<BattleSelectorPortrait>();
        b.CreationIndex = 7;
        b.SetSpecialsSelector(crisis);

        a.Select();
        b.Select();
        b.OpenUnlock();
        Assert.Equal(new[] { 4 }, specials.Selected);
        Assert.Equal(new[] { 7 }, crisis.Selected);
        Assert.Equal(new[] { 7 }, crisis.Unlocked);
        // Three calls leave two sounds: each Select plays one, while OpenUnlock adds none to the
        // list.
        Assert.Equal(new[] { "UI_Select_Portrait", "UI_Select_Portrait" }, _sounds);
    }
}
