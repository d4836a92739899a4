namespace Nebula.Server.Storage;

public sealed record Account(long Id, string Nickname, string SecretHash, long SessionEpoch, long CreatedAt);

public sealed record EventsRow(bool DoubleExp, bool DoubleGold, bool DoubleMatter, int WeekGirl);

/// <summary>One accepted push, already validated; <see cref="Utf8"/> is the record as UTF-8 JSON.</summary>
public sealed record RecordPush(long PlayerId, string Username, string CustomName, long TotalPoints, ReadOnlyMemory<byte> Utf8, long Now)
{
    public RecordPush(long playerId, string username, string customName, long totalPoints, string data, long now)
        : this(playerId, username, customName, totalPoints, System.Text.Encoding.UTF8.GetBytes(data), now)
    {
    }

    /// <summary>What the check took from the record; the store takes it itself when this is not given.</summary>
    public Records.SaveDataValidator.Result? Checked { get; init; }
}

/// <summary>A player's line in get_all_users; null where the stored record could not be read.</summary>
public sealed record ListedPlayer(long PlayerId, int? CurrentStage, int? CurrentWorld);

public sealed record RecordVersion(long Id, long PlayerId, long CreatedAt, long TotalPoints, int Bytes);

public sealed record Boss(long Id, int BossIndex, long TotalHp, long CurrentHp, long StartsAt, long EndsAt, long Hits, long? DefeatedAt, long? Killer);

public enum HitOutcome
{
    Applied, Killed, NoSuchBoss, Closed, Defeated,
    /// <summary>More damage than the player's stored squad can deal in one battle.</summary>
    OverCap,
    /// <summary>The player's previous attack was less than one battle ago.</summary>
    TooSoon,
}

public sealed record HitResult(HitOutcome Outcome, long RemainingHp, long Applied);

public sealed record RankEntry(int Place, long PlayerId, string Name, long Damage);

public sealed record InboxMessage(long Id, string Title, string Content, long CreatedAt);

public sealed record PromoCode(long Id, string Code, string Reward, bool Active, long CreatedAt);

public sealed record CommunityReward(long Id, long? PlayerId, string Reward, long CreatedAt);

public sealed record Payment(string Id, long PlayerId, string ItemId, string ItemName, long UnitPrice, int Quantity,
    string Message, string Status, long CreatedAt, long UpdatedAt);
