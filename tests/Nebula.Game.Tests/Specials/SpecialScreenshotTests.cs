using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using static Nebula.Game.Tests.Specials.SpecialsHost;

namespace Nebula.Game.Tests.Specials;

public sealed class SpecialScreenshotTests
{
    /// <summary>Where the screens land for people to look at: "screens/" beside the test assembly.</summary>
    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    [Fact]
    public void The_card_a_beam_and_a_bomb_paint_full_screens()
    {
        var bomb = Special(SpecialSO.Type.Bomb, 1, 1f);
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.SuperAttack, 1, 1f), bomb, Special(SpecialSO.Type.Shield, 1, 1f));
        s.Host.ScreenshotScale = 0.5f;
        Assert.True(s.Host.RunUntil(() => CombatEnemyController.Active.Count == 4 && s.Button(1).AvaiableUses == 1, 10f));
        s.Host.StepSeconds(1.5f);
        var files = new List<string>();

        s.UseAndAnnounce(2);
        s.Host.StepSeconds(0.5f);
        s.Button(0)._button!.onClick.Invoke();
        s.Host.StepSeconds(0.45f);
        files.Add(Path.Combine(Screens, "special-card.png"));
        s.Host.Screenshot(files[^1]);
        Assert.True(s.Host.RunUntil(() => !PauseBattleController.IsPaused, 2f));
        s.Host.StepSeconds(0.35f);
        files.Add(Path.Combine(Screens, "special-beam.png"));
        s.Host.Screenshot(files[^1]);

        s.Host.StepSeconds(1.5f);
        s.UseAndAnnounce(1);
        s.Host.StepSeconds(1.2f);
        Assert.NotNull(EngineObject.FindObjectOfType<BombInstance>());
        files.Add(Path.Combine(Screens, "special-bomb.png"));
        s.Host.Screenshot(files[^1]);

        foreach (var file in files)
            Assert.True(new FileInfo(file).Length > 20_000, $"{Path.GetFileName(file)} is nearly empty");
    }
}
