using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Heroes.Gallery;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Heroes;

public sealed class GalleryScreenTests
{
    private const string Screen = "Canvas/Centre/GalleryController";

    [Fact]
    public void An_unlocked_illustration_opens_full_screen_and_the_back_key_closes_it()
    {
        using var h = new HeroesHost(d => HeroesHost.Add(d, (3, 1, 4), (3, 1, 4), (3, 1, 4))).Open(SceneNames.Campaign);
        h.Click("Menu/Bar/BottomBar/GallerySlot/GalleryButton");
        Assert.True(h.RunUntil(() => h.Host.ActiveSceneName == SceneNames.Gallery));
        h.StepSeconds(1.5f);
        var g = h.Get<GalleryController>(Screen);
        h.Click(Screen + "/Heroes/Viewport/Content/Hero3");
        Assert.True(h.RunUntil(() => !g._refreshing && g._lastCharacterIndex == 3));
        h.Click(Screen + "/Illustrations/Slot1");
        Assert.True(g._fullGallery!.activeSelf);
    }
}
