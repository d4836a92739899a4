using Nebula.Game.Data;

namespace Nebula.Game.Tests.Crisis;

/// <summary>Rest records name heroes by roster position: when the roster loses a hero, the records follow their heroes.</summary>
public sealed class CrisisRestRecordTests
{
    [Fact]
    public void Removing_heroes_keeps_every_rest_on_its_own_hero()
    {
        using var f = new GameFixture();
        var d = SaveDataController.GetSaveData();
        d.characters.Clear();
        for (var so = 0; so < 6; so++) d.characters.Add(new Character(so));
        // Heroes 1 (a fusion material), 4 and 5 rest; 4 and 5 sit behind the materials.
        foreach (var p in new[] { 1, 4, 5 }) d.crisisUsedChars.Add(new CrisisUsedCharacter(p, "t" + p));
        SaveDataController.SaveToFile();
        var changes = new List<PlayerChange>();
        PlayerState.Current.Changed.AddListener(changes.Add);

        // A fusion takes the materials at 3 and 1, the higher position first.
        PlayerState.Current.Batch(() =>
        {
            CharacterSaveDataController.RemoveCharacter(3);
            CharacterSaveDataController.RemoveCharacter(1);
        });

        var roster = SaveDataController.GetSaveData().characters.Select(c => c.characterIndexSO).ToList();
        Assert.Equal(new[] { 0, 2, 4, 5 }, roster);
        var rests = SaveDataController.GetUsedCrisisChars();
        // The removed hero's rest went; the others point at heroes 4 and 5 where they stand now.
        Assert.Equal(new[] { ("t4", 4), ("t5", 5) }, rests.Select(r => (r.convertedDateTime, roster[r.creationIndex])));
        Assert.True(SaveDataController.IsCrisisCharUnderCD(2) && SaveDataController.IsCrisisCharUnderCD(3));
        Assert.False(SaveDataController.IsCrisisCharUnderCD(1));
        Assert.Equal(PlayerChange.Heroes | PlayerChange.Rewards, Assert.Single(changes));
    }
}
