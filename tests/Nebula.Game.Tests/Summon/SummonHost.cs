/*
 * Runs the game's scenes without a window so that tests can click through the summon screen. The
 * constructor finds the content, starts the host, registers the scenes, adjusts the save record
 * and starts listening for interface sounds and direct saves; only then should Open load a scene,
 * because the screen is built from the record as it stands. Disposing it ends the host.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Summon;

/// <summary>The real game scenes over the repository's content, with a count of what the summon screen raised.</summary>
public sealed class SummonHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> UiSounds = new();
    public int DirectSaves;

    public SummonHost(IRandomSource? random = null, Action<SaveData>? record = null, string? screenshots = null)
    {
        // Searches upwards from the test binaries and stops with a clear error when there is no
        // content, since the scenes could not be built.
        var content = ContentLocator.FindContentFolder(AppContext.BaseDirectory)
                      ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        // Settings stay in memory, and without a random source of its own a test gets a fixed
        // seed, so runs repeat exactly.
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            InMemorySettings = true, ContentRoots = new[] { content }, Random = random ?? new SeededRandom(7),
            ScreenshotFolder = screenshots,
        });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        // Today's daily reward is taken: its panel would cover the screens under test.
        d.dailyAmount = 1;
        // Runs after the defaults above, so a test can override them.
        record?.Invoke(d);
        GameEvents.PlayUISFX.AddListener(UiSounds.Add);
        GameEvents.DirectSaveOnDB.AddListener(() => DirectSaves++);
    }

    public SaveData Data => SaveDataController.GetSaveData();
    public MenuController Menu => MenuController.menuController ?? throw new InvalidOperationException("no menu bar");
    public string Scene => Host.ActiveSceneName;

    /// <summary>
    /// Steps past the opening moments of the scene and returns the host, so that creating and
    /// opening fit in one using statement.
    /// </summary>
    public SummonHost Open(string scene)
    {
        Host.LoadScene(scene);
        Host.StepSeconds(0.6f);
        return this;
    }

    public void StepSeconds(float s) => Host.StepSeconds(s);
    public bool RunUntil(Func<bool> condition, float timeout = 5f) => Host.RunUntil(condition, timeout);

    public void Dispose() => Host.Dispose();
}
