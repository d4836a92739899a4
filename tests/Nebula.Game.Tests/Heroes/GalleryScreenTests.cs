/*
 * Tests the gallery's unlock rules, first through the static Best and Slot, then on the real
 * screen. Best reduces a roster to the highest stars and level of one hero, and Slot turns those
 * and a requirement into an open flag and a text. Being listed differs from being owned: the list
 * follows unlockedCharacters, while colour follows the roster. Screen tests go through Open and
 * Show, and Show waits for the fade to end because taps made during it open nothing.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Heroes.Gallery;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Tests.Heroes;

/// <summary>The gallery: what unlocks each illustration, the silhouettes, the fade between heroes and the full view.</summary>
public sealed class GalleryScreenTests
{
    private const string Screen = "Canvas/Centre/GalleryController";

    private static GalleryRequirementsSO.GalleryRequirement R(GalleryRequirementsSO.Requirement type, int amount) => new() { reqType = type, amount = amount };

    [Theory]
    // requirement, slot, count, best stars, best level -> open, text
    [InlineData(GalleryRequirementsSO.Requirement.Free, 0, 2, 0, 0, false, GalleryController.CharacterNeeded)]
    [InlineData(GalleryRequirementsSO.Requirement.Free, 0, 2, 3, 1, true, "")]
    [InlineData(GalleryRequirementsSO.Requirement.Level, 1, 2, 3, 49, false, "Level 50 needed")]
    [InlineData(GalleryRequirementsSO.Requirement.Level, 1, 2, 3, 50, true, "")]
    [InlineData(GalleryRequirementsSO.Requirement.Level, 1, 2, 0, 0, false, GalleryController.CharacterNeeded)]
    [InlineData(GalleryRequirementsSO.Requirement.Stars, 1, 3, 4, 1, false, "5 stars needed")]
    [InlineData(GalleryRequirementsSO.Requirement.Stars, 1, 3, 5, 1, true, "")]
    [InlineData(GalleryRequirementsSO.Requirement.Vip, 3, 4, 6, 100, false, GalleryController.ComingSoon)]
    [InlineData(GalleryRequirementsSO.Requirement.Vip, 3, 4, 0, 0, false, GalleryController.CharacterNeeded)]
    public void What_each_requirement_asks(GalleryRequirementsSO.Requirement type, int slot, int count, int stars, int level, bool open, string text)
    {
        // These amounts feed the expected texts, such as "Level 50 needed"; Free and Vip carry no
        // amount.
        var amount = type == GalleryRequirementsSO.Requirement.Stars ? 5 : type == GalleryRequirementsSO.Requirement.Level ? 50 : 0;
        Assert.Equal((open, text), GalleryController.Slot(R(type, amount), slot, count, stars, level));
    }

    /// <summary>
    /// Slots count from 0, so slot 2 of a hero with 2 pictures is one past the end and has no
    /// requirement to pass.
    /// </summary>
    [Fact]
    public void The_slot_after_the_last_says_coming_soon() =>
        Assert.Equal((false, GalleryController.ComingSoon), GalleryController.Slot(null, 2, 2, 3, 1));

    [Fact]
    public void Level_and_stars_may_come_from_two_different_copies()
    {
        // Level 60 comes from the first copy of hero 6 and 5 stars from the last. Hero 1 beats
        // both values and must be ignored.
        var roster = new List<Character> { new(6) { level = 60, stars = 3 }, new(1) { level = 90, stars = 6 }, new(6) { level = 10, stars = 5 } };
        var (stars, level) = GalleryController.Best(roster, 6);
        Assert.Equal((5, 60), (stars, level));
        Assert.True(GalleryController.Slot(R(GalleryRequirementsSO.Requirement.Level, 50), 3, 4, stars, level).unlocked);
        Assert.True(GalleryController.Slot(R(GalleryRequirementsSO.Requirement.Stars, 5), 2, 4, stars, level).unlocked);
        Assert.Equal((0, 0), GalleryController.Best(roster, 7));
    }

    private static HeroesHost Open(params (int so, int level, int stars)[] heroes) =>
        new HeroesHost(d =>
        {
            HeroesHost.Add(d, heroes);
            // Lists nine heroes, 0 to 7 and 17, whatever the roster holds. HeroesHost fills a
            // roster of fewer than three with hero 0, so hero 0 is owned in those tests even when
            // not named.
            for (var i = 0; i < d.unlockedCharacters.Length; i++) d.unlockedCharacters[i] = i < 8 || i == 17;
        }).Open(SceneNames.Gallery);

    private static GalleryController Gallery(HeroesHost h) => h.Get<GalleryController>(Screen);

    private static void Show(HeroesHost h, int hero)
    {
        h.Click(Screen + "/Heroes/Viewport/Content/Hero" + hero);
        // Both conditions are needed: the fade flag is also down before a refresh starts, and the
        // index tells that the wanted hero is the one shown.
        Assert.True(h.RunUntil(() => !Gallery(h)._refreshing && Gallery(h)._lastCharacterIndex == hero));
    }

    [Fact]
    public void The_list_holds_the_unlocked_heroes_in_colour_when_owned()
    {
        using var h = Open((3, 1, 3));
        var g = Gallery(h);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 17 }, g.allCharacters.Where(p => p.gameObject.activeSelf).Select(p => p._characterID));
        Assert.True(g.allCharacters[3].hasCharacter);
        Assert.False(g.allCharacters[4].hasCharacter);
        // Hero 4 is unlocked but not in the roster, so it is listed as a black silhouette.
        Assert.Equal(Color.black, g.allCharacters[4]._characterPotrait!._portraitImage!.color);
    }

    [Fact]
    public void A_hero_not_owned_shows_silhouettes_that_ask_for_it()
    {
        using var h = Open((0, 1, 3));
        Show(h, 6);
        var g = Gallery(h);
        // Hero 6 has four pictures, in slots 0 to 3. Slot 4 is the one after the last, shown as
        // text over a transparent image, and slot 5 is hidden along with its parent.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(Color.black, g.imgs[i].color);
            Assert.Equal(GalleryController.CharacterNeeded, g._imagesTexts[i].text);
        }
        Assert.Equal(0f, g.imgs[4].color.a);
        Assert.Equal(GalleryController.ComingSoon, g._imagesTexts[4].text);
        Assert.False(g.imgs[5].transform.parent!.gameObject.activeSelf);
        Assert.Equal("Sprites/BigDraws/6/2", g.imgs[2].sprite?.name);
    }

    [Fact]
    public void A_reserved_picture_of_an_owned_hero_stays_black()
    {
        // Level 100 and six stars are the highest values there are, so a picture still black is
        // not held back by either.
        using var h = Open((17, 100, 6));
        Show(h, 17);
        var g = Gallery(h);
        Assert.Equal(new[] { Color.white, Color.white, Color.white, Color.black }, g.imgs.Take(4).Select(i => i.color));
        Assert.Equal(GalleryController.ComingSoon, g._imagesTexts[3].text);
    }

    [Fact]
    public void Refreshing_fades_out_and_in_in_half_a_second_and_the_same_hero_does_not_refresh()
    {
        using var h = Open((0, 1, 3), (1, 20, 3));
        var g = Gallery(h);
        h.Click(Screen + "/Heroes/Viewport/Content/Hero1");
        Assert.True(g._refreshing);
        h.StepSeconds(0.2f);
        // A range rather than one value, since the exact alpha depends on how the frames divide
        // the 0.2 seconds.
        Assert.InRange(g.imgs[0].color.a, 0.05f, 0.5f);
        // A tap during the fade opens nothing.
        h.Click(Screen + "/Illustrations/Slot0");
        Assert.False(g._fullGallery!.activeSelf);
        Assert.True(h.RunUntil(() => !g._refreshing, 0.5f));
        Assert.Equal(new[] { Color.white, Color.white }, g.imgs.Take(2).Select(i => i.color));
        h.Click(Screen + "/Heroes/Viewport/Content/Hero1");
        // A new hero raises the flag right on the click, as above, so a flag still down here means
        // that no refresh began.
        Assert.False(g._refreshing);
    }

    [Fact]
    public void Only_unlocked_pictures_open_full_screen_and_its_button_closes_it()
    {
        using var h = Open((3, 1, 3));
        Show(h, 3);
        var g = Gallery(h);
        // Slot 1 stays shut for this copy with 3 stars; the back key test opens the same slot with
        // 4 stars at the same level.
        h.Click(Screen + "/Illustrations/Slot1");
        Assert.False(g._fullGallery!.activeSelf);
        h.Click(Screen + "/Illustrations/Slot0");
        Assert.True(g._fullGallery.activeSelf);
        Assert.Equal("Sprites/BigDraws/3/0", g._fullImage!.sprite?.name);
        // The menu's first child is hidden while the full view is open and must come back on
        // closing.
        Assert.False(MenuController.menuController!.transform.GetChild(0).gameObject.activeSelf);
        h.Click("FullGallery/View/CloseButton");
        Assert.False(g._fullGallery.activeSelf);
        Assert.True(MenuController.menuController!.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_full_view()
    {
        using var h = Open((3, 1, 4));
        Show(h, 3);
        h.Click(Screen + "/Illustrations/Slot1");
        Assert.True(Gallery(h)._fullGallery!.activeSelf);
        // The full view has to use up the key press: the scene checked below is still the gallery.
        h.Tap(KeyCode.Escape);
        Assert.False(Gallery(h)._fullGallery!.activeSelf);
        Assert.True(MenuController.menuController!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(SceneNames.Gallery, h.Host.ActiveSceneName);
    }

    [Fact]
    public void Opening_the_gallery_counts_the_pictures_seen_and_clears_the_badge()
    {
        using var h = Open((0, 25, 3), (3, 1, 4));
        // Nothing is clicked: loading the scene alone stores the current picture count, which
        // leaves the badge nothing new to report.
        Assert.Equal(MenuController.CheckGallery(), h.Data.lastGalleryDraws);
        Assert.False(MenuController.menuController!.Badge((int)MenuController.MenuScene.Gallery)!.enabled);
    }
}
