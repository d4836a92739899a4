using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>A panel's list of shop definitions: one tile each, holding its own copy of the definition's item.</summary>
public sealed class ShopItemHolder : Behaviour
{
    /// <summary>Resource paths of the <see cref="ShopItemSO"/> definitions, in order.</summary>
    internal string[] _items = Array.Empty<string>();
    /// <summary>Builds a tile under the holder (the scene's template).</summary>
    internal Func<Transform, ShopItemInstance>? _tilePrefab;
    internal readonly List<ShopItemInstance> _tiles = new();

    protected override void Start()
    {
        if (_tilePrefab == null) return;
        foreach (var path in _items)
        {
            var so = Resources.Load<ShopItemSO>(path);
            if (so?.shopItem == null) continue;
            var tile = _tilePrefab(transform);
            tile.gameObject.name = path[(path.LastIndexOf('/') + 1)..];
            tile._item = new ShopItem(so.shopItem);
            _tiles.Add(tile);
        }
    }
}
