/*
 * Fills a scene registry with the build method for each scene name, taking the lobby's own scenes
 * first from LobbyScenes. The builders are passed as method references, so registering runs none
 * of them.
 */
using Nebula.Engine;
using Nebula.Game.Shell;

namespace Nebula.Game.Scenes;

/// <summary>The builder of every scene the game loads by name.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneRegistry registry)
    {
        LobbyScenes.RegisterAll(registry);
        registry.Register(SceneNames.Configuration, ConfigurationScene.Build);
        // Battle scenes also pass a Physics member; the infinite battle reuses the one of
        // BattleScene, while the crisis battle brings its own.
        registry.Register(SceneNames.Battle, BattleScene.Build, BattleScene.Physics);
        registry.Register(SceneNames.BattleSelector, BattleSelectorScene.Build);
        registry.Register(SceneNames.BattleResults, BattleResultsScene.Build);
        registry.Register(SceneNames.Shop, ShopScene.Build);
        registry.Register(SceneNames.SpecialsSelector, SpecialsSelectorScene.Build);
        registry.Register(SceneNames.BattleInfinite, InfiniteBattleScene.Build, BattleScene.Physics);
        registry.Register(SceneNames.BattleResultsInfinite, InfiniteResultsScene.Build);
        registry.Register(SceneNames.Profile, ProfileScene.Build);
        registry.Register(SceneNames.Intro, IntroScene.Build);
        // IntroScene serves two names, with a separate build method for the name entry.
        registry.Register(SceneNames.NameEntry, IntroScene.BuildNameEntry);
        registry.Register(SceneNames.Statistics, StatisticsScene.Build);
        registry.Register(SceneNames.CrisisSelector, CrisisSelectorScene.Build);
        registry.Register(SceneNames.BattleCrisis, CrisisBattleScene.Build, CrisisBattleScene.Physics);
        registry.Register(SceneNames.BattleResultsCrisis, CrisisResultsScene.Build);
    }
}
