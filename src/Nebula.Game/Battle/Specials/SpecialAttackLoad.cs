/*
 * Shows a card for a chosen special and holds the battle while it is up. Build creates the canvas,
 * its pictures and the SpecialCardMotion that moves them, and returns the card hidden. Load fills
 * it in, shows it, sets the two static hold flags and starts CrShow. When its wait is over, CrShow
 * clears the flags, hides the card and raises GameEvents.UseSpecial, on which
 * SpecialAttacksManager applies the effect.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;
using static Nebula.Game.Scenes.Ui;
using Nebula.Game.Battle.Hud;

namespace Nebula.Game.Battle.Specials;

/// <summary>
/// The full-screen card that announces a special: its name, the hero's small and large pictures over a band of the
/// special's colour with rays and sun shafts. It holds the battle still for 1.5 s of real time, then lets the effect go.
/// </summary>
public class SpecialAttackLoad : Behaviour
{
    internal GameObject? _holder;
    internal Text? _specialNameText;
    internal Image? _chibiPic;
    internal Image? _bigPic;
    internal Image? _mainBG;
    internal Image? _rays;
    internal Image? _sunShafts;
    internal SpecialSO? _currentSpecial;
    internal SpecialCardMotion? _motion;

    protected override void Start()
    {
        // Load may run before Start; a card that already has its special must stay visible.
        if (_holder != null && _currentSpecial == null) _holder.SetActive(false);
    }

    public void Load(SpecialSO special)
    {
        _currentSpecial = special;
        if (_specialNameText != null) _specialNameText.text = special.specialName;
        var hero = special.AssetName;
        SetPicture(_chibiPic, "Sprites/Chibis/" + hero);
        SetPicture(_bigPic, "Sprites/BigDraws/" + hero + "/0");
        var c = special.loadEffectColor;
        // The rays and shafts are the same colour moved towards white, so they stand out from the
        // band: pure red (1, 0, 0) gives rays of (1, 0.35, 0.35) and shafts of (1, 0.5, 0.5).
        if (_mainBG != null) _mainBG.color = c with { a = 0.94f };
        if (_rays != null) _rays.color = Color.Lerp(c, Color.white, 0.35f) with { a = 0.55f };
        if (_sunShafts != null) _sunShafts.color = Color.Lerp(c, Color.white, 0.5f) with { a = 0.7f };
        _holder?.SetActive(true);
        // Puts the motion back to time zero, so a second special does not open on the end pose of
        // the first.
        _motion?.Restart();
        SpecialAttacksManager.UsingSpecial = true;
        PauseBattleController.IsPaused = true;
        StartCoroutine(CrShow());
    }

    /// <summary>
    /// True only while CrShow is waiting, which tells OnDestroy whether the hold flags are still
    /// this card's to clear.
    /// </summary>
    private bool _showing;

    // A missing picture leaves its place empty rather than showing a blank white box.
    private static void SetPicture(Image? image, string path)
    {
        if (image == null) return;
        image.sprite = Resources.Load<Sprite>(path);
        image.enabled = image.sprite != null;
    }

    private IEnumerator CrShow()
    {
        _showing = true;
        // Real time is used so that the wait does not depend on the battle's own clock, which this
        // card is holding.
        yield return new WaitForSecondsRealtime(SpecialFormulas.AnnounceSeconds);
        _showing = false;
        PauseBattleController.IsPaused = false;
        // Must be cleared before the event is raised: OnSpecialUsed starts a hold that sets
        // UsingSpecial again, and clearing it afterwards could wipe that hold out.
        SpecialAttacksManager.UsingSpecial = false;
        _holder?.SetActive(false);
        GameEvents.UseSpecial.Raise();
    }

    protected override void OnDestroy()
    {
        // A battle replaced while the card is up must not leave the next one frozen.
        if (!_showing) return;
        _showing = false;
        PauseBattleController.IsPaused = false;
        SpecialAttacksManager.UsingSpecial = false;
    }

    /// <summary>Builds the card on its own canvas above the battle screen.</summary>
    public static SpecialAttackLoad Build()
    {
        var canvas = Canvas("SpecialCard", 30);
        // The component sits on the canvas and not on the card, so hiding the card leaves the
        // object that runs CrShow active.
        var load = canvas.gameObject.AddComponent<SpecialAttackLoad>();
        var holder = Rect(canvas.transform, "Card").Fill();
        load._holder = holder.gameObject;

        var dim = Solid(holder, "Dim", new Color(0.02f, 0.02f, 0.08f, 0.7f), raycast: true);
        ((RectTransform)dim.transform).Fill();

        // A tilted band of the special's colour across the screen.
        var band = Rect(holder, "Band").Place(Center, V(0, -10), V(2600, 560));
        // The fill, edges and shade are children of the band, so they tilt and scale with it.
        band.localEulerAngles = new Vector3(0, 0, 6f);
        load._mainBG = Solid(band, "MainBG", Color.white);
        ((RectTransform)load._mainBG.transform).Fill();
        var edgeTop = Solid(band, "EdgeTop", new Color(1, 1, 1, 0.85f));
        edgeTop.RT().Place(Top, V(0, 0), V(2600, 10));
        var edgeBottom = Solid(band, "EdgeBottom", new Color(1, 1, 1, 0.85f));
        edgeBottom.RT().Place(Bottom, V(0, 0), V(2600, 10));
        var shade = Image(band, "Shade", "Sprites/UI/Glow", new Color(0, 0, 0, 0.45f));
        shade.RT().Place(Left, V(-200, 0), V(1500, 900));

        load._rays = Image(holder, "Rays", "Sprites/UI/Rays", Color.white);
        load._rays.RT().Place(Center, V(430, 0), V(1500, 1500));
        load._sunShafts = Image(holder, "SunShafts", "Sprites/UI/Glow", Color.white);
        load._sunShafts.RT().Place(Center, V(430, 0), V(1100, 1100));

        // Both pictures start without a sprite; Load sets them for each hero.
        load._bigPic = Image(holder, "BigPic", null);
        load._bigPic.preserveAspect = true;
        load._bigPic.RT().Place(Center, V(460, 20), V(760, 950));

        load._chibiPic = Image(holder, "ChibiPic", null);
        load._chibiPic.preserveAspect = true;
        load._chibiPic.RT().Place(Center, V(-620, -40), V(360, 360));

        var caption = Text(holder, "Caption", "SPECIAL ATTACK", 40, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        caption.RT().Place(Center, V(-420, 150), V(860, 56));
        load._specialNameText = Text(holder, "SpecialName", "", 92, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, 6);
        load._specialNameText.RT().Place(Center, V(-420, 60), V(860, 120));
        // Long names shrink to fit the box, from size 92 down to 44 at the least.
        load._specialNameText.resizeTextForBestFit = true;
        load._specialNameText.resizeTextMinSize = 44;
        load._specialNameText.resizeTextMaxSize = 92;

        var motion = holder.gameObject.AddComponent<SpecialCardMotion>();
        // Everything is placed and wired before the first Restart, because the motion records the
        // pictures' and title's resting positions once, on its first Apply, and a missing
        // reference would be recorded as zero.
        motion.band = band;
        motion.rays = (RectTransform)load._rays.transform;
        motion.shafts = (RectTransform)load._sunShafts.transform;
        motion.bigPic = (RectTransform)load._bigPic.transform;
        motion.chibi = (RectTransform)load._chibiPic.transform;
        motion.title = (RectTransform)load._specialNameText.transform;
        load._motion = motion;
        holder.gameObject.SetActive(false);
        return load;
    }
}
