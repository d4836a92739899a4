using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Modes.Campaign;

/// <summary>One star for each finished replay of the campaign.</summary>
public sealed class BattleStarsLoader : Behaviour
{
    internal GameObject?[] _stars = Array.Empty<GameObject?>();

    protected override void Start()
    {
        var replays = SaveDataController.GetSaveData().replays;
        for (var i = 0; i < _stars.Length && i < replays; i++)
            _stars[i]?.SetActive(true);
    }
}
