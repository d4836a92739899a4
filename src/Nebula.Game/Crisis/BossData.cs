using System.Globalization;

namespace Nebula.Game.Crisis;

/// <summary>The crisis boss as the game server reported it. <see cref="primaryID"/> −1: there is no crisis.</summary>
public sealed class BossData
{
    public const int NoCrisis = -1;

    public int primaryID;
    public int bossIndex;
    public int currentHP;
    public int totalHP;

    public BossData() : this(0, 2, 10000000, 10000000) { }

    public BossData(int primaryID, int bossIndex, int currentHP, int totalHP)
    {
        this.primaryID = primaryID;
        this.bossIndex = bossIndex;
        this.currentHP = currentHP;
        this.totalHP = totalHP;
    }

    /// <summary>A crisis the server holds (not "none", and not the stand-in of a practice battle).</summary>
    public bool IsLive => primaryID > 0;

    public bool Defeated => currentHP <= 0;

    /// <summary>
    /// The reply of the current-crisis request: four decimal integers joined by ",". Anything else, and a boss the
    /// game has no tables for or without hit points, is no crisis (null).
    /// </summary>
    public static BossData? Parse(string? reply, int bossKinds)
    {
        if (string.IsNullOrEmpty(reply)) return null;
        var parts = reply.Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if ((uint)n[1] >= (uint)Math.Max(bossKinds, 0) || n[3] <= 0) return null;
        return new BossData(n[0], n[1], n[2], n[3]);
    }
}
