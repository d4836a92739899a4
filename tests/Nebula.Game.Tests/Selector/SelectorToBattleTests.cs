/*
 * Plays the whole path from the selection screen to the battle with the registered game scenes and
 * the default content roots. Heroes are tapped out of roster order, so the final check can tell
 * frame order from roster order.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Selector;

/// <summary>The real scenes and content: the party picked here is the party that lands in the battle.</summary>
public sealed class SelectorToBattleTests
{
    [Fact]
    public void The_chosen_party_fights_in_the_battle_in_frame_order()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, RenderEvery = 0 });
        GameScenes.RegisterAll(host.Scenes);
        var d = SaveDataController.GetSaveData();
        foreach (var (so, level) in new[] { (5, 12), (2, 8), (9, 20), (4, 3) })
            d.characters.Add(new Character(so) { level = level, stars = 3 });
        host.LoadScene(SceneNames.BattleSelector);
        host.StepSeconds(0.6f);

        // Roster indexes 3, 0 and 2 hold definitions 4, 5 and 9, which is the order expected among
        // the fighters below.
        foreach (var i in new[] { 3, 0, 2 }) host.Click("Canvas/Roster/Viewport/Content/Hero" + i);
        host.Click("Canvas/BattleButton");
        Assert.True(host.RunUntil(() => host.ActiveSceneName == SceneNames.Battle, 5f));
        // The scene is already active here; two more frames pass before its fighters are read.
        host.Step(2);

        var fighters = EngineObject.FindObjectsOfType<CombatCharacterController>()
            .Where(c => c._fullCharacter != null)
            .Select(c => c._fullCharacter!.GetSOIndex())
            .ToArray();
        Assert.Equal(new[] { 4, 5, 9 }, fighters);
    }
}
