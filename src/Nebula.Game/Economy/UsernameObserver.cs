using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;

namespace Nebula.Game.Economy;

/// <summary>
/// The player's name and ranking. A new ranking counts up (or down) from the one shown before, so the player sees
/// the change.
/// </summary>
public sealed class UsernameObserver : Behaviour, IUserRankingObserver
{
    public const string NameFormat = "{0} <color=#6EFFF6>#{1}";
    public const float CountSeconds = 0.75f;

    internal Text? _text;
    private int _lastRanking;
    private Coroutine? _count;

    /// <summary>The ranking the text shows now (mid-count: the step shown).</summary>
    public int ShownRanking { get; private set; }

    // The ranking is taken when the label is made, so a reply that arrives before its first frame counts from it.
    protected override void Awake() => ShownRanking = _lastRanking = SaveDataController.GetUserRanking();

    protected override void Start()
    {
        if (_count == null) Write(_lastRanking);
    }

    public void Refresh()
    {
        var ranking = SaveDataController.GetUserRanking();
        if (_count != null)
        {
            // A count cut short (a new reply, or the label hidden) goes on from the step on screen.
            StopCoroutine(_count);
            _count = null;
            _lastRanking = ShownRanking;
        }
        if (ranking == _lastRanking || !gameObject.activeInHierarchy)
        {
            _lastRanking = ranking;
            Write(ranking);
            return;
        }
        _count = StartCoroutine(CrCount(_lastRanking, ranking));
    }

    private IEnumerator CrCount(int from, int to)
    {
        var t = 0f;
        while (t < CountSeconds)
        {
            Write((int)(from + (to - from) * (t / CountSeconds)));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        Write(to);
        _lastRanking = to;
        _count = null;
    }

    private void Write(int ranking)
    {
        ShownRanking = ranking;
        _text ??= GetComponent<Text>();
        if (_text != null) _text.text = string.Format(NameFormat, RichText.Escape(SaveDataController.GetCustomName()), ranking);
    }
}
