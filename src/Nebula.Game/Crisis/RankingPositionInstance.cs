using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Crisis;

/// <summary>One row of the full crisis ranking: place, name and damage; the player's own row is lit cyan.</summary>
public class RankingPositionInstance : Behaviour
{
    public static readonly Color OwnRow = Color.FromHtml("#2FE0FF");

    internal Text? _positionText;
    internal Text? _nameText;
    internal Text? _pointsText;

    public void LoadPlayer(string position, string username, string points)
    {
        if (_positionText != null) _positionText.text = position;
        // Names are the players' own: shown as typed, never read as markup.
        if (_nameText != null) _nameText.text = RichText.Escape(username);
        if (_pointsText != null) _pointsText.text = CrisisSelectorManager.Score(points);
        var own = username.Length > 0 && (username == SaveDataController.GetUsername() || username == SaveDataController.GetCustomName());
        if (own)
            for (var i = 0; i < 2 && i < transform.childCount; i++)
                foreach (var img in transform.GetChild(i).GetComponents<Image>()) img.color = OwnRow;
        gameObject.SetActive(true);
    }
}
