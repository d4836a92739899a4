using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Economy;

namespace Nebula.Game.Shell;

/// <summary>
/// The game's event hub: sounds, music, notices, rewards, saving, menu state and battle notifications.
/// Screens raise these instead of calling each other. The events belong to the current game context, so a new
/// context (a new run, or a test) starts with no listeners.
/// </summary>
public static class GameEvents
{
    /// <summary>Payload of <see cref="HitEnemy"/>: the enemy that was hit and its health after the hit.</summary>
    public sealed class EnemyDamageData
    {
        public EnemyDamageData(FullCharacter fullChar, float currentHealth)
        {
            this.fullChar = fullChar;
            this.currentHealth = currentHealth;
        }

        public FullCharacter fullChar;
        public float currentHealth;
    }

    private sealed class Hub
    {
        public readonly GameEvent RefreshCapacity = new();
        public readonly GameEvent CloseInfo = new();
        public readonly GameEvent RefreshHpBar = new();
        public readonly GameEvent OpenGallery = new();
        public readonly GameEvent SaveOnDB = new();
        public readonly GameEvent DirectSaveOnDB = new();
        public readonly GameEvent<int> OnMinutePlayed = new();
        public readonly GameEvent UseSpecial = new();
        public readonly GameEvent<string> ShowAdvice = new();
        public readonly GameEvent<string> PlaySFX = new();
        public readonly GameEvent<string> PlayVezoSFX = new();
        public readonly GameEvent<string> PlayUISFX = new();
        public readonly GameEvent<string> PlayMusic = new();
        public readonly GameEvent<RewardData> EarnReward = new();
        public readonly GameEvent<bool> SetMenuController = new();
        public readonly GameEvent<bool> MuteMusic = new();
        public readonly GameEvent<object?> BackButtonTarget = new();
        public readonly GameEvent<EnemyDamageData> HitEnemy = new();
        /// <summary>Raised when the record fails its integrity check.</summary>
        public readonly GameEvent CheatDetected = new();
    }

    private static readonly ContextStatic<Hub> HSlot = new(static () => new Hub());

    private static Hub H => HSlot.Value;

    public static GameEvent RefreshCapacity => H.RefreshCapacity;
    public static GameEvent CloseInfo => H.CloseInfo;
    public static GameEvent RefreshHpBar => H.RefreshHpBar;
    public static GameEvent OpenGallery => H.OpenGallery;
    /// <summary>Raised on every scene change just before the replace; the data sync pushes a changed record.</summary>
    public static GameEvent SaveOnDB => H.SaveOnDB;
    /// <summary>Pushes the record at once (summons, purchases, level-ups, a new name, leaving the game).</summary>
    public static GameEvent DirectSaveOnDB => H.DirectSaveOnDB;
    public static GameEvent<int> OnMinutePlayed => H.OnMinutePlayed;
    public static GameEvent UseSpecial => H.UseSpecial;
    public static GameEvent<string> ShowAdvice => H.ShowAdvice;
    public static GameEvent<string> PlaySFX => H.PlaySFX;
    public static GameEvent<string> PlayVezoSFX => H.PlayVezoSFX;
    public static GameEvent<string> PlayUISFX => H.PlayUISFX;
    public static GameEvent<string> PlayMusic => H.PlayMusic;
    public static GameEvent<RewardData> EarnReward => H.EarnReward;
    public static GameEvent<bool> SetMenuController => H.SetMenuController;
    public static GameEvent<bool> MuteMusic => H.MuteMusic;
    /// <summary>The panel that the next "back" closes (a game object, or null to clear).</summary>
    public static GameEvent<object?> BackButtonTarget => H.BackButtonTarget;
    public static GameEvent<EnemyDamageData> HitEnemy => H.HitEnemy;
    public static GameEvent CheatDetected => H.CheatDetected;
}
