/*
 * Paints specials at chosen moments of a running battle and saves the pictures for people to look
 * at. The tests step to a moment when the effect is visible and call Shot, which only checks that
 * the file is not nearly empty, so how a picture looks is not verified.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using static Nebula.Game.Tests.Specials.SpecialsHost;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Tests.Specials;

public sealed class SpecialScreenshotTests
{
    /// <summary>Where the screens land for people to look at: "screens/" beside the test assembly.</summary>
    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    /// <summary>
    /// A blank screen compresses to a very small PNG, so a minimum of 20,000 bytes catches a
    /// picture with nothing painted on it.
    /// </summary>
    private static string Shot(SpecialsHost s, string name)
    {
        var file = Path.Combine(Screens, name);
        s.Host.Screenshot(file);
        Assert.True(new FileInfo(file).Length > 20_000, $"{name} is nearly empty");
        return file;
    }

    [Fact]
    public void The_card_a_bomb_a_beam_and_shields_paint_full_screens()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.SuperAttack, 1, 1f), Special(SpecialSO.Type.Bomb, 1, 1f), Special(SpecialSO.Type.Shield, 1, 1f));
        s.Host.ScreenshotScale = 0.5f;
        Assert.True(s.Host.RunUntil(() => CombatEnemyController.Active.Count == 4 && s.Button(1).AvaiableUses == 1, 10f));
        s.Host.StepSeconds(1.5f);

        s.Button(1)._button!.onClick.Invoke();
        // The card stays up for about 1.5 s, so 0.45 s after the press it is still on screen.
        s.Host.StepSeconds(0.45f);
        Shot(s, "special-card.png");
        Assert.True(s.Host.RunUntil(() => !PauseBattleController.IsPaused, 2f));
        s.Host.StepSeconds(1.2f);
        Assert.NotNull(EngineObject.FindObjectOfType<BombInstance>());
        Shot(s, "special-bomb.png");

        // Lets the bomb go off and its hold end, so that the beam's button is accepted and the
        // explosion is out of the picture.
        s.Host.StepSeconds(2.5f);
        s.UseAndAnnounce(0);
        s.Host.StepSeconds(0.35f);
        Assert.True(s.Manager._lineShoot!._lineRenderer!.enabled);
        Shot(s, "special-beam.png");

        // The beam holds the battle for a whole second, and the shield's button would be ignored
        // before that.
        s.Host.StepSeconds(1.5f);
        s.UseAndAnnounce(2);
        s.Host.StepSeconds(0.5f);
        Shot(s, "special-shields.png");
    }

    [Fact]
    public void Figure_effects_and_the_air_strike_paint_over_the_field()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.AirAttack, 1, 1f), Special(SpecialSO.Type.Heal, 1, 1f), Special(SpecialSO.Type.Invincible, 1, 1f));
        s.Host.ScreenshotScale = 0.5f;
        s.ChargeUp(2);
        s.UseAndAnnounce(2);
        s.Host.StepSeconds(0.6f);
        Shot(s, "special-invincible.png");
        s.UseAndAnnounce(1);
        s.Host.StepSeconds(0.5f);
        Shot(s, "special-heal.png");
        // The two effects on the figures need no ships, but the strike should be seen over a full
        // field.
        Assert.True(s.Host.RunUntil(() => CombatEnemyController.Active.Count == 4, 5f));
        s.UseAndAnnounce(0);
        s.Host.StepSeconds(0.2f);
        Shot(s, "special-air.png");
    }
}
