/*
 * Builds the stage selection screen on a headless host for the tests, from JSON files in a
 * temporary folder. The constructor writes the content, starts the host, fills the save record and
 * attaches the sound and scene-load recorders, but does not load the scene. Open does that, so a
 * test can still change stored settings between the two calls. Afterwards tests act through Tap
 * and TapFrame and read the result from the controller, the frames and the recorded lists. Dispose
 * ends the host and removes the folder.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data.Tables;
using Nebula.Game.Modes.Selector;

namespace Nebula.Game.Tests.Selector;

/// <summary>
/// The stage selection on a headless host over a small content folder: five hero definitions, two starships,
/// a hero-like enemy, the element table and one stage written under whatever world and stage the record is at.
/// </summary>
public sealed class SelectorHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> UiSounds = new();
    public readonly List<string> Loads = new();
    private readonly string _content;

    // Definitions: index → (element, attack, hp, armor, power, time between attacks).
    public static readonly (string name, string element, int attack, int hp, int armor, int power, float tba)[] Heroes =
    {
        ("Ayla", "Elemental", 20, 100, 2, 30, 1f),
        ("Bex", "Elemental", 20, 100, 2, 30, 1f),
        ("Cora", "Tech", 10, 110, 1, 20, 1f),
        ("Dax", "Order", 15, 90, 3, 25, 1.5f),
        ("Nyx", "Chaos", 12, 70, 1, 10, 1f),
    };

    /// <summary>The stage: a ship five times, a second ship, a hero-like boss (definition 4).</summary>
    public static string StageJson(bool superShip = false) => $$"""
        { "enemies": [
          { "enemyName": "Skiff", "enemySO": "ScriptableObjects/Enemies/1", "level": 0, "isCharacter": false, "isSuper": false },
          { "enemyName": "Skiff", "enemySO": "ScriptableObjects/Enemies/1", "level": 0, "isCharacter": false, "isSuper": false },
          { "enemyName": "Skiff", "enemySO": "ScriptableObjects/Enemies/1", "level": 0, "isCharacter": false, "isSuper": false },
          { "enemyName": "Halo", "enemySO": "ScriptableObjects/Enemies/3", "level": 0, "isCharacter": false, "isSuper": {{(superShip ? "true" : "false")}} },
          { "enemyName": "Skiff", "enemySO": "ScriptableObjects/Enemies/1", "level": 0, "isCharacter": false, "isSuper": false },
          { "enemyName": "Skiff", "enemySO": "ScriptableObjects/Enemies/1", "level": 0, "isCharacter": false, "isSuper": false },
          { "enemyName": "Nyx the Warden", "enemySO": "ScriptableObjects/Characters/4", "level": 3, "isCharacter": true, "isSuper": false }
        ] }
        """;

    /// <param name="roster">Owned heroes as (definition, level); roster order.</param>
    public SelectorHost((int so, int level)[] roster, int world = 0, int stage = 1, bool superShip = false,
        Action<SaveData>? record = null, List<int>? enemyLevels = null, bool withStage = true)
    {
        _content = Directory.CreateTempSubdirectory("nebula-selector-").FullName;
        // The position in Heroes becomes both the file name and the charIndex, so definition 2 is
        // Cora, and reordering the array would change what every roster in the tests means.
        for (var i = 0; i < Heroes.Length; i++)
        {
            var h = Heroes[i];
            Write(CharacterSO.PathPrefix + i, Hero(i, h.name, "Rare", h.element, h.attack, h.hp, h.armor, h.power, h.tba));
        }
        // The file numbers 1 and 3 must match the enemySO paths in StageJson. The boss needs no
        // file here, because its entry points at hero definition 4.
        Write("ScriptableObjects/Enemies/1", Hero(1, "Skiff", "Rare", "Tech", 5, 50, 0, 5, 1f));
        Write("ScriptableObjects/Enemies/3", Hero(3, "Halo", "Rare", "Order", 5, 50, 0, 5, 1f));
        Write(ElementTableSO.Path, """
            { "_damageElements": [
              { "Name": "a", "elementCaused": "Elemental", "elementReceived": "Tech", "damageMultiplier": 2.0 },
              { "Name": "b", "elementCaused": "Elemental", "elementReceived": "Order", "damageMultiplier": 0.5 },
              { "Name": "c", "elementCaused": "Order", "elementReceived": "Chaos", "damageMultiplier": 2.0 },
              { "Name": "d", "elementCaused": "Tech", "elementReceived": "Order", "damageMultiplier": 2.0 },
              { "Name": "e", "elementCaused": "Tech", "elementReceived": "Order", "damageMultiplier": 0.5 }
            ] }
            """);
        // Without this file the record points at a stage that has no content, which is the case
        // the missing-stage test opens.
        if (withStage) Write(PhaseSO.PathOf(world, stage), StageJson(superShip));

        // The content is written before the host starts, and the save record and event hubs are
        // touched only once it exists, so that they belong to this host.
        Host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = new[] { _content } });
        GameScenes.RegisterAll(Host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.currentWorld = world;
        d.currentStage = stage;
        // The order of adding sets the roster index. With (0, 5), (2, 5) the hero at roster index
        // 1 has definition 2.
        foreach (var (so, level) in roster) d.characters.Add(new Character(so) { level = level, stars = 3 });
        // Runs after the world, stage and roster are set, so a test's callback can override any of
        // them.
        record?.Invoke(d);
        SaveDataController.enemyLevels = enemyLevels;
        GameEvents.PlayUISFX.AddListener(UiSounds.Add);
        // Hears only LoadScene; the waiting, instant and additive loads are raised through hubs of
        // their own.
        GameFlowEvents.LoadScene.AddListener(Loads.Add);
    }

    /// <summary>
    /// The invariant culture keeps 1.5 written as "1.5". A culture with a decimal comma would put
    /// "1,5" into the text and break the JSON.
    /// </summary>
    public static string Hero(int index, string name, string rarity, string element, int attack, int hp, int armor, int power, float tba) =>
        $$"""
        { "charName": "{{name}}", "charIndex": {{index}}, "rarity": "{{rarity}}", "element": "{{element}}", "power": {{power}},
          "healthPoints": {{hp}}, "attack": {{attack}}, "armor": {{armor}},
          "timeBetweenAttacks": {{tba.ToString(CultureInfo.InvariantCulture)}} }
        """;

    private void Write(string path, string json)
    {
        // A path such as "ScriptableObjects/Enemies/1" becomes 1.json in nested folders under the
        // temporary root. The folders are created first because WriteAllText does not create them.
        var file = Path.Combine(_content, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public SelectorHost Open()
    {
        Host.LoadScene(SceneNames.BattleSelector);
        Host.StepSeconds(0.6f); // past the fade-in, which takes the clicks while it runs
        return this;
    }

    /// <summary>
    /// Looked up at each access, so it works only while the selection scene is loaded.
    /// </summary>
    public BattleSelectorController C => Host.Get<BattleSelectorController>("Canvas");

    /// <summary>Roster indexes in the three frames (−1 empty).</summary>
    public int[] Frames => C._usedFramesCreationIndex.ToArray();

    public bool BattleEnabled => C._battleButton!.interactable;

    /// <summary>
    /// Clicks by object path, so the tap passes through the host's click handling. The number is
    /// the roster index, not the definition.
    /// </summary>
    public void Tap(int rosterIndex) => Host.Click("Canvas/Roster/Viewport/Content/Hero" + rosterIndex);

    public void TapFrame(int frame) => Host.Click("Canvas/Party/Frame" + frame);

    public bool RosterShown(int rosterIndex) => C._avaiableCharacters[rosterIndex].gameObject.activeSelf;

    public CharacterPortrait FramePortrait(int frame) => C._selectedChars[frame];

    public void Dispose()
    {
        // The host goes first so that it no longer uses the folder. An IOException while deleting
        // is swallowed, so a leftover folder does not fail a test.
        Host.Dispose();
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }
}
