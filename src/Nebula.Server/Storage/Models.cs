namespace Nebula.Server.Storage;

public sealed record Account(long Id, string Nickname, string SecretHash, long SessionEpoch, long CreatedAt);

public sealed record EventsRow(bool DoubleExp, bool DoubleGold, bool DoubleMatter, int WeekGirl);

/// <summary>One accepted push, already validated.</summary>
public sealed record RecordPush(long PlayerId, string Username, string CustomName, long TotalPoints, string Data, long Now);

public sealed record RecordVersion(long Id, long PlayerId, long CreatedAt, long TotalPoints, int Bytes);

public sealed record Boss(long Id, int BossIndex, long TotalHp, long CurrentHp, long StartsAt, long EndsAt, long Hits, long? DefeatedAt, long? Killer);

public enum HitOutcome { Applied, Killed, NoSuchBoss, Closed, Defeated }

public sealed record HitResult(HitOutcome Outcome, long RemainingHp, long Applied);

public sealed record RankEntry(int Place, long PlayerId, string Name, long Damage);

public sealed record InboxMessage(long Id, string Title, string Content, long CreatedAt);

public sealed record PromoCode(long Id, string Code, string Reward, bool Active, long CreatedAt);

public sealed record CommunityReward(long Id, long? PlayerId, string Reward, long CreatedAt);

public sealed record Payment(string Id, long PlayerId, string ItemId, string ItemName, long UnitPrice, int Quantity,
    string Message, string Status, long CreatedAt, long UpdatedAt);
