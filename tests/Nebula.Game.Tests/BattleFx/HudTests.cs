/*
 * Checks the battle HUD and the figure effects around it, mostly without a real battle.
 * BattleHud.Build makes the whole interface in code, and FakeBattle stands in for the battle where
 * the clock, the pause panel or leaving is involved. Other tests attach one component to a bare
 * object, step the fixture and read its state. Because many components act in their frame update,
 * a step usually has to come between the change and the check.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Tests.Fx;

public sealed class HudTests : IDisposable
{
    private readonly FxFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class FakeBattle : IBattleHudSource
    {
        public float remaining = 85.2f;
        public bool special;
        /// <summary>
        /// Holds the time scale at the moment of leaving; -1 means that LoadCampaign was never
        /// called.
        /// </summary>
        public float timeScaleAtLeave = -1;
        public float GetRemainingTime() => remaining;
        public bool SpecialInProgress => special;
        public void LoadCampaign() => timeScaleAtLeave = Time.timeScale;
    }

    /// <summary>
    /// The time is rounded to whole seconds before it is split: 125.4 becomes 125, or 2 × 60 + 5.
    /// Minutes do not roll over into hours, so 3600 gives 60:00, and a clock just below zero shows
    /// 00:00 without a sign.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "02:05")]
    [InlineData(59.6f, "01:00")] // rounds up into the next minute
    [InlineData(95f, "01:35")]
    [InlineData(85f, "01:25")]
    [InlineData(7f, "00:07")]
    [InlineData(0.4f, "00:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(-0.2f, "00:00")]
    public void TimerTextIsMinutesAndSeconds(float seconds, string text)
    {
        Assert.Equal(text, RemainingTimeListener.Format(seconds));
    }

    /// <summary>
    /// Each rarity has a pair of frames, starting at 0 for Rare, 2 for Epic and 4 for Vip, and six
    /// or more stars select the second of the pair. Epic with 7 stars gives 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(CharacterSO.Rarity.Rare, 1, 0)]
    [InlineData(CharacterSO.Rarity.Rare, 5, 0)]
    [InlineData(CharacterSO.Rarity.Rare, 6, 1)]
    [InlineData(CharacterSO.Rarity.Epic, 5, 2)]
    [InlineData(CharacterSO.Rarity.Epic, 7, 3)]
    [InlineData(CharacterSO.Rarity.Epic, 10, 3)]
    [InlineData(CharacterSO.Rarity.Vip, 2, 4)]
    public void FrameDependsOnRarityAndStarTier(CharacterSO.Rarity rarity, int stars, int frame)
    {
        Assert.Equal(frame, CharacterPortrait.FrameIndex(rarity, stars));
    }

    /// <summary>
    /// Five stars fill a row, and the sixth starts again from one in the second tier's sprite: 7
    /// stars show 7 - 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(6, 1, 1)]
    [InlineData(7, 2, 1)]
    [InlineData(10, 5, 1)]
    public void StarRowShowsTheStarsOfTheirTier(int stars, int shown, int tier)
    {
        var canvas = Scenes.Ui.Canvas("C");
        var p = BattleHud.Portrait(canvas.transform, "P", 150, showStars: true);
        // Two separate sprite objects are needed, since the tiers are told apart by reference
        // below.
        var tiers = new[] { Engine.Sprite.Create(Texture2D.White), Engine.Sprite.Create(Texture2D.White) };
        p._starsSprites = tiers;
        p.RefreshData(new FullCharacter(new CharacterSO { rarity = CharacterSO.Rarity.Epic }, 12));
        p.SetStars(stars);
        Assert.Equal(shown, p._stars.Count(s => s.gameObject.activeSelf));
        Assert.True(p._stars.Take(shown).All(s => s.gameObject.activeSelf)); // from the left
        Assert.All(p._stars, s => Assert.Same(tiers[tier], s.sprite));
        Assert.Equal("12", p._levelText!.text);
    }

    [Fact]
    public void GalleryShowsASilhouetteForAnUnownedDefinition()
    {
        CharacterSaveDataController.AddCharacter(new Character(4));
        var p = BattleHud.Portrait(Scenes.Ui.Canvas("C").transform, "P", 150, showStars: false);
        // The result tells whether the player owns the definition, here true for 4 and false for
        // 9.
        Assert.True(p.RefreshGalleryData(4));
        Assert.Equal(Color.white, p._portraitImage!.color);
        Assert.False(p.RefreshGalleryData(9));
        Assert.Equal(Color.black, p._portraitImage.color);
        Assert.Equal(9, p.GetCharacter()!.GetSOIndex());
        // An unowned definition still gets a character to display, at level 1 with 3 stars.
        Assert.Equal((1, 3), (p.GetCharacter()!.GetLevel(), p.GetCharacter()!.GetStars()));
    }

    [Fact]
    public void HeroBarShadesFromRedToGreenAndAnnouncesTheChange()
    {
        var hud = BattleHud.Build();
        var raised = 0;
        // The listener is attached before Init, so a count of one means that Init and the refresh
        // together raised the event once.
        GameEvents.RefreshHpBar.AddListener(() => raised++);
        var target = new GameObject("Hero").transform;
        var bar = hud.playerBars.GetPlayerHpBar()!.GetComponent<HpBarInstance>()!;
        bar.Init(target);
        Assert.Equal(1f, bar.fillAmount);
        bar.RefreshCurrentHP(0.5f);
        Assert.Equal(1, raised);
        Assert.Equal(Color.Lerp(bar._red, bar._green, 0.5f), bar._colorBar!.color);
        Assert.Same(hud.gameHpBars[0], bar._fillBar);

        // The bar sits one unit above its target.
        target.position = new Vector3(-2, -1, 0);
        _f.Step();
        // The target stands at Y -1, so the bar belongs at world Y 0; both are compared in screen
        // coordinates after a frame has moved the bar.
        var expected = Camera.main!.WorldToScreenPoint(new Vector3(-2, 0, 0));
        Assert.Equal(expected.X, bar.transform.position.X, 2);
        Assert.Equal(expected.Y, bar.transform.position.Y, 2);
    }

    [Fact]
    public void BarPoolsHandOutInOrderAndTakeBarsBack()
    {
        var hud = BattleHud.Build(heroSlots: 3, enemyBarCount: 2);
        var heroBars = Enumerable.Range(0, 3).Select(_ => hud.playerBars.GetPlayerHpBar()).ToArray();
        Assert.Equal(hud.playerBars.playerHpBars, heroBars);
        Assert.All(heroBars, b => Assert.True(b!.activeSelf));
        // An exhausted pool returns null and does not build another bar, so callers must be ready
        // for that.
        Assert.Null(hud.playerBars.GetPlayerHpBar());

        var pool = hud.enemyBars;
        var a = pool.GetAvailableBar();
        var b = pool.GetAvailableBar();
        Assert.NotSame(a, b);
        Assert.Null(pool.GetAvailableBar());
        // The caller switches an enemy bar on, while EndUsingBar switches it off and moves it back
        // to the available list.
        a!.SetActive(true);
        pool.EndUsingBar(a);
        // A bar listed twice could later be handed to two enemies at once.
        pool.EndUsingBar(a); // twice: still one entry
        Assert.False(a.activeSelf);
        Assert.Equal(new[] { a }, pool.availableBars);
        Assert.Equal(new[] { b }, pool.inUseBars);
        Assert.Same(a, pool.GetAvailableBar());
    }

    [Fact]
    public void CurrentEnemyBarShowsTheEnemyHitLastWhileItStands()
    {
        var hud = BattleHud.Build();
        _f.Step();
        var bar = hud.currentEnemyBar;
        Assert.False(bar._holder!.activeSelf);
        var enemy = new FullCharacter(new CharacterSO { charName = "Raider", healthPoints = 100, element = CharacterSO.Element.Chaos }, 4);
        var total = enemy.GetHP();
        // The event carries the hit points left, not the damage dealt: half the total fills half
        // the bar, and 0 hides it.
        GameEvents.HitEnemy.Raise(new GameEvents.EnemyDamageData(enemy, total / 2f));
        Assert.True(bar._holder.activeSelf);
        Assert.Equal("Raider(lvl.4)", bar._nameText!.text);
        Assert.Equal($"{total / 2f}/{total}", bar._hpAmountText!.text);
        Assert.Equal(0.5f, bar._hpBarFill!.fillAmount, 3);
        GameEvents.HitEnemy.Raise(new GameEvents.EnemyDamageData(enemy, 0));
        Assert.False(bar._holder.activeSelf);

        // After InitializeCrisis the bar keeps the boss's name and maximum whatever enemy the
        // event names. The 2500 left of 10000 fills a quarter, and the text drops the total.
        bar.InitializeCrisis(new CharacterSO { charName = "Leviathan" }, 7500, 10000);
        GameEvents.HitEnemy.Raise(new GameEvents.EnemyDamageData(enemy, 2500));
        Assert.True(bar._holder.activeSelf);
        Assert.Equal("Leviathan", bar._nameText.text);
        Assert.Equal("2500", bar._hpAmountText.text);
        Assert.Equal(0.25f, bar._hpBarFill.fillAmount, 3);
    }

    [Fact]
    public void PauseFreezesEverythingAndResumingOrLeavingRestoresTime()
    {
        var hud = BattleHud.Build();
        var battle = new FakeBattle { remaining = 85.4f };
        hud.Bind(battle);
        _f.Step();
        Assert.Equal("01:25", hud.timerText.text);
        Assert.Equal("Stage " + ProgressionSaveDataController.GetCurrentStage(), hud.pause._phaseText!.text);
        // The side bar gets an unusual fill and colour so that the pause panel's copy, taken when
        // pausing, can be recognised.
        hud.sideHpBars[1].fillAmount = 0.4f;
        hud.sideHpBars[1].transform.GetChild(0).GetComponent<Image>()!.color = Color.red;
        var spinner = new GameObject("Spinner").AddComponent<SpinProbe>();

        // During a special's announcement the button does nothing.
        battle.special = true;
        hud.pauseButton.onClick.Invoke();
        Assert.False(PauseBattleController.IsPaused);
        battle.special = false;

        hud.pauseButton.onClick.Invoke();
        Assert.True(PauseBattleController.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        // The panel rounds the time as the HUD timer does, so 85.4 seconds reads 01:25 in both.
        Assert.Equal("<b>01:25</b> <size=70%>Time Left", hud.pause._remainingTime!.text);
        Assert.True(hud.pause._mainHolder!.activeSelf);
        Assert.False(hud.combatCanvas.gameObject.activeSelf);
        Assert.Equal(0.4f, hud.pause._hpBars[1].fillAmount, 3);
        Assert.Equal(Color.red, hud.pause._hpBars[1].transform.GetChild(0).GetComponent<Image>()!.color);
        // The probe adds up Time.deltaTime, which is 0 while the time scale is 0, so two paused
        // seconds must add nothing.
        var turned = spinner.turned;
        _f.StepSeconds(2f);
        Assert.Equal(turned, spinner.turned);

        hud.resumeButton.onClick.Invoke();
        Assert.False(PauseBattleController.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(hud.combatCanvas.gameObject.activeSelf);
        Assert.True(hud.joystick.gameObject.activeSelf);
        _f.Step();
        Assert.True(spinner.turned > turned);

        // Leaving from the panel: time runs again before the battle asks for the lobby.
        hud.pauseButton.onClick.Invoke();
        hud.leaveButton.onClick.Invoke();
        // The fake battle noted the time scale inside LoadCampaign, so this fails if time is
        // restored only after that call.
        Assert.Equal(1f, battle.timeScaleAtLeave);
        Assert.False(PauseBattleController.IsPaused);
    }

    [Fact]
    public void SpecialButtonsShowTheirStockOnlyOnceTheSpecialIsKnown()
    {
        var hud = BattleHud.Build();
        var view = hud.specials[1];
        Assert.False(view.uses.transform.parent!.gameObject.activeSelf);
        Assert.Equal(0f, view.ring.fillAmount);
        // Until Init gives the special, the counter's parent stays hidden; afterwards the text
        // reads uses left over maxUses.
        view.Init(new SpecialSO { maxUses = 3 }, 2);
        Assert.True(view.uses.transform.parent!.gameObject.activeSelf);
        Assert.Equal("2/3", view.uses.text);
    }

    [Fact]
    public void ResumingInAutomaticControlKeepsTheJoystickHidden()
    {
        var hud = BattleHud.Build();
        hud.Bind(new FakeBattle());
        _f.Step();
        // Hiding the joystick imitates automatic control. Pause is a toggle, so the first call
        // below pauses and the second resumes, and resuming must bring back the joystick's earlier
        // state rather than always show it.
        hud.joystick.gameObject.SetActive(false);
        hud.pause.Pause();
        hud.pause.Pause();
        Assert.False(hud.joystick.gameObject.activeSelf);
    }

    private sealed class SpinProbe : Behaviour
    {
        public float turned;
        protected override void Update() => turned += Time.deltaTime;
    }

    /// <summary>
    /// The fade handles one sprite a frame, so a figure with more sprites takes longer to fade.
    /// </summary>
    [Fact]
    public void DeathFadeTintsOneSpritePerFrameAndEndsInTheDeadColour()
    {
        var figure = new GameObject("Figure");
        var parts = new List<SpriteRenderer>();
        foreach (var n in new[] { "Body", "Head", "Weapon" })
            parts.Add(new GameObject(n, figure.transform).AddComponent<SpriteRenderer>());
        var sm = figure.AddComponent<CharacterSpritesManager>();
        sm._deadColor = new Color(0, 0, 0, 0);
        _f.Step();
        // The manager gathers the renderers below it itself, in child order, and needs a frame
        // first; the checks on single parts rely on that order.
        Assert.Equal(parts, sm._sprites);

        sm.Die();
        _f.Step(3); // the first pass (at fade time 0) sets one sprite a frame; the next starts on sprite 0
        Assert.True(parts[0].color.a < 1f);
        Assert.Equal(1f, parts[1].color.a); // not yet reached on this pass
        _f.StepSeconds(2.2f); // 0.75 s of fade time, one frame's worth a pass of three frames
        // At 60 frames a second, 0.75 seconds is 45 passes of three frames, or 135 frames. The 3
        // and 132 frames stepped so far stop just short of the last sprite's final colour, and six
        // more complete it.
        Assert.NotEqual(sm._deadColor, parts[2].color);
        _f.StepSeconds(0.1f);
        Assert.All(parts, p => Assert.Equal(sm._deadColor, p.color));

        sm.Revive();
        // Reviving restores white at once, with no frame stepped in between.
        Assert.All(parts, p => Assert.Equal(Color.white, p.color));
    }

    [Fact]
    public void SuperLookReachesEverySpriteAfterAFrame()
    {
        var figure = new GameObject("Ship");
        var a = new GameObject("Hull", figure.transform).AddComponent<SpriteRenderer>();
        // Glow hangs under Hull, so the material has to reach nested sprites and not just direct
        // children.
        var b = new GameObject("Glow", a.transform).AddComponent<SpriteRenderer>();
        var sm = figure.AddComponent<CharacterSpritesManager>();
        sm._superMat = new Material("Super");
        sm.LoadSuper();
        _f.Step(2);
        Assert.Same(sm._superMat, a.material);
        Assert.Same(sm._superMat, b.material);
    }

    [Fact]
    public void CameraRigEasesTowardsTheClampedGoal()
    {
        var rig = new GameObject("Rig").AddComponent<FollowTarget>();
        Assert.Equal(FollowTarget.StartPosition, rig.transform.position);
        rig._target = new GameObject("Party").transform;
        rig._target.position = new Vector3(-10, 5, 0);
        rig._speed = 1000; // reaches the goal in a frame
        _f.Step();
        // The goal lies 3 units right of the target and is held within limits: X -10 + 3 = -7 is
        // raised to 0, and Y 5 is lowered to 1. Z stays at -10 so the camera keeps its distance.
        Assert.Equal(new Vector3(0, 1, -10), rig.transform.position);
        rig._target.position = new Vector3(-2.5f, -0.5f, 0);
        _f.Step();
        // This goal is inside the limits, so the offset shows unclamped: -2.5 + 3 = 0.5, with Y
        // unchanged.
        Assert.Equal(new Vector3(0.5f, -0.5f, -10), rig.transform.position);
    }

    [Fact]
    public void SlidingPanelMovesDownFirstAndIgnoresPressesWhileMoving()
    {
        var canvas = Scenes.Ui.Canvas("C");
        var panel = Scenes.Ui.Rect(canvas.transform, "Panel");
        var button = Scenes.Ui.Rect(canvas.transform, "Expand");
        var e = canvas.gameObject.AddComponent<EstandarteController>();
        e.botPanel = panel;
        e.expandButton = button;
        panel.anchoredPosition3D = e.topPos;
        e.SwapPosition();
        _f.Step(3);
        // Were this press obeyed, the panel would turn back and the checks for the lower position
        // would fail.
        e.SwapPosition(); // ignored
        _f.StepSeconds(0.4f);
        Assert.Equal(e.botPos, panel.anchoredPosition3D);
        Assert.True(e.isOpen);
        Assert.Equal(180f, button.localEulerAngles.Z, 2);
        e.SwapPosition();
        _f.StepSeconds(0.4f);
        Assert.Equal(e.topPos, panel.anchoredPosition3D);
        Assert.False(e.isOpen);
    }

    /// <summary>
    /// Up to an aspect of 2.0 the platform keeps its size; beyond that it widens along X alone.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 1f)]
    [InlineData(2.0f, 1f)]
    [InlineData(2.2f, 1.075f)]
    public void WideScreensStretchThePlatform(float aspect, float scaleX)
    {
        var platform = new GameObject("Platform").transform;
        ResolutionScaler.Apply(platform, aspect);
        Assert.Equal(new Vector3(scaleX, 1, 1), platform.localScale);
    }

    [Fact]
    public void DamageNumbersUseTheirLabelsInTurnAndColourByKind()
    {
        var figure = new GameObject("Enemy");
        var d = DamageTextInstance.Create(figure.transform, labels: 3);
        var seen = new List<int>();
        foreach (var (text, kind) in new[] { ("12", DamageTextInstance.DamageType.Normal), ("40", DamageTextInstance.DamageType.High),
                     ("3", DamageTextInstance.DamageType.Low), ("9", DamageTextInstance.DamageType.Normal) })
        {
            // The index is read before the call because ReceiveDamage moves on to the next label.
            var index = d._currentIndex;
            seen.Add(index);
            d.ReceiveDamage(text, kind);
            var label = d._dmgTexts[index];
            Assert.True(label.gameObject.activeSelf);
            Assert.Equal(text, label.text);
            Assert.Equal(d._colorType[(int)kind], label.color);
        }
        // With three labels the fourth number reuses label 0, so a long burst overwrites the
        // oldest number.
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);

        d.ReceiveDamage(DamageTextInstance.Invincible, DamageTextInstance.DamageType.High);
        // Four numbers have left the index at 1, hence label 1 here. The invincible text has its
        // own colour, which wins over the High kind passed with it.
        Assert.Equal(d._invincibleColor, d._dmgTexts[1].color);
        _f.StepSeconds(1.2f);
        Assert.All(d._dmgTexts, t => Assert.False(t.gameObject.activeSelf)); // floated away
        Assert.True(d != null);

        // Left behind by a destroyed ship, the numbers finish their float and then go.
        d.ReceiveDamage("7", DamageTextInstance.DamageType.Normal);
        // The numbers are detached before the figure is destroyed, since destroying a parent takes
        // its children with it. While attached, the object outlives its finished labels; without a
        // parent it removes itself once the last float ends.
        d.transform.SetParent(null, true);
        EngineObject.Destroy(figure);
        _f.StepSeconds(0.5f);
        Assert.True(d != null);
        _f.StepSeconds(0.6f);
        // The variable still holds a reference; the engine's own comparison reports a destroyed
        // object as null.
        Assert.True(d == null);
    }

    [Fact]
    public void PlatformsShowOnlyInBattleScenes()
    {
        // The fixture's scene is named Battle, so this platform stays visible, while the same
        // component in a scene named Gallery switches itself off.
        var here = new GameObject("Platform").AddComponent<ChibiPlatformInstance>();
        _f.Step();
        Assert.True(here.gameObject.activeSelf);
        _f.Host.Register("Gallery", () => new GameObject("Platform").AddComponent<ChibiPlatformInstance>());
        _f.Host.LoadScene("Gallery");
        _f.Step(2);
        // The search must include inactive objects, or the hidden platform would not be found.
        Assert.False(_f.Host.Find("Platform", includeInactive: true).activeSelf);
    }
}
