using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Modes.Campaign;

/// <summary>The squad's figures on the home screen: the last battle party, or the newest heroes.</summary>
public sealed class CampaignCharacters : Behaviour
{
    public const string PartyKey = "BattleCharID_";
    public const string FigurePath = "Sprites/Chibis/";
    internal Transform?[] _spawnPoints = new Transform?[3];
    internal Vector2 _figureSize = new(240, 240);

    protected override void Start()
    {
        var heroes = Figures(SaveDataController.GetSaveData().characters, PlayerPrefs.HasKey(PartyKey + "0") ? PartyFromKeys() : null);
        for (var i = 0; i < heroes.Count && i < _spawnPoints.Length; i++)
            if (_spawnPoints[i] != null && heroes[i] >= 0) Place(_spawnPoints[i]!, heroes[i], i);
    }

    private static int[] PartyFromKeys() => new[] { PlayerPrefs.GetInt(PartyKey + "0", -1), PlayerPrefs.GetInt(PartyKey + "1", -1), PlayerPrefs.GetInt(PartyKey + "2", -1) };

    /// <summary>
    /// Definition indices of the figures for spawn points 0, 1, 2 (−1 leaves a point empty). A stored party counts
    /// only with more than two heroes; otherwise the last heroes of the roster, the newest first.
    /// </summary>
    public static List<int> Figures(IReadOnlyList<Character> roster, int[]? party)
    {
        var result = new List<int>(3);
        if (roster.Count > 2 && party != null)
        {
            foreach (var rosterIndex in party)
                result.Add(rosterIndex >= 0 && rosterIndex < roster.Count ? roster[rosterIndex].characterIndexSO : -1);
            return result;
        }
        for (var i = 0; i < Math.Min(3, roster.Count); i++) result.Add(roster[roster.Count - 1 - i].characterIndexSO);
        return result;
    }

    private void Place(Transform point, int definition, int slot)
    {
        var go = new GameObject("Chibi" + slot, point, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = _figureSize;
        rt.anchoredPosition = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(FigurePath + definition);
        image.preserveAspect = true;
        image.raycastTarget = false;
        go.AddComponent<CampaignAlly>();
    }
}
