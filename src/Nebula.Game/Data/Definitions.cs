/*
 * Turns an index or a world and stage into a resource path, and loads the definition there through
 * the current game context. The typed lookups all go through Load, so each result carries a name.
 */
using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>Loads definition records by resource path and names them after the last part of the path.</summary>
public static class Definitions
{
    public static T? Load<T>(string path) where T : DefinitionAsset
    {
        var ctx = GameContext.CurrentOrNull;
        if (ctx == null) return null;
        var asset = ctx.Resources.Load<T>(path);
        // A name set by the content wins; only an empty one is filled, so ".../Phases/0/10"
        // becomes "10".
        if (asset != null && string.IsNullOrEmpty(asset.name)) asset.name = LastSegment(path);
        return asset;
    }

    public static CharacterSO? Character(int index) => Load<CharacterSO>(CharacterSO.PathPrefix + Num(index));

    public static SpecialSO? Special(int index) => Load<SpecialSO>(SpecialSO.PathPrefix + Num(index));

    public static PhaseSO? Phase(int world, int stage) => Load<PhaseSO>(PhaseSO.PathOf(world, stage));

    public static ItemSO? Item(int index) => Load<ItemSO>(ItemSO.PathPrefix + Num(index));

    public static string LastSegment(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        // Trailing slashes go first, otherwise "a/b/" would give an empty name instead of "b".
        var p = path.Replace('\\', '/').TrimEnd('/');
        var slash = p.LastIndexOf('/');
        return slash < 0 ? p : p[(slash + 1)..];
    }

    private static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);
}
