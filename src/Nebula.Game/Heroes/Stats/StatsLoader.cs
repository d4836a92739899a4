/*
 * Draws a bar chart of how far players have got in the campaign. CrLoad drives it: MakeBars lays
 * out empty bars, the download is awaited, Count sorts the records into _phasesAmount, and Paint
 * turns those counts into heights, colours, labels and the player's own marker. Bars and counts
 * share one index, so _phases must not change between these steps. A failed download ends the
 * coroutine before Count and Paint, leaving the bars empty.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;

namespace Nebula.Game.Heroes.Stats;

/// <summary>
/// The players' statistics: downloads every player's record (as many as the server sends) and draws one bar per
/// campaign level index, its height the share of players standing there, every tenth bar lit and labelled.
/// A failed download, or a piece of the reply that is not a record, is left out and said under the chart.
/// </summary>
public sealed class StatsLoader : Behaviour
{
    public const string FailedText = "The players' records can't be downloaded right now.";
    public const string SkippedFormat = "{0} unreadable record(s) left out";
    public const float LabelThreshold = 0.05f;
    public const int ChartWidth = 1920;

    internal int _phases = 100;
    internal int _height = 560;
    internal Func<Transform, Image>? _barPrefab;
    internal Func<Transform, Text>? _levelIndicatorPrefab;
    internal RectTransform? _canvas;
    internal Text? _users;
    internal Text? _status;
    internal GameObject? _loading;
    internal RectTransform? _youMarker;
    internal Color _c1 = Color.FromHtml("#3A3F8F");
    internal Color _c2 = Color.FromHtml("#FF4FD8");
    internal Color _tenth = Color.FromHtml("#2FE0FF");
    internal List<SaveData> _saveDatas = new();
    internal List<Image> _barImages = new();
    internal int[] _phasesAmount = Array.Empty<int>();
    internal int _skipped;

    /// <summary>Width of one bar: the chart's 1920 pixels shared out, whole pixels only.</summary>
    public static int BarWidth(int phases) => ChartWidth / Math.Max(1, phases);

    /// <summary>The bar a player is counted in: the campaign level index, players past the last bar in it.</summary>
    public static int BarOf(SaveData d, int phases) => Math.Clamp(CampaignLevels.Index(d.currentWorld, d.currentStage), 0, phases - 1);

    protected override void Start() => StartCoroutine(CrLoad());

    private IEnumerator CrLoad()
    {
        // At least one bar is needed: BarOf clamps to phases - 1, and Math.Clamp throws when its
        // upper limit falls below 0.
        _phases = Math.Max(1, _phases);
        _phasesAmount = new int[_phases];
        MakeBars();
        if (_loading != null) _loading.SetActive(true);
        var op = ServerApi.GetAllUsers();
        yield return op;
        if (_loading != null) _loading.SetActive(false);
        if (!op.Succeeded)
        {
            Debug.LogError("Error al descargar los jugadores");
            if (_status != null) _status.text = FailedText;
            yield break;
        }
        Count(op.Text);
        Paint();
    }

    private void MakeBars()
    {
        // Integer division: 100 bars get 1920 / 100 = 19 pixels each, so they span 1900 and leave
        // 20 free at the right.
        var w = BarWidth(_phases);
        for (var j = 0; j < _phases; j++)
        {
            if (_canvas == null || _barPrefab == null) break;
            var bar = _barPrefab(_canvas);
            bar.gameObject.name = "Bar" + j.ToString(CultureInfo.InvariantCulture);
            var rt = bar.rectTransform;
            // Anchoring and pivoting at the bottom left makes w * j the bar's left edge.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(w * j, 0);
            rt.sizeDelta = new Vector2(w, _height);
            bar.fillAmount = 0;
            _barImages.Add(bar);
        }
    }

    /// <summary>Counts the players of a reply: records joined by "~"; a piece that is not a record is skipped.</summary>
    public void Count(string reply)
    {
        _phasesAmount = new int[Math.Max(1, _phases)];
        _saveDatas.Clear();
        _skipped = 0;
        // A blank reply means no players and nothing skipped, but an empty piece inside a reply
        // counts as skipped: "a~~b" with two valid records gives 2 players and 1 left out.
        var pieces = string.IsNullOrWhiteSpace(reply) ? Array.Empty<string>() : reply.Split('~');
        foreach (var piece in pieces)
        {
            var data = string.IsNullOrWhiteSpace(piece) ? null : SaveDataController.FromJson(piece);
            if (data == null)
            {
                _skipped++;
                continue;
            }
            _saveDatas.Add(data);
            _phasesAmount[BarOf(data, _phasesAmount.Length)]++;
        }
        // Appended, so the caption already in the label stays in front of the number.
        if (_users != null) _users.text += _saveDatas.Count.ToString(CultureInfo.InvariantCulture);
        if (_status != null) _status.text = _skipped > 0 ? string.Format(CultureInfo.InvariantCulture, SkippedFormat, _skipped) : "";
    }

    private void Paint()
    {
        var max = _phasesAmount.Length == 0 ? 0 : _phasesAmount.Max();
        for (var i = 0; i < _barImages.Count && i < _phasesAmount.Length; i++)
        {
            var bar = _barImages[i];
            // Heights are relative to the fullest bar, not to the number of players: counts of 5,
            // 20 and 10 give 0.25, 1 and 0.5. With no players the test avoids dividing zero by
            // zero.
            var share = max == 0 ? 0f : _phasesAmount[i] / (float)max;
            bar.fillAmount = share;
            // Bars 0, 10, 20 and so on are labelled even when empty; the others need more than 5%
            // of the fullest bar.
            if (i % 10 == 0)
            {
                bar.color = _tenth;
                Label(bar, i, share, _tenth);
            }
            else
            {
                bar.color = Color.Lerp(_c1, _c2, share);
                if (share > LabelThreshold) Label(bar, i, share, null);
            }
        }
        // Uses the same BarOf as the count, so the marker stands on the bar where a record with
        // this progress is counted.
        var mine = BarOf(SaveDataController.GetSaveData(), Math.Max(1, _phases));
        if (_youMarker != null && mine < _barImages.Count)
        {
            var w = BarWidth(_phases);
            _youMarker.gameObject.SetActive(true);
            // Centres the marker 70 above the bar's fill: bar 3 of 100 at half height gives x = 57
            // + 9.5 = 66.5 and y = 280 + 70 = 350.
            _youMarker.anchoredPosition = new Vector2(w * mine + w / 2f, _height * _barImages[mine].fillAmount + 70);
        }
    }

    private void Label(Image bar, int index, float share, Color? color)
    {
        if (_levelIndicatorPrefab == null) return;
        var label = _levelIndicatorPrefab(bar.transform);
        label.text = index.ToString(CultureInfo.InvariantCulture);
        // A null colour keeps the one the prefab came with.
        if (color is { } c) label.color = c;
        var rt = label.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        // The label is a child of the bar, so this offset from its bottom puts the number at the
        // top of the filled part.
        rt.anchoredPosition = new Vector2(0, _height * share);
    }

    public void Back()
    {
        GameEvents.PlayUISFX.Raise("UI_Back");
        PlayerPrefs.SetInt(Shell.Lobby.MenuController.ProfileIndexKey, 0);
        GameFlowEvents.LoadScene.Raise(SceneNames.Profile);
    }
}
