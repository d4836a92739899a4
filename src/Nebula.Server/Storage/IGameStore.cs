namespace Nebula.Server.Storage;

/// <summary>All persistent state of the server. Every write is one transaction: it happens whole or not at all.</summary>
public interface IGameStore : IAsyncDisposable
{
    string Kind { get; }

    /// <summary>Creates or migrates the schema and seeds the defaults when the store is new.</summary>
    Task InitializeAsync(ServerDefaults defaults, long now, CancellationToken ct = default);

    Task<string> GetVersionAsync(CancellationToken ct = default);
    Task SetVersionAsync(string version, CancellationToken ct = default);
    Task<IReadOnlyList<int>> GetEnemyLevelsAsync(CancellationToken ct = default);
    Task SetEnemyLevelsAsync(IReadOnlyList<int> levels, CancellationToken ct = default);
    Task<EventsRow> GetEventsAsync(CancellationToken ct = default);
    Task SetEventsAsync(EventsRow events, CancellationToken ct = default);

    Task<Account> CreateAccountAsync(string nickname, string secretHash, long now, CancellationToken ct = default);
    Task<Account?> GetAccountAsync(long id, CancellationToken ct = default);
    /// <summary>Invalidates every token issued so far for the account; returns the new epoch.</summary>
    Task<long> BumpSessionEpochAsync(long id, CancellationToken ct = default);

    /// <summary>Keeps <paramref name="fingerprint"/> of the token key when none is kept yet; returns the one kept.</summary>
    Task<string> AgreeOnTokenKeyAsync(string fingerprint, CancellationToken ct = default);
    /// <summary>Drops the kept fingerprint, so that the next server to start sets a new key for all.</summary>
    Task ForgetTokenKeyAsync(CancellationToken ct = default);

    Task<string?> GetLatestRecordAsync(long playerId, CancellationToken ct = default);
    /// <summary>Stores a new version; <see cref="StaleRecordException"/> when its save counter is below the stored one's.</summary>
    Task<long> SaveRecordAsync(RecordPush push, int keep, CancellationToken ct = default);
    /// <summary>1-based place by total points; null when the player has no record.</summary>
    Task<int?> GetUserRankingAsync(long playerId, CancellationToken ct = default);
    /// <summary>Where each player stands in the campaign, most recently pushed first.</summary>
    Task<IReadOnlyList<ListedPlayer>> GetListingAsync(int max, CancellationToken ct = default);
    Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(long playerId, CancellationToken ct = default);
    Task<string?> GetVersionDataAsync(long playerId, long versionId, CancellationToken ct = default);
    /// <summary>Stores an old version again as the newest one; null when it does not exist.</summary>
    Task<long?> RestoreVersionAsync(long playerId, long versionId, int keep, long now, CancellationToken ct = default);

    Task<Boss?> GetCurrentBossAsync(long now, CancellationToken ct = default);
    Task<Boss?> GetBossAsync(long id, CancellationToken ct = default);
    /// <summary>
    /// One attack: refused (<see cref="HitOutcome.OverCap"/>) above what the player's stored squad can deal, and
    /// (<see cref="HitOutcome.TooSoon"/>) within <paramref name="spacingMs"/> of the player's last attack.
    /// </summary>
    Task<HitResult> HitBossAsync(long bossId, long playerId, int damage, long now, long spacingMs, CancellationToken ct = default);
    /// <summary>
    /// An attack with the device's id: counted once per id of the player (the same id again answers what the first
    /// delivery was answered, before any other check); otherwise as <see cref="HitBossAsync"/>.
    /// </summary>
    Task<HitResult> HitBossOnceAsync(long bossId, long playerId, string attackId, int damage, long now, long spacingMs, CancellationToken ct = default);
    Task<IReadOnlyList<RankEntry>> GetBossRankingAsync(long bossId, int limit, CancellationToken ct = default);
    Task<RankEntry?> GetPlayerBossRankAsync(long bossId, long playerId, CancellationToken ct = default);
    Task<long> CreateBossAsync(int bossIndex, long totalHp, long startsAt, long endsAt, long now, CancellationToken ct = default);
    Task<IReadOnlyList<Boss>> ListBossesAsync(CancellationToken ct = default);
    Task<bool> ScheduleBossAsync(long id, long startsAt, long endsAt, CancellationToken ct = default);

    Task<long> AddInboxMessageAsync(string title, string content, long now, CancellationToken ct = default);
    Task<IReadOnlyList<InboxMessage>> GetInboxAsync(int max, CancellationToken ct = default);
    Task<long> GetNewestInboxIdAsync(CancellationToken ct = default);

    Task<long> AddPromoCodeAsync(string code, string reward, long now, CancellationToken ct = default);
    Task<bool> SetPromoCodeActiveAsync(string code, bool active, CancellationToken ct = default);
    Task<IReadOnlyList<PromoCode>> GetPromoCodesAsync(bool activeOnly, int max, CancellationToken ct = default);

    /// <summary>A reward for one player, or for everyone when <paramref name="playerId"/> is null.</summary>
    Task<long> AddCommunityRewardAsync(long? playerId, string reward, long now, CancellationToken ct = default);
    Task<CommunityReward?> GetPendingCommunityRewardAsync(long playerId, CancellationToken ct = default);
    /// <summary>Marks the oldest pending reward of the player claimed; false when none was pending.</summary>
    Task<bool> ClaimCommunityRewardAsync(long playerId, long now, CancellationToken ct = default);
    /// <summary>Marks that reward claimed by the player, once; NotFound when it was never offered to them.</summary>
    Task<ClaimOutcome> ClaimCommunityRewardAsync(long playerId, long rewardId, long now, CancellationToken ct = default);
    /// <summary>Records the player's claim of a code, once.</summary>
    Task<ClaimOutcome> ClaimPromoCodeAsync(long playerId, string code, long now, CancellationToken ct = default);

    /// <summary>
    /// Logs a purchase against a payment of the player that succeeded for that price and was not logged before (the
    /// named one, or else the oldest such); false when there is none.
    /// </summary>
    Task<bool> AddPurchaseAsync(long playerId, long amount, string? paymentId, long now, CancellationToken ct = default);
    Task<long> CountPurchasesAsync(long playerId, CancellationToken ct = default);

    Task<Payment> CreatePaymentAsync(Payment payment, CancellationToken ct = default);
    Task<Payment?> GetPaymentAsync(string id, CancellationToken ct = default);
    /// <summary>Moves a pending payment to its final state; returns the payment as stored afterwards.</summary>
    Task<Payment?> CompletePaymentAsync(string id, string status, long now, CancellationToken ct = default);
}
