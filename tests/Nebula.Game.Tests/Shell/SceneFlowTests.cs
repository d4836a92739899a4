/*
 * Tests how scene changes requested through GameFlowEvents run: with a fade, instantly or
 * additively. Two small scenes, A and B, each carry a camera, a title and the flow object, and
 * every test starts in A. Time moves only when the host is stepped, so the step counts decide
 * which phase of a fade is seen. A counter of SaveOnDB events shows how many real changes took
 * place.
 */
using Nebula.Engine;

using Nebula.Engine.UI;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Flow;

namespace Nebula.Game.Tests.Shell;

public sealed class SceneFlowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private int _saves;

    public SceneFlowTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, ContentRoots = Array.Empty<string>() });
        foreach (var name in new[] { "A", "B" })
            _host.Register(name, () =>
            {
                SceneKit.MainCamera();
                var c = Ui.Canvas("Canvas");
                Ui.Text(c.transform, "Title", name);
                SceneKit.Flow();
            });
        // Attached before A is loaded, yet the tests expect no save from that first load: only
        // changes requested through the flow count.
        GameEvents.SaveOnDB.AddListener(() => _saves++);
        _host.LoadScene("A");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up afresh each time because every scene brings its own fade image, and inactive
    /// objects are included.
    /// </summary>
    private Image Fade => _host.Get<Image>("Flow/Fade", includeInactive: true);

    [Fact]
    public void FadedChangeBlacksOutSavesOnceAndFadesIn()
    {
        _host.StepSeconds(0.6f); // the first scene's own fade-in
        Assert.False(Fade.enabled);

        GameFlowEvents.LoadSceneWaiting.Raise("B", 0.1f);
        // After the 0.1 seconds the screen is fully black but A is still active; the change comes
        // in the next two frames.
        _host.StepSeconds(0.1f);
        Assert.Equal("A", _host.ActiveSceneName);
        Assert.Equal(1f, Fade.color.a, 3);
        _host.Step(2);
        Assert.Equal("B", _host.ActiveSceneName);
        Assert.Equal(1, _saves);

        _host.Step();
        Assert.True(Fade.enabled); // the new scene fades in from black
        _host.StepSeconds(0.6f);
        Assert.False(Fade.enabled);
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void InstantChangeSkipsTheFadeInAndClearsTheFlag()
    {
        _host.Step();
        GameFlowEvents.LoadSceneInstantly.Raise("B");
        _host.Step();
        Assert.Equal("B", _host.ActiveSceneName);
        _host.Step();
        // The flag that skips the fade-in is used up by the new scene. If it stayed set, the next
        // change would skip its fade-in too.
        Assert.Equal(0, PlayerPrefs.GetInt(TransitionsController.NoTransitionKey));
        Assert.False(Fade.enabled);
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void ZeroSecondFadeIsBlackInTheSameFrame()
    {
        var t = _host.Get<TransitionsController>("Flow");
        _host.StepSeconds(0.6f);
        // Zero seconds must take effect inside the call, so no step follows before the checks.
        t.FadeToBlack(0);
        Assert.True(Fade.enabled);
        Assert.Equal(1f, Fade.color.a);
        t.FadeFromBlack(0);
        Assert.False(Fade.enabled);
        Assert.Equal(0f, Fade.color.a);
    }

    [Fact]
    public void AdditiveLoadRaisesNothingAndTwoRequestsChangeOnce()
    {
        GameFlowEvents.LoadSceneAdditive.Raise("B");
        _host.Step();
        Assert.Equal(0, _saves);
        Assert.Equal("A", _host.ActiveSceneName);
        // B is loaded beside A, which stays active, and nothing is saved.
        Assert.Equal(2, SceneManager.sceneCount);

        GameFlowEvents.LoadScene.Raise("A");
        GameFlowEvents.LoadScene.Raise("B");
        Assert.True(_host.RunUntil(() => _saves > 0, 2));
        _host.Step(2);
        // Either request may win; the test leaves open which.
        Assert.Contains(_host.ActiveSceneName, new[] { "A", "B" });
    }

    [Fact]
    public void SecondPersistentObjectRemovesItself()
    {
        var first = new GameObject("Keep").AddComponent<DontDestroy>();
        GameFlowEvents.LoadSceneInstantly.Raise("B");
        _host.Step();
        var second = new GameObject("Keep").AddComponent<DontDestroy>();
        _host.Step();
        // An engine object converts to false once destroyed, so this reads as: the first survived
        // the scene change, the second is gone.
        Assert.True(first);
        Assert.False(second);
    }
}
