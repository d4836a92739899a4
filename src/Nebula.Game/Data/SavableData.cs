namespace Nebula.Game.Data;

/// <summary>Base of the narrow facades over the player record; they only have static operations.</summary>
public abstract class SavableData
{
    private protected SavableData() { }

    public static void Check() => SaveDataController.CheckInitialized();

    public static SaveData GetData() => SaveDataController.GetSaveData();

    public static void Save() => SaveDataController.SaveToFile();
}
