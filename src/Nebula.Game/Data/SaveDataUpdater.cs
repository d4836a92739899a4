using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Online;

namespace Nebula.Game.Data;

/// <summary>
/// Fetches the server's live events when the boot screen starts and, when the boot asks, writes them into the
/// record with a few consistency fixes. An answer that is missing, short or unparsable is replaced by the last good
/// one (kept in the settings), so the boot always goes on.
/// </summary>
public sealed class SaveDataUpdater : Behaviour
{
    public const string CacheKey = "EventsCache";
    public const int FieldCount = 11;

    internal bool Loaded;
    internal bool Checked;
    internal int MaxStage = 60;
    internal int MaxAvailableCharacter = 12;
    internal bool DoubleExp, DoubleGold, DoubleMatter;
    internal int WeekGirl = -1;
    internal string[] PromoCodes = new string[3];

    private sealed class Shared
    {
        public string[] PromoCodesRewards = { "", "", "" };
        public int LastInboxID;
    }

    private static readonly ContextStatic<Shared> SSlot = new(static () => new Shared());

    private static Shared S => SSlot.Value;

    /// <summary>The reward of each promo code, a reward record as JSON text.</summary>
    public static string[] PromoCodesRewards
    {
        get => S.PromoCodesRewards;
        set => S.PromoCodesRewards = value;
    }

    /// <summary>The newest inbox message id.</summary>
    public static int LastInboxID
    {
        get => S.LastInboxID;
        set => S.LastInboxID = value;
    }

    protected override void Start() => StartCoroutine(CrLoadEvents());

    private IEnumerator CrLoadEvents()
    {
        PromoCodes = new[] { "", "", "" };
        PromoCodesRewards = new[] { "", "", "" };
        var op = ServerApi.GetEvents();
        yield return op;
        var answer = op.Succeeded ? op.Text : null;
        if (answer != null && Apply(answer)) PlayerPrefs.SetString(CacheKey, answer);
        else
        {
            Debug.LogWarning(answer == null ? "Events not received; using the last known ones" : $"Events answer unusable: '{Trim(answer)}'");
            var cached = PlayerPrefs.GetString(CacheKey, "");
            if (cached.Length == 0 || !Apply(cached)) ApplyDefaults();
        }
        Loaded = true;
    }

    /// <summary>Reads an events answer; false (and nothing changed) when it is not eleven well-formed fields.</summary>
    public bool Apply(string answer)
    {
        var f = answer.Split('?');
        if (f.Length < FieldCount) return false;
        if (!int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var weekGirl)) return false;
        if (!int.TryParse(f[10], NumberStyles.Integer, CultureInfo.InvariantCulture, out var inbox)) return false;
        DoubleExp = f[0] == "YES";
        DoubleGold = f[1] == "YES";
        DoubleMatter = f[2] == "YES";
        WeekGirl = weekGirl;
        PromoCodes = new[] { f[4], f[5], f[6] };
        PromoCodesRewards = new[] { f[7], f[8], f[9] };
        LastInboxID = inbox;
        return true;
    }

    private void ApplyDefaults()
    {
        DoubleExp = DoubleGold = DoubleMatter = false;
        WeekGirl = -1;
        PromoCodes = new[] { "", "", "" };
        PromoCodesRewards = new[] { "", "", "" };
    }

    /// <summary>Applies the events to the record with its consistency fixes, in one write.</summary>
    public void CheckUpdates()
    {
        SaveDataController.Batch(() =>
        {
            var d = SaveDataController.GetSaveData();
            if (string.IsNullOrEmpty(d.customName))
            {
                d.customName = d.userName;
                SaveDataController.SaveToFile();
            }
            if (MaxStage != d.maxStage)
            {
                // Past the last world: parked on the first stage after the campaign.
                if (d.currentWorld >= CampaignLevels.WorldCount)
                {
                    d.currentWorld = CampaignLevels.WorldCount;
                    d.currentStage = 1;
                }
                d.maxStage = MaxStage;
                SaveDataController.SaveToFile();
                SaveDataController.CheckUnlockedChars();
            }
            if (WeekGirl != d.weekGirl)
            {
                d.weekGirl = WeekGirl;
                SaveDataController.SaveToFile();
            }
            PlayerState.Current.CatchUpLevel();
            d.currentPromoCodes = PromoCodes.Select(c => (string?)c).ToArray();
            SaveDataController.SaveToFile();
            SaveDataController.SetDoubleExp(DoubleExp);
            SaveDataController.SetDoubleGold(DoubleGold);
            SaveDataController.SetDoubleMatter(DoubleMatter);
        });
        Checked = true;
    }

    private static string Trim(string s) => s.Length > 80 ? s[..80] + "..." : s;
}
