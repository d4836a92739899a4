/*
 * Checks the asset catalogue against a hand-written list of the paths and kinds the game loads.
 * Required yields that list, and the first test looks each pair up in Catalog.Manifest, so a path
 * that is absent or listed under another kind fails. The second test works on Catalog.Assets
 * instead: file names must be unique, and each prefab folder must hold the files its parts.json
 * names. Assets are built in memory, so nothing is read from an output folder.
 */
using Nebula.ContentGen.Core;

namespace Nebula.ContentGen.Tests;

/// <summary>The resource paths the game asks for, written out from its own screens and sound events.</summary>
public class GameResourcesTests
{
    private static readonly string[] EconomyKinds =
    {
        "gold", "matter", "gem", "DNA", "experience", "invocation", "auto", "character", "slot", "epicInvocation",
        "orangeGem", "bronzeSCoin", "silverSCoin", "goldSCoin", "diamondSCoin",
    };

    private static readonly string[] UiSounds =
        { "UI_Ok", "UI_Tap", "UI_Back", "UI_Play", "UI_Select_Portrait", "UI_Character_Info", "UI_Slide", "UI_Purchase", "UI_Door" };

    private static readonly string[] BattleSounds =
    {
        "SFX_001_Laser", "SFX_002_Revivir", "SFX_003_M_Escudo", "SFX_004_M_Fuerza", "SFX_005_M_Ligereza", "SFX_006_M_Invencible",
        "SFX_007_Curacion", "SFX_008_Alerta", "SFX_009_Abatido1", "SFX_009_Abatido2", "SFX_009_Abatido3", "SFX_010_Explosion",
        "SFX_011_Disparo1", "SFX_011_Disparo2", "SFX_012_Explosion(solo)", "SFX_013_Ataque_Aereo", "SFX_014_Nave_golpiada",
    };

    /// <summary>
    /// Paths carry no extension; the kind beside each one tells a prefab folder from a png or wav.
    /// A path may be yielded twice, so treat the result as a sequence to filter and not as
    /// dictionary keys.
    /// </summary>
    public static IEnumerable<(string Path, string Kind)> Required()
    {
        for (int i = 0; i < 21; i++)
        {
            yield return ($"Prefabs/Chibis/{i}", "prefab");
            yield return ($"Sprites/Chibis/{i}", "png");
            yield return ($"Portraits/{i}", "png");
            // The gallery shows up to one more illustration than a hero's requirements; bigDraws is 2 to 4.
            for (int k = 0; k <= 4; k++) yield return ($"Sprites/BigDraws/{i}/{k}", "png");
        }
        for (int e = 0; e < 5; e++) yield return ($"Sprites/ElementIcons/{e}", "png");
        foreach (var k in EconomyKinds) yield return ($"Sprites/Economy/{k}", "png");
        yield return ("Sprites/Backgrounds/stars", "png");
        // Infinite waves use types 0..4; the campaign uses "Ship0" + (definition index + 1).
        for (int k = 0; k <= 4; k++) yield return ($"Prefabs/Starships/Ship0{k}", "prefab");
        // The zero is part of the fixed prefix, so c = 9 gives Ship010 and not Ship10. Ship01 to
        // Ship04 also come from the loop above.
        for (int c = 0; c <= 9; c++) yield return ($"Prefabs/Starships/Ship0{c + 1}", "prefab");
        for (int c = 0; c <= 9; c++) yield return ($"Sprites/Enemies/{c}", "png");
        yield return ("Prefabs/Starships/Juggernaut", "prefab");
        foreach (var m in new[] { "Lobby", "Configuration", "Combat" }) yield return ($"Music/{m}", "wav");
        foreach (var s in new[] { "LevelUp", "EvolutionUp", "Fusion" }) yield return ($"Audio/{s}", "wav");
        foreach (var s in UiSounds) yield return ($"Audio/UI/{s}", "wav");
        foreach (var s in BattleSounds) yield return ($"Audio/Vezo/{s}", "wav");
    }

    [Fact]
    public void ManifestCoversEveryPathTheGameAsksFor()
    {
        // ToDictionary throws on a repeated path, so a manifest that lists one twice fails here
        // before anything is compared.
        var manifest = Catalog.Manifest().ToDictionary(e => e.Path, e => e.Kind);
        // The check runs one way: manifest entries that the list above does not name are not
        // reported.
        var missing = Required().Where(r => !manifest.TryGetValue(r.Path, out var kind) || kind != r.Kind)
            .Select(r => r.Path + " (" + r.Kind + ")").ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryFileHasOneOwnerAndPrefabFoldersHoldTheirParts()
    {
        var assets = Catalog.Assets().ToList();
        var duplicates = assets.GroupBy(a => a.FileName).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);

        var files = assets.Select(a => a.FileName).ToHashSet();
        foreach (var prefab in Catalog.Manifest().Where(e => e.Kind == "prefab"))
        {
            // Single also requires exactly one parts.json per prefab in the catalogue; none or two
            // would throw.
            var json = System.Text.Json.JsonDocument.Parse(assets.Single(a => a.FileName == prefab.Path + "/parts.json").Build());
            foreach (var part in json.RootElement.GetProperty("parts").EnumerateArray())
                Assert.Contains(prefab.Path + "/" + part.GetProperty("file").GetString(), files);
        }
    }
}
