using Nebula.ContentGen.Audio;
using Nebula.ContentGen.Effects;
using Nebula.ContentGen.Enemies;
using Nebula.ContentGen.Heroes;
using Nebula.ContentGen.Interface;

namespace Nebula.ContentGen.Core;

/// <summary>Every file the generator writes, and the resource paths they serve.</summary>
public static class Catalog
{
    public static IEnumerable<Asset> Assets() =>
        HeroArt.Assets()
            .Concat(ShipArt.Assets())
            .Concat(BossArt.Assets())
            .Concat(EffectArt.Assets())
            .Concat(UiArt.Assets())
            .Concat(CardArt.Assets())
            .Concat(BackgroundArt.Assets())
            .Concat(SoundBank.Assets());

    /// <summary>Resource paths: png and wav files stand for themselves; a prefab is a folder holding parts.json.</summary>
    public static IEnumerable<ManifestEntry> Manifest()
    {
        var seen = new HashSet<string>();
        foreach (var a in Assets())
        {
            var slash = a.Path.LastIndexOf('/');
            if (a.Extension == "json" && a.Path.EndsWith("/parts", StringComparison.Ordinal))
            {
                var folder = a.Path[..slash];
                if (seen.Add(folder)) yield return new ManifestEntry(folder, "prefab");
                continue;
            }
            if (a.Path.StartsWith("Prefabs/", StringComparison.Ordinal)) continue;
            if (a.Extension is "png" or "wav" && seen.Add(a.Path)) yield return new ManifestEntry(a.Path, a.Extension);
        }
    }
}
