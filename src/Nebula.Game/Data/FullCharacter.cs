using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>
/// A hero (or an enemy unit) joined with its definition, with stats grown by level and stars.
/// Built from an owned <see cref="Character"/> it works on that very record, so star changes reach the roster.
/// </summary>
public sealed class FullCharacter
{
    public CharacterSO characterSO;
    public Character character;
    public int extraAttack;
    public int extraHp;

    /// <summary>log6(100 − i) for each level step, rounded to single precision as the formula wants.</summary>
    private static readonly float[] LevelLog = BuildLevelLog();

    public FullCharacter(Character c)
    {
        character = c ?? new Character();
        characterSO = LoadDefinition(character.characterIndexSO);
    }

    /// <summary>The owned hero at a roster position; a position outside the roster gives a detached level-1 hero.</summary>
    public FullCharacter(int cIndex)
        : this(CharacterSaveDataController.GetCharacter(cIndex) ?? new Character())
    {
    }

    /// <summary>An enemy or boss: a new level-N, 3-star unit of the definition.</summary>
    public FullCharacter(CharacterSO charSO, int level)
    {
        characterSO = charSO ?? new CharacterSO();
        character = new Character(characterSO.charIndex) { level = level, stars = 3 };
    }

    /// <summary>A detached copy: its own <see cref="Character"/>, the same definition, no extras.</summary>
    public FullCharacter(FullCharacter fc)
    {
        characterSO = fc.characterSO;
        character = new Character(fc.character);
    }

    public Character GetCharacter() => character;
    public CharacterSO GetCharacterSO() => characterSO;
    public string GetName() => characterSO.charName;
    public int GetLevel() => character.level;
    public int GetStars() => character.stars;
    public void SetStars(int newStars) => character.stars = newStars;
    public int GetSOIndex() => character.characterIndexSO;
    public CharacterSO.Rarity GetRarity() => characterSO.rarity;
    public CharacterSO.Element GetElement() => characterSO.element;
    public int GetBigDrawsAmount() => characterSO.bigDraws;
    public float GetAttackRange() => characterSO.attackRange;
    public float GetMoveSpeed() => characterSO.moveSpeed;
    public float GetTimeBetweenAttacks() => characterSO.timeBetweenAttacks;
    /// <summary>Resource path of the projectile template.</summary>
    public string GetBulletPath() => characterSO._bullet;
    /// <summary>The projectile template, or null when the definition names none (or it is missing).</summary>
    public GameObject? GetBullet() => string.IsNullOrEmpty(characterSO._bullet) ? null : Resources.Load<GameObject>(characterSO._bullet);
    public float GetBulletSpeed() => characterSO._bulletSpeed;
    public void SetExtraAttack(int value) => extraAttack = value;
    public void SetExtraHp(int value) => extraHp = value;

    public int GetPower() => CalculeAttribute(characterSO.power);
    public int GetHP() => CalculeAttribute(characterSO.healthPoints + extraHp);
    public int GetAttack() => CalculeAttribute(characterSO.attack + extraAttack);
    public int GetArmor() => CalculeAttribute(characterSO.armor);

    public int CalculeAttribute(int startValue) => CalculeAttribute(startValue, character.level, character.stars);

    /// <summary>
    /// The growth formula, in single precision: × (1 + log6(100 − i) / (i / 1.4 + 25)) for each level step i,
    /// then × 1.25 per star above 3, truncated. Growth stops at the highest hero level (past it the log is undefined).
    /// </summary>
    public static int CalculeAttribute(int startValue, int level, int stars)
    {
        var v = (float)startValue;
        var steps = Math.Min(level, SaveData.maxCharacterLevel);
        for (var i = 0; i < steps; i++)
            v *= 1f + LevelLog[i] / (i / 1.4f + 25f);
        for (var s = 3; s < stars; s++)
            v *= 1.25f;
        return (int)v;
    }

    private static float[] BuildLevelLog()
    {
        var t = new float[SaveData.maxCharacterLevel];
        for (var i = 0; i < t.Length; i++) t[i] = (float)Math.Log(SaveData.maxCharacterLevel - i, 6);
        return t;
    }

    private static CharacterSO LoadDefinition(int index) =>
        Definitions.Character(index) ?? new CharacterSO { charIndex = index, charName = index.ToString(CultureInfo.InvariantCulture) };
}
