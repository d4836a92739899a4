using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Heroes.Summon;

/// <summary>The tutorial's free-summon marker: gone once the player owns more than two heroes.</summary>
public sealed class FreeSummons : Behaviour
{
    protected override void Start()
    {
        if (CharacterSaveDataController.GetCharactersAmount() > 2 && transform.parent != null)
            Destroy(transform.parent.gameObject);
    }
}
