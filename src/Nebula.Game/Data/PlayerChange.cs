namespace Nebula.Game.Data;

/// <summary>What part of the player record a change touched; a batch reports the union of its changes.</summary>
[Flags]
public enum PlayerChange
{
    None = 0,
    /// <summary>Gold, gems, orange gems, matter, DNA.</summary>
    Currencies = 1 << 0,
    /// <summary>Regular and extra energy.</summary>
    Energy = 1 << 1,
    /// <summary>Player level, total, current and waiting experience.</summary>
    Level = 1 << 2,
    /// <summary>The roster, its slots and the summonable heroes.</summary>
    Heroes = 1 << 3,
    /// <summary>Platform and shown name.</summary>
    Name = 1 << 4,
    Ranking = 1 << 5,
    /// <summary>World, stage, replays and the stage limit.</summary>
    Campaign = 1 << 6,
    /// <summary>Summon coins of every kind and the daily summons pack.</summary>
    Summons = 1 << 7,
    /// <summary>The statistics counters.</summary>
    Statistics = 1 << 8,
    /// <summary>Claims and reward clocks: daily, idle, VIP, played time, crisis, codes, inbox, gallery.</summary>
    Rewards = 1 << 9,
    /// <summary>Account id, introduction flags, server events, promo codes, Infinite records.</summary>
    Account = 1 << 10,
    /// <summary>The record was replaced (loaded, created, pulled) or changed directly by its holder.</summary>
    Record = (1 << 11) - 1,
}
