/*
 * Checks where the party goes and what it must stay clear of, on the real battle scene. Tests
 * steer the object named Party by keys, by the on-screen stick or by automatic control, step the
 * host, and then read the anchor or the figures that follow it. Screen checks turn world positions
 * into pixels, or HUD pixels into world units, before comparing. One further test pins down the
 * moment at which a hero's shot leaves during its attack animation.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Battle;

/// <summary>The party anchor: still without a touch in manual control, wandering inside its box in automatic control.</summary>
public sealed class MovementTests
{
    private static Transform Anchor => GameObject.Find("Party")!.transform;

    [Fact]
    public void Manual_control_without_a_touch_keeps_the_party_where_it_is_and_the_keys_steer_it()
    {
        using var b = new BattleHost().Open();
        b.Host.StepSeconds(1f);
        var start = Anchor.position;
        b.Host.StepSeconds(3f);
        Assert.Equal(start, Anchor.position);

        b.Host.KeyDown(KeyCode.D);
        b.Host.StepSeconds(0.5f);
        b.Host.KeyUp(KeyCode.D);
        b.Host.Step();
        Assert.True(Anchor.position.X > start.X + 0.3f, $"the party did not move right: {Anchor.position}");
        Assert.Equal(start.Y, Anchor.position.Y, 3);
    }

    /// <summary>How far the figures' tops are below the top HUD's lower edge, in world units (negative: under it).</summary>
    private static float ClearanceBelowHud()
    {
        // The screen's height spans twice the orthographic size in world units and 1080 pixels in
        // the HUD's layout. With a size of 5, a strip of 108 pixels would cover 1 unit and its
        // lower edge would lie 4 units above the camera.
        var cam = Camera.main!;
        var hudBottom = cam.transform.position.Y + cam.orthographicSize - Nebula.Game.Battle.Hud.BattleHud.TopStripHeight * 2f * cam.orthographicSize / 1080f;
        var tops = EngineObject.FindObjectsOfType<CombatCharacterController>()
            .SelectMany(c => c.GetComponentsInChildren<SpriteRenderer>())
            .Where(r => r.sprite != null && r.gameObject.activeInHierarchy)
            .Select(r => r.bounds.min.Y + r.bounds.size.Y).ToList();
        // NaN marks a moment with no visible figure, which the caller must skip, since it cannot
        // be compared as a distance.
        return tops.Count == 0 ? float.NaN : hudBottom - tops.Max();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_party_never_walks_under_the_top_hud(bool automatic)
    {
        using var b = new BattleHost(party: new[] { (0, 8), (1, 8), (2, 8) }, record: d => d.userLevel = 5).Open();
        if (automatic) b.Controller.SwitchAuto();
        b.Host.StepSeconds(2f);
        var lowest = float.MaxValue;
        var samples = 0;
        for (var i = 0; i < 120 && !BattleController.PhaseEnded; i++)
        {
            // Steering up for all it is worth (the stick held up; automatic control picks its own points).
            if (!automatic) b.Host.KeyDown(KeyCode.W);
            b.Host.StepSeconds(0.1f);
            var clearance = ClearanceBelowHud();
            // The first 21 samples, about two seconds, are passed over so that the party's
            // starting place does not decide the result.
            if (i <= 20 || float.IsNaN(clearance)) continue;
            lowest = Math.Min(lowest, clearance);
            samples++;
        }
        // If the battle ended early, lowest would still be float.MaxValue and the next check would
        // pass without having measured anything.
        Assert.True(samples > 15, $"only {samples} samples");
        Assert.True(lowest >= -0.05f, $"the figures reached {-lowest:F2} units under the HUD");
        // A party that never moved would also stay clear of the HUD, so manual steering must be
        // seen to lift it above the middle.
        if (!automatic) Assert.True(Anchor.position.Y > 0f, $"the party could not go up at all: {Anchor.position}");
    }

    [Fact]
    public void Dragging_the_on_screen_stick_moves_the_party_its_way()
    {
        using var b = new BattleHost().Open();
        b.Host.StepSeconds(1f);
        var start = Anchor.position;
        // Down: the party starts near the top of the room the HUD leaves it.
        b.Host.Drag("Combat/Joystick", new Vector2(0, 120), frames: 30);
        Assert.True(Anchor.position.Y < start.Y - 0.2f, $"the party did not move down: {start} -> {Anchor.position}");
        var after = Anchor.position;
        b.Host.StepSeconds(1f);
        // The drag ends with a release, after which the party must stop dead and not coast.
        Assert.Equal(after, Anchor.position);
    }

    [Fact]
    public void Automatic_control_wanders_inside_the_box()
    {
        using var b = new BattleHost(record: d => d.userLevel = 5);
        // A stage with nobody in it: the battle goes on while the party wanders.
        b.Host.Context.Resources.Register(PhaseSO.PathOf(0, 1), HordeTests.Stage(0, Array.Empty<int>()));
        // The automatic flag is stored before Open because the battle takes its control mode from
        // it while starting.
        PlayerPrefs.SetInt(BattleController.AutoKey, 1);
        b.Open();
        Assert.True(BattleController.IsAutomatic);
        var seen = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            b.Host.StepSeconds(0.25f);
            seen.Add(Anchor.position);
        }
        // Sixty samples a quarter of a second apart cover 15 seconds of wandering; the next check
        // rules out a party that merely stands still inside the box.
        Assert.All(seen, p => Assert.True(p.X is >= -6 and <= 1 && p.Y is >= -4 and <= 4 && p.Z == 0, $"outside the box: {p}"));
        Assert.True(seen.Max(p => p.Y) - seen.Min(p => p.Y) > 1f, "the party did not wander");
    }

    [Fact]
    public void A_hero_fires_at_the_attack_animations_firing_frame_not_before()
    {
        using var b = new BattleHost().Open();
        var hero = EngineObject.FindObjectsOfType<CombatCharacterController>()[0];
        // Shots are counted by the sound they play, so this relies on the recorded sound names
        // keeping that prefix.
        int Shots() => b.Sounds.Count(s => s.StartsWith("SFX_011_Disparo", StringComparison.Ordinal));
        var enemy = EngineObject.FindObjectOfType<SpawnController>()!.CreateEnemy(new PhaseSO.EnemySpawn
        {
            enemyName = "Target", enemySO = Definitions.Load<CharacterSO>("ScriptableObjects/Enemies/0"),
        })!;
        enemy.transform.position = hero.transform.position + new Vector3(4, 0, 0);
        hero._timeSinceLastAttack = -10; // hold the first attack until the target is in place
        b.Host.Step();
        // Making its current place its goal keeps the enemy from flying off, so it stays 4 units
        // in front of the hero.
        enemy._targetPosition = enemy.transform.position;
        // A wait of 100 seconds is long past, so the attack starts in the next frame, with the
        // animation already in Fight but no shot fired.
        hero._timeSinceLastAttack = 100;
        b.Host.Step();
        var animator = hero.GetComponentInChildren<Animator>()!;
        Assert.Equal("Fight", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0, Shots());
        b.Host.StepSeconds(0.1f);
        Assert.Equal(0, Shots());
        // The shot must therefore fall between about 0.1 and 0.3 seconds after the attack starts,
        // and must come once.
        b.Host.StepSeconds(0.2f);
        Assert.Equal(1, Shots());
    }
}

/// <summary>The enlarged squad against the interface: wherever the party goes, no hero runs under the top or bottom HUD.</summary>
public sealed class FigureRoomTests
{
    /// <summary>
    /// The four corners of the party's area are its extreme positions.
    /// </summary>
    [Theory]
    [InlineData(Scenes.BattleScene.PartyMinX, Scenes.BattleScene.PartyMinY)]
    [InlineData(Scenes.BattleScene.PartyMinX, Scenes.BattleScene.PartyMaxY)]
    [InlineData(Scenes.BattleScene.PartyMaxX, Scenes.BattleScene.PartyMinY)]
    [InlineData(Scenes.BattleScene.PartyMaxX, Scenes.BattleScene.PartyMaxY)]
    public void Heroes_keep_clear_of_the_portraits_and_the_joystick(float x, float y)
    {
        using var b = new BattleHost().Open();
        b.Host.StepSeconds(1f);
        var anchor = GameObject.Find("Party")!.transform;
        anchor.position = new Vector3(x, y, 0);
        // Long enough for the heroes and then the camera to catch up with the anchor.
        b.Host.StepSeconds(5f);
        // The anchor is put back on its corner in case it drifted during the wait, so the measured
        // frame belongs to that corner.
        anchor.position = new Vector3(x, y, 0);
        b.Host.Step();

        var cam = Camera.main!;
        var screen = new Vector2(1920, 1080);
        var top = EngineObject.FindObjectsOfType<Nebula.Game.Battle.Hud.CharacterPortrait>().Max(p => ((Nebula.Engine.UI.RectTransform)p.transform).GetTargetRect().Bottom);
        var stick = ((Nebula.Engine.UI.RectTransform)EngineObject.FindObjectOfType<Nebula.Engine.UI.Joystick>(includeInactive: true)!.transform).GetTargetRect();
        foreach (var hero in CombatEnemyController.Heroes)
        {
            var figure = hero.Figure!;
            // The health bar floats one unit above its target, so that point, not the head itself,
            // has to clear the portraits.
            var head = cam.WorldToTarget(Nebula.Game.Battle.Prefabs.BattleFigures.BarTarget(figure).position + Vector3.UnitY, screen);
            var feet = cam.WorldToTarget(figure.position, screen);
            // Pixel Y grows downwards, so a larger value means lower on the screen: the bar must
            // lie below the portraits' bottom edge.
            Assert.True(head.Y > top, $"{figure.name}'s bar at {head.Y} px runs under the portraits (to {top} px)");
            Assert.True(feet.Y < screen.Y, $"{figure.name}'s feet at {feet.Y} px are off the screen");
            // Feet may be level with the stick if they are to its right, with 60 pixels allowed
            // for the figure's width. With the stick ending at x 400, feet at 450 are too close
            // and feet at 470 are clear.
            Assert.True(feet.X - 60 > stick.Right || feet.Y < stick.Y, $"{figure.name} at {feet} stands on the joystick ({stick})");
        }
    }
}
