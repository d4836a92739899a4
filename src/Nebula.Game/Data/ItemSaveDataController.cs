namespace Nebula.Game.Data;

/// <summary>Reserved for equipment; no operations yet.</summary>
public abstract class ItemSaveDataController : SavableData
{
    private ItemSaveDataController() { }
}
