/*
 * Assembles the specials for one battle and returns the wired manager. The prefab builders are
 * registered first, because the loads further down look up their paths. The buttons get their view
 * parts and the manager here but no special; they stay idle until SpecialInstance.Init gives them
 * one.
 */
using Nebula.Engine;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle.Specials;

/// <summary>Puts the specials into a battle scene: the manager, the announcement card, the buttons' logic and the templates.</summary>
public static class SpecialsSetup
{
    public static SpecialAttacksManager Build(BattleHud hud, BattleController controller, IReadOnlyList<CombatCharacterController?> party)
    {
        SpecialEffectPrefabs.Register();
        SpecialTemplates.Register();
        var manager = new GameObject("SpecialAttacksManager").AddComponent<SpecialAttacksManager>();
        manager._battleController = controller;
        manager._combatChars = party.ToArray();
        manager._specialLoader = SpecialAttackLoad.Build();
        manager._specials = hud.specials.Select((view, i) =>
        {
            var inst = view.root.AddComponent<SpecialInstance>();
            // The position in hud.specials is also the position in _specials and the number the
            // button passes to UseSpecialAttack, so the order must be kept.
            inst._index = i;
            inst._manager = manager;
            inst._button = view.button;
            inst._fillImage = view.ring;
            inst._icon = view.icon;
            inst._amountText = view.uses;
            return (SpecialInstance?)inst;
        }).ToArray();
        // The count must match the five effects that SpecialTemplates.Register provides.
        manager._particlesPrefabs = Enumerable.Range(0, 5)
            .Select(i => Resources.Load<GameObject>(SpecialTemplates.EffectPrefix + i)).ToArray();
        manager._shieldsPrefab = Resources.Load<GameObject>(SpecialTemplates.Shields);
        manager._revivePrefab = Resources.Load<GameObject>(SpecialTemplates.Revive);
        manager._bombPrefab = Resources.Load<GameObject>(SpecialEffectPrefabs.Bomb);
        manager._airAttackPrefab = Resources.Load<GameObject>(SpecialEffectPrefabs.AirAttack);
        var beam = Resources.Load<GameObject>(SpecialEffectPrefabs.SuperBeam);
        // Unlike the other prefabs, the beam is instantiated here, once for the battle.
        manager._lineShoot = beam != null ? EngineObject.Instantiate(beam).GetComponent<LineShootInstance>() : null;
        return manager;
    }
}
