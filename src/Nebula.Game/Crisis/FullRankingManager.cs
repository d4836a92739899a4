using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Crisis;

/// <summary>The full crisis ranking panel: loaded once per crisis screen, best first, one row per entry.</summary>
public class FullRankingManager : Behaviour
{
    internal GameObject? _panel;
    internal GameObject? _loadingInfo;
    internal Nebula.Engine.UI.Text? _loadingText;
    /// <summary>Makes a row; the panel grows one per entry of the list.</summary>
    internal Func<int, RankingPositionInstance?>? _rowFactory;
    internal List<RankingPositionInstance> _rankingInstances = new();
    internal bool _loaded;
    internal bool _loading;

    public const string LoadingLabel = "Loading...";
    public const string FailedLabel = "The ranking could not be loaded. Try again in a moment.";

    public bool Loaded => _loaded;

    /// <summary>The full-ranking button.</summary>
    public void LoadRanking()
    {
        if (_panel != null)
        {
            _panel.SetActive(true);
            GameEvents.BackButtonTarget.Raise(_panel);
        }
        // Shown again when the panel reopens after a load, as the list may have moved since.
        if (_loaded)
        {
            _loadingInfo?.SetActive(false);
            return;
        }
        _loadingInfo?.SetActive(true);
        if (_loadingText != null && !_loading) _loadingText.text = LoadingLabel;
        if (!_loading) StartCoroutine(CrLoad());
    }

    public void Close() => _panel?.SetActive(false);

    private IEnumerator CrLoad()
    {
        _loading = true;
        var op = ServerApi.GetFullCrisisRanking(CrisisSelectorManager.Boss.primaryID);
        yield return op;
        Nebula.Engine.GameContext.Current.Log.Info("full crisis ranking: " + op.Text, "crisis");
        if (!op.Succeeded)
        {
            Debug.LogError("Error al cargar el ranking completo");
            // No reply is no list: the next press asks again.
            if (_loadingText != null) _loadingText.text = FailedLabel;
            _loading = false;
            yield break;
        }
        var (entries, complete) = CrisisRanking.ParseFull(op.Text);
        for (var k = 0; k < entries.Count; k++)
        {
            var row = k < _rankingInstances.Count ? _rankingInstances[k] : _rowFactory?.Invoke(k);
            if (row == null) break;
            if (k >= _rankingInstances.Count) _rankingInstances.Add(row);
            row.LoadPlayer((k + 1).ToString(CultureInfo.InvariantCulture), entries[k].name, entries[k].score);
        }
        if (!complete) yield break;
        _loadingInfo?.SetActive(false);
        _loaded = true;
    }
}
