/*
 * Sets up the party from the hero choices stored in PlayerPrefs. Awake activates each slot,
 * creates its figure, passes the hero to the slot's CombatCharacterController and adds up the move
 * speeds for CharacterMovement. Start then slides charactersParent, the shared parent the
 * combatants follow, from EntryFrom to EntryTo. A missing template or combatant skips that part
 * and leaves the rest of the slot's setup running.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Battle.Prefabs;

namespace Nebula.Game.Battle;

/// <summary>
/// Fills the party slots when the battle opens: reads the chosen heroes, creates their figures, hands each slot's
/// combatant its hero, sets the party speed and slides the party into view.
/// </summary>
public class GameController : Behaviour
{
    public const string CharactersToSpawnKey = "CharactersToSpawn";
    public const string ChibiPrefix = "Prefabs/Chibis/";
    public static readonly Vector3 EntryFrom = new(-5, 0, 0);
    public static readonly Vector3 EntryTo = new(-3, 0, 0);
    public const float EntrySeconds = 0.75f;

    internal List<GameObject> charactersToSpawn = new();
    internal Transform? charactersParent;
    internal Vector3[] _charsOffset = Array.Empty<Vector3>();
    internal BattleController? _battleController;
    internal CharacterMovement? _characterMovement;
    /// <summary>How much larger than their templates the heroes are drawn (scene data).</summary>
    internal float _figureScale = 1f;

    protected override void Awake()
    {
        _battleController ??= FindObjectOfType<BattleController>();
        _characterMovement ??= FindObjectOfType<CharacterMovement>();
        var crisis = _battleController != null && _battleController.currentMode == BattleController.Mode.Crisis;
        // Outside a crisis the party is three. The stored count applies in Crisis mode, and the
        // next line caps either by the slots present.
        var count = crisis ? PlayerPrefs.GetInt(CharactersToSpawnKey, 3) : 3;
        count = Math.Min(count, charactersToSpawn.Count);
        var speedSum = 0f;
        for (var i = 0; i < count; i++)
        {
            var slot = charactersToSpawn[i];
            slot.SetActive(true);
            // Each slot has its own key, the prefix plus its index; an unset key reads as 0.
            var hero = new FullCharacter(PlayerPrefs.GetInt(BattleController.SlotKeyPrefix + i, 0));
            var template = Resources.Load<GameObject>(ChibiPrefix + hero.GetSOIndex().ToString(CultureInfo.InvariantCulture));
            if (template != null)
            {
                var figure = Instantiate(template, slot.transform);
                figure.name = hero.GetName();
                figure.transform.localPosition = i < _charsOffset.Length ? _charsOffset[i] : Vector3.Zero;
                BattleFigures.Enlarge(figure, _figureScale);
                // Earlier slots get higher layer numbers: slot 0 is on Hero3 and slot 2 on Hero1,
                // the same number LayerIndex receives below.
                foreach (var sr in figure.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                    sr.sortingLayerName = HeroLayer(3 - i);
            }
            var combat = slot.GetComponent<CombatCharacterController>();
            if (combat != null)
            {
                // Integer division groups the slots in threes: 0 to 2 pass 2, while 3 and 4 pass
                // 1.
                if (charactersParent != null) combat.SetFollowTarget(charactersParent, 2 - i / 3);
                combat.FullCharacter = hero;
                combat.LayerIndex = 3 - i;
            }
            speedSum += hero.GetCharacterSO().moveSpeed;
        }
        // The divisor stays 3 for any party size; speeds 2, 3 and 4 give 3.
        _characterMovement?.SetSpeed(speedSum / 3f);
    }

    public static string HeroLayer(int layerIndex) => "Hero" + layerIndex.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (charactersParent != null) StartCoroutine(CrEntry());
    }

    private IEnumerator CrEntry()
    {
        var elapsed = 0f;
        while (elapsed < EntrySeconds)
        {
            charactersParent!.position = Vector3.Lerp(EntryFrom, EntryTo, Math.Min(elapsed / EntrySeconds, 1f));
            yield return null;
            elapsed += Time.deltaTime;
        }
        // Frames rarely land on 0.75 s exactly, so the end point is set outright. Halfway, at
        // 0.375 s, X is -4.
        charactersParent!.position = EntryTo;
    }
}
