using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Tests.Battle;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Tests.Specials;

/// <summary>
/// A battle that does not end by itself: four ships nothing breaks and that never fire, so the specials can be
/// charged and used at leisure. Each slot's special can be replaced before the scene opens.
/// </summary>
public sealed class SpecialsHost : IDisposable
{
    public readonly BattleHost Battle;

    public static readonly CharacterSO Wall = new()
    {
        charName = "Bulwark", healthPoints = 1_000_000, armor = 175, attack = 0, timeBetweenAttacks = 9, attackRange = 1,
        moveSpeed = 0.3f, _bullet = "Prefabs/Bullets/Ships/1",
    };

    public SpecialsHost(int[]? levels = null, params SpecialSO?[] specials)
    {
        levels ??= new[] { 11, 11, 11 };
        Battle = new BattleHost(party: levels.Select((lv, i) => (i, lv)).ToArray());
        var res = Battle.Host.Context.Resources;
        res.Register(PhaseSO.PathOf(0, 1), HordeTests.Stage(4, new int[0], _ => Wall));
        for (var i = 0; i < specials.Length; i++)
            if (specials[i] is { } so) res.Register(SpecialSO.PathPrefix + i, so);
        Battle.Open();
    }

    public static SpecialSO Special(SpecialSO.Type type, int maxUses = 1, float reloadTime = 2f) => new()
    {
        specialName = "Test " + type, specialType = type, maxUses = maxUses, reloadTime = reloadTime,
        icon = "Sprites/SpecialIcons/" + (int)type, loadEffectColor = Color.FromHtml("#FF7A1A"),
    };

    public HeadlessHost Host => Battle.Host;
    public SpecialAttacksManager Manager => EngineObject.FindObjectOfType<SpecialAttacksManager>()!;
    public SpecialInstance Button(int i) => Manager._specials[i]!;
    public CombatCharacterController Hero(int i) => Manager._combatChars[i]!;
    public SpecialAttackLoad Card => Manager._specialLoader!;
    public List<string> Sounds => Battle.Sounds;

    /// <summary>Runs until slot i has a charge stored.</summary>
    public void ChargeUp(int i, float timeout = 30f) =>
        Assert.True(Host.RunUntil(() => Button(i).AvaiableUses > 0, timeout), "the special never charged");

    /// <summary>Presses slot i's button, waits out the card, and steps once more so the effect is applied.</summary>
    public void UseAndAnnounce(int i)
    {
        Button(i)._button!.onClick.Invoke();
        Assert.True(Host.RunUntil(() => !PauseBattleController.IsPaused, 5f), "the card never closed");
    }

    public void Dispose() => Battle.Dispose();
}
