using System.Text.Json.Serialization;

namespace Nebula.Game.Data;

/// <summary>A campaign stage, loaded from "ScriptableObjects/Phases/{world}/{stage}"; its name is the stage number.</summary>
public sealed class PhaseSO : DefinitionAsset
{
    /// <summary>One enemy of a stage (the Infinite mode builds these in code too).</summary>
    public sealed class EnemySpawn
    {
        public string enemyName = "";
        /// <summary>Resource path of the enemy's template; empty means the starship template of its definition.</summary>
        public string enemyPrefab = "";
        /// <summary>In JSON either a resource path ("ScriptableObjects/Enemies/2") or the definition itself.</summary>
        [JsonConverter(typeof(DefinitionReferenceConverter<CharacterSO>))]
        public CharacterSO? enemySO;
        public int level;
        /// <summary>A hero-like figure rather than a starship.</summary>
        public bool isCharacter;
        /// <summary>Drawn with the super material.</summary>
        public bool isSuper;

        /// <summary>The template's name: the last part of <see cref="enemyPrefab"/>.</summary>
        [JsonIgnore]
        public string EnemyPrefabName => Definitions.LastSegment(enemyPrefab);
    }

    /// <summary>Every enemy of the stage in order of appearance.</summary>
    public EnemySpawn[] enemies = Array.Empty<EnemySpawn>();
    /// <summary>Horde sizes in order; empty means one horde of all enemies.</summary>
    public int[] splits = Array.Empty<int>();

    public const string PathPrefix = "ScriptableObjects/Phases/";

    public static string PathOf(int world, int stage) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "ScriptableObjects/Phases/{0}/{1}", world, stage);
}
