/*
 * Tests the sound, localization and advice helpers on an empty scene with a temporary English
 * label table. The table is written before the host starts, so the labels can be read from it.
 * Components are added by hand, driven through GameEvents and stepped in host time, then checked
 * through their fields. The volume tests compare plain numbers, with stored values coming from
 * in-memory settings.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Advice;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Localization;

namespace Nebula.Game.Tests.Shell;

public sealed class SoundLabelsAdviceTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _content;

    public SoundLabelsAdviceTests()
    {
        _content = Directory.CreateTempSubdirectory("nebula-labels-").FullName;
        Directory.CreateDirectory(Path.Combine(_content, "LocalizedData"));
        // The key menu.summon appears twice on purpose: the first value must win, so "Typo" is
        // never shown.
        File.WriteAllText(Path.Combine(_content, "LocalizedData", "english.json"),
            "[{\"key\":\"menu.summon\",\"value\":\"Summon\"},{\"key\":\"menu.summon\",\"value\":\"Typo\"},{\"key\":\"shop\",\"value\":\"Shop\"}]");
        _host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = new[] { _content } });
        _host.Register("Empty", () => { });
        _host.LoadScene("Empty");
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, true);
    }

    /// <summary>
    /// The results at 0.5 and 1 fit −30 + 35 × v, giving −12.5 and 5. Zero leaves that line and
    /// drops to −80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, -12.5f)]
    public void SliderVolumes(float v, float db) => Assert.Equal(db, SoundAdjustment.SliderDb(v), 3);

    [Fact]
    public void StoredVolumesFromTheOlderHelper()
    {
        Assert.Equal(0f, BsoManager.StoredDb("MusicVolume", 0.75f), 3); // nothing stored: −30 + 40 × 0.75
        // A stored value beats the default passed in: 0 gives −80 instead of the formula's −30,
        // and 1 gives −30 + 40 = 10.
        PlayerPrefs.SetFloat("SFXVolume", 0);
        Assert.Equal(-80f, BsoManager.StoredDb("SFXVolume", 0.8f));
        PlayerPrefs.SetFloat("SFXVolume", 1);
        Assert.Equal(10f, BsoManager.StoredDb("SFXVolume", 0.8f), 3);
    }

    [Fact]
    public void MusicChangesOnceForRepeatsAndRestartsForANewTrack()
    {
        var music = new GameObject("Music").AddComponent<MusicManager>();
        _host.Step();
        GameEvents.PlayMusic.Raise("Combat");
        // The coroutine object identifies one music change. The same object after a repeated
        // request means that nothing was restarted.
        var first = music._changeMusicCoroutine;
        GameEvents.PlayMusic.Raise("Combat");
        Assert.Same(first, music._changeMusicCoroutine);
        // Only part of the change has run by now, so "Lobby" interrupts it: the old coroutine must
        // end and a new one take over.
        _host.StepSeconds(0.2f);
        GameEvents.PlayMusic.Raise("Lobby");
        Assert.True(first!.IsDone);
        Assert.NotSame(first, music._changeMusicCoroutine);
        Assert.True(_host.RunUntil(() => music._changeMusicCoroutine!.IsDone, 2));
        Assert.Equal("Lobby", music._targetMusicName);
        Assert.Equal(1f, music._musicAsource!.volume);
        // Rearranged, the mixer value must equal 80 × curve(0.7) − 80, so a curve value of 1 would
        // mean 0 dB.
        Assert.Equal(0f, GameAudio.Mixer.GetFloat(GameAudio.MusicParameter) + 80 - 80 * GameAudio.VolumeCurve.Evaluate(0.7f), 3);
    }

    [Fact]
    public void MusicChangeTakesAboutASecondOfFades()
    {
        var music = new GameObject("Music").AddComponent<MusicManager>();
        _host.Step();
        GameEvents.PlayMusic.Raise("Lobby");
        // Measured in host time, so the range does not depend on how fast the machine runs the
        // test.
        var start = _host.ElapsedSeconds;
        Assert.True(_host.RunUntil(() => music._changeMusicCoroutine!.IsDone, 3));
        Assert.InRange(_host.ElapsedSeconds - start, 0.95, 1.1);
    }

    [Fact]
    public void EffectPoolWraps()
    {
        var go = new GameObject("Sfx");
        var sfx = go.AddComponent<SFXController>();
        Assert.Equal(SFXController.DefaultPoolSize, sfx._audioSources.Length);
        // One sound more than the pool holds: after the last source the index returns to 0, and
        // the extra sound moves it to 1.
        for (var i = 0; i < SFXController.DefaultPoolSize + 1; i++) GameEvents.PlayUISFX.Raise("UI_Tap");
        Assert.Equal(1, sfx._currentAudioSource);
        // A second controller arriving with a new scene removes itself and does not double the sounds.
        var second = new GameObject("Sfx2").AddComponent<SFXController>();
        _host.Step();
        Assert.False(second);
    }

    [Fact]
    public void LabelsByKey()
    {
        Assert.Equal("Summon", LocalizationController.GetValueByKey("menu.summon"));
        // An unknown key comes back as its own text.
        Assert.Equal("missing.key", LocalizationController.GetValueByKey("missing.key"));
        // A language whose table lacks a key keeps the English text; the choice is kept in the settings.
        File.WriteAllText(Path.Combine(_content, "LocalizedData", "spanish.json"), "[{\"key\":\"menu.summon\",\"value\":\"Invocar\"}]");
        // The Spanish file has to exist before this call, which reads the table.
        LocalizationController.ChangeLanguage(LocalizationController.Language.spanish);
        Assert.Equal("Invocar", LocalizationController.GetValueByKey("menu.summon"));
        Assert.Equal("Shop", LocalizationController.GetValueByKey("shop"));
        Assert.Equal(LocalizationController.Language.spanish, LocalizationController.language);
        Assert.Equal((int)LocalizationController.Language.spanish, PlayerPrefs.GetInt(LocalizationController.LanguageKey));

        var canvas = Ui.Canvas("C");
        var a = Ui.Text(canvas.transform, "A", "");
        a.gameObject.AddComponent<UITextLocalization>().key = "shop";
        var b = Ui.Text(canvas.transform, "B", "");
        var lb = b.gameObject.AddComponent<UITextLocalization>();
        lb.key = "shop";
        lb._caps = true;
        // The keys are set after the components are added; the labels take their text during this
        // step. Spanish has no "shop", so both fall back to English, and _caps puts the second in
        // capitals.
        _host.Step();
        Assert.Equal("Shop", a.text);
        Assert.Equal("SHOP", b.text);
    }

    [Fact]
    public void AdviceHasACooldownReusesSlotsAndPlaysWhilePaused()
    {
        var advice = SceneKit.Advice(3);
        _host.Step();
        GameEvents.ShowAdvice.Raise("one");
        GameEvents.ShowAdvice.Raise("dropped");
        // The second message came within the cooldown, so it took no slot and the index still
        // points at slot 1.
        Assert.Equal(1, advice._adviceIndex);
        foreach (var text in new[] { "two", "three", "four" })
        {
            // 0.6 seconds outlast the cooldown, so each message is accepted.
            _host.StepSeconds(0.6f);
            GameEvents.ShowAdvice.Raise(text);
        }
        // With three slots, "one", "two" and "three" fill 0 to 2 and "four" wraps round to slot 0,
        // which leaves slot 1 for the next message.
        Assert.Equal("four", advice._advices[0]._adviceText!.text);

        // With the game clock stopped, cooldown and animation must still advance, so both have to
        // run on unscaled time.
        Time.timeScale = 0;
        _host.StepSeconds(0.6f);
        GameEvents.ShowAdvice.Raise("paused");
        var slot = advice._advices[1];
        Assert.True(slot.IsShowing());
        _host.StepSeconds(1.0f);
        // Halfway through, the text has already risen by more than 50 units.
        Assert.True(((RectTransform)slot._adviceText!.transform).anchoredPosition.Y > 50);
        Assert.True(_host.RunUntil(() => !slot.IsShowing(), 3));
        // Once hidden, the text rests at the full rise.
        Assert.Equal(new Vector2(0, AdviceInstance.Rise), ((RectTransform)slot._adviceText.transform).anchoredPosition);
        Time.timeScale = 1;
    }
}
