/*
 * Runs the registered game scenes headless over the content folder found above the test binaries,
 * and collects advice, sounds and requested scene loads in lists. The constructor prepares the
 * save record, lets the caller alter it, writes it and then starts listening; Open must follow
 * before a screen can be searched or clicked. Data and Roster ask the static SaveDataController at
 * each call, so they show the current record.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Heroes;

/// <summary>The real game scenes over the repository's content, with what the hero screens raised.</summary>
public sealed class HeroesHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Advice = new();
    public readonly List<string> Sounds = new();
    public readonly List<string> Loads = new();

    public HeroesHost(Action<SaveData>? record = null)
    {
        var content = ContentLocator.FindContentFolder(AppContext.BaseDirectory)
                      ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        // The fixed seed makes random draws repeat from run to run.
        Host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = new[] { content }, Random = new SeededRandom(3) });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = d.summonInfo = d.heroesInfo = d.fusionInfo = d.galleryInfo = true;
        // Today's daily reward is taken: its panel would cover the screens under test.
        d.dailyAmount = 1;
        // Cleared before the caller's action, so the heroes it adds start at position 0; the
        // filler heroes come after them and leave those positions intact.
        d.characters.Clear();
        record?.Invoke(d);
        // Past the tutorial (three heroes), or the lobby would keep only the summon tab open.
        while (d.characters.Count < 3) d.characters.Add(new Character(0));
        SaveDataController.SaveToFile();
        GameEvents.ShowAdvice.AddListener(Advice.Add);
        GameEvents.PlaySFX.AddListener(Sounds.Add);
        GameFlowEvents.LoadSceneInstantly.AddListener(Loads.Add);
    }

    public SaveData Data => SaveDataController.GetSaveData();
    public List<Character> Roster => SaveDataController.GetSaveData().characters;

    public HeroesHost Open(string scene)
    {
        Host.LoadScene(scene);
        // Gives the scene time to start and settle before the first click.
        Host.StepSeconds(0.6f);
        return this;
    }

    public T Get<T>(string path) where T : class => Host.Get<T>(path, includeInactive: true);
    public GameObject Find(string path) => Host.Find(path, includeInactive: true);
    public void StepSeconds(float s) => Host.StepSeconds(s);
    public void Step(int frames = 1) => Host.Step(frames);
    public bool RunUntil(Func<bool> condition, float timeout = 5f) => Host.RunUntil(condition, timeout);
    public void Click(string path) => Host.Click(path);

    /// <summary>
    /// The press and the release each get a frame of their own, so that the game can see both.
    /// </summary>
    public void Tap(KeyCode key)
    {
        Host.KeyDown(key);
        Host.Step();
        Host.KeyUp(key);
        Host.Step();
    }

    /// <summary>
    /// Appends in argument order, which makes a tuple's place its roster position on an empty
    /// roster.
    /// </summary>
    public static void Add(SaveData d, params (int so, int level, int stars)[] heroes)
    {
        foreach (var (so, level, stars) in heroes) d.characters.Add(new Character(so) { level = level, stars = stars });
    }

    public void Dispose() => Host.Dispose();
}
