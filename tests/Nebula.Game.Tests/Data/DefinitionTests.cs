/*
 * Checks how JSON definitions become typed objects, using a GameFixture that lets a test write
 * content under a path and then load it through Definitions. The lookups by number, such as
 * Character(3) or Phase(0, 10), correspond to paths like ScriptableObjects/Characters/3 and
 * ScriptableObjects/Phases/0/10. Content has to be written before its first lookup, because the
 * lookup reads what the test put there. The last test needs no content and builds its objects
 * directly.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Economy;

namespace Nebula.Game.Tests.Data;

public class DefinitionTests
{
    [Fact]
    public void DefinitionsLoadByPathWithEnumsAsNamesOrNumbersAndReferencedEnemies()
    {
        using var f = new GameFixture(withContent: true);
        // Enum fields are given in both forms here: rarity as the name "Epic" and element as the
        // number 4, which must come back as Chaos.
        f.WriteContent("ScriptableObjects/Characters/3", """
            { "charName": "Vega", "charIndex": 3, "rarity": "Epic", "element": 4, "power": 120, "healthPoints": 900,
              "attack": 80, "armor": 30, "bigDraws": 3, "timeBetweenAttacks": 1.5, "attackRange": 4.25,
              "moveSpeed": 2, "_bullet": "Prefabs/Bullets/Laser", "_bulletSpeed": 9.5 }
            """);
        f.WriteContent("ScriptableObjects/Enemies/2", """{ "charName": "Drone", "charIndex": 2, "element": "Tech" }""");
        // The first enemy refers to its definition by path, the second carries it inline, so both
        // ways of filling enemySO go through one load.
        f.WriteContent("ScriptableObjects/Phases/0/10", """
            { "enemies": [
                { "enemyName": "Drone", "enemySO": "ScriptableObjects/Enemies/2", "level": 4 },
                { "enemyName": "NVega", "enemyPrefab": "Prefabs/Chibis/3", "enemySO": { "charIndex": 3, "charName": "Vega" }, "isCharacter": true, "isSuper": true } ],
              "splits": [1, 1] }
            """);
        f.WriteContent("ScriptableObjects/SpecialAttacks/5", """
            { "specialName": "Nova", "specialType": "Revive", "icon": "Sprites/Specials/5", "maxUses": 2, "reloadTime": 12.5, "loadEffectColor": "#FF8000" }
            """);
        f.WriteContent("ScriptableObjects/Shop/Gold0", """
            { "holderPrefab": "Prefabs/Shop/Tile", "shopItem": { "Name": "Gold", "Type": "Gold", "itemTier": "L", "Price": 40 } }
            """);

        var hero = Definitions.Character(3)!;
        Assert.Equal(("Vega", CharacterSO.Rarity.Epic, CharacterSO.Element.Chaos, 4.25f, "Prefabs/Bullets/Laser"),
            (hero.charName, hero.rarity, hero.element, hero.attackRange, hero._bullet));
        // The asset name is the last segment of the path, so Characters/3 gives "3" and
        // Phases/0/10 gives "10".
        Assert.Equal("3", hero.AssetName);

        var stage = Definitions.Phase(0, 10)!;
        Assert.Equal("10", stage.name);
        Assert.Equal(new[] { 1, 1 }, stage.splits);
        var drone = stage.enemies[0];
        Assert.Equal(("Drone", CharacterSO.Element.Tech, "2", ""), (drone.enemySO!.charName, drone.enemySO.element, drone.enemySO.AssetName, drone.enemyPrefab));
        // A path reference has to resolve to the same instance that Resources.Load returns, not to
        // an equal copy.
        Assert.Same(Resources.Load<CharacterSO>("ScriptableObjects/Enemies/2"), drone.enemySO);
        Assert.Equal(("3", true, true), (stage.enemies[1].EnemyPrefabName, stage.enemies[1].isCharacter, stage.enemies[1].isSuper));

        var special = Definitions.Special(5)!;
        Assert.Equal((SpecialSO.Type.Revive, "5", 2, 12.5f), (special.specialType, special.name, special.maxUses, special.reloadTime));
        // The hex text is split into bytes and divided by 255: FF gives 1, 80 is 128 and gives
        // 128/255, 00 gives 0, and the absent alpha becomes 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), special.loadEffectColor);

        var shop = Definitions.Load<ShopItemSO>("ScriptableObjects/Shop/Gold0")!;
        Assert.Equal((ShopItem.ItemType.Gold, Tier.L, 40), (shop.shopItem.Type, shop.shopItem.itemTier, shop.shopItem.Price));
    }

    [Fact]
    public void MissingOrMalformedDefinitionsAnswerNullAndLog()
    {
        using var f = new GameFixture(withContent: true);
        // The JSON for hero 1 breaks off after the colon, while hero 2 has no content at all; both
        // lookups must return null rather than throw.
        f.WriteContent("ScriptableObjects/Characters/1", "{ \"charName\": ");
        Assert.Null(Definitions.Character(1));
        Assert.Null(Definitions.Character(2));
        Assert.True(f.Context.Log.Contains("ScriptableObjects/Characters/2"));
    }

    [Fact]
    public void ItemJoinsItsDefinitionAndStarsAddUp()
    {
        // Power 10 at level 4 is expected as 14, while the three bonuses come back exactly as
        // defined.
        var item = new FullItem(new Item { level = 4 }, new ItemSO { power = 10, hpBonus = 3, attackBonus = 2, armorBonus = 1 });
        Assert.Equal((14, 3, 2, 1), (item.GetPower(), item.GetHpBonus(), item.GetAttackBonus(), item.GetArmorBonus()));
        Assert.Equal(5, new StarsData(3, 2).GetTotalStars());
    }
}
