/*
 * Shows one hero's illustrations at a time and opens an unlocked one full screen. Start shows hero
 * 0, and later calls to Refresh restart CrRefresh, which works out each slot through
 * RequirementsOf, Best and Slot, fades the old pictures out, swaps the sprites and fades the new
 * ones in. The final slot colour doubles as the lock state: OpenFullImage reads it instead of
 * evaluating the requirement again. While _refreshing is set those colours are in transition, so
 * taps on pictures are ignored.
 */
using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Heroes.Gallery;

/// <summary>
/// The gallery: for the chosen hero a row of illustrations, unlocked by owning the hero and raising one of its
/// copies (a level, a star count), or reserved; locked ones are black silhouettes with what they need written over
/// them, unlocked ones open full screen.
/// </summary>
public sealed class GalleryController : Behaviour
{
    public const float FadeSeconds = 0.25f;
    public const string CharacterNeeded = "Character needed";
    public const string ComingSoon = "Coming soon";
    public const string StarsNeeded = "{0} stars needed";
    public const string LevelNeeded = "Level {0} needed";
    public const string BigDrawsPath = "Sprites/BigDraws/";

    internal Image[] imgs = Array.Empty<Image>();
    internal GalleryPortrait[] allCharacters = Array.Empty<GalleryPortrait>();
    internal Text[] _imagesTexts = Array.Empty<Text>();
    internal Image? _fullImage;
    internal GameObject? _fullGallery;
    internal InfoCanvasController? _infoCanvasController;
    internal GalleryRequirementsSO.CharacterRequirements[] _requirements = Array.Empty<GalleryRequirementsSO.CharacterRequirements>();
    /// <summary>The shown hero's name and how many of its pictures are open.</summary>
    internal Text? _heroName;
    internal Text? _unlockedText;
    /// <summary>The full view's caption.</summary>
    internal Text? _fullCaption;
    /// <summary>Per slot: the mark of the "Coming soon" slot and the lock of a locked one.</summary>
    internal GameObject?[] _questionMarks = Array.Empty<GameObject?>();
    internal GameObject?[] _lockMarks = Array.Empty<GameObject?>();
    /// <summary>Per hero button: the ring around the hero shown.</summary>
    internal GameObject?[] _selectedMarks = Array.Empty<GameObject?>();

    internal List<Image> images = new();
    internal bool _refreshing;
    /// <summary>
    /// Index of the hero shown or being faded in; -1 means none yet.
    /// </summary>
    internal int _lastCharacterIndex = -1;
    private Coroutine? _refreshCr;

    protected override void Start()
    {
        var d = SaveDataController.GetSaveData();
        if (!d.galleryInfo)
        {
            // The flag is set and saved before the panel opens, so the introduction appears on the
            // first visit only.
            d.galleryInfo = true;
            SaveDataController.SaveToFile();
            _infoCanvasController?.OpenInfo();
        }
        // Must differ from 0, or the Refresh(0) below would return early and leave the gallery
        // unfilled.
        _lastCharacterIndex = -1;
        images = imgs.ToList();
        var unlocked = d.unlockedCharacters;
        // The position in allCharacters is also the index into unlocked; buttons past the end of
        // that array are hidden.
        for (var i = 0; i < allCharacters.Length; i++)
            if (allCharacters[i] != null) allCharacters[i].gameObject.SetActive(i < unlocked.Length && unlocked[i]);
        if (_fullGallery != null) _fullGallery.SetActive(false);
        StartCoroutine(CrRaiseOpen());
        Refresh(0);
    }

    /// <summary>A frame later, so a menu bar built with this scene has started listening.</summary>
    private IEnumerator CrRaiseOpen()
    {
        yield return null;
        GameEvents.OpenGallery.Raise();
    }

    /// <summary>The highest stars and level among the roster's copies of a definition (0 when none is owned).</summary>
    public static (int stars, int level) Best(IReadOnlyList<Character> roster, int definition)
    {
        // The two maxima are independent and may come from different copies: one with 5 stars at
        // level 1 and one with 3 stars at level 40 give (5, 40).
        int s = 0, l = 0;
        foreach (var c in roster)
        {
            if (c.characterIndexSO != definition) continue;
            s = Math.Max(s, c.stars);
            l = Math.Max(l, c.level);
        }
        return (s, l);
    }

    /// <summary>What slot i shows for a hero: whether it is open and the text over it.</summary>
    public static (bool unlocked, string text) Slot(GalleryRequirementsSO.GalleryRequirement? r, int slot, int count, int stars, int level)
    {
        // Relies on Best returning 0 stars when the roster holds no copy.
        var owned = stars > 0;
        var text = !owned && slot < count ? CharacterNeeded : ComingSoon;
        // The slot after the last requirement leaves here with "Coming soon", even for a hero that
        // is not owned.
        if (slot >= count || r == null) return (false, text);
        bool open;
        switch (r.reqType)
        {
            case GalleryRequirementsSO.Requirement.Stars:
                open = stars >= r.amount;
                if (!open) text = string.Format(CultureInfo.InvariantCulture, StarsNeeded, r.amount);
                break;
            case GalleryRequirementsSO.Requirement.Level:
                open = level >= r.amount;
                if (!open) text = string.Format(CultureInfo.InvariantCulture, LevelNeeded, r.amount);
                break;
            case GalleryRequirementsSO.Requirement.Free:
                open = owned;
                break;
            default:
                // Reserved pictures never open here.
                open = false;
                break;
        }
        // Ownership overrides the requirement: an amount of 0 would pass the star test with 0
        // stars, but the slot still stays locked and asks for the character.
        open &= owned;
        if (!owned) text = CharacterNeeded;
        return (open, open ? "" : text);
    }

    /// <summary>
    /// An index out of range or a missing entry gives an empty array, so CrRefresh shows just the
    /// "Coming soon" slot.
    /// </summary>
    public GalleryRequirementsSO.GalleryRequirement[] RequirementsOf(int d) =>
        d >= 0 && d < _requirements.Length ? _requirements[d]?.requirements ?? Array.Empty<GalleryRequirementsSO.GalleryRequirement>()
            : Array.Empty<GalleryRequirementsSO.GalleryRequirement>();

    public void Refresh(int characterIndex)
    {
        if (characterIndex == _lastCharacterIndex) return;
        _lastCharacterIndex = characterIndex;
        for (var i = 0; i < _selectedMarks.Length; i++) _selectedMarks[i]?.SetActive(i == characterIndex);
        // Two fades running together would write the same colours. The new one starts from
        // whatever colours the stopped one left, so the pictures don't jump.
        if (_refreshCr != null) StopCoroutine(_refreshCr);
        _refreshCr = StartCoroutine(CrRefresh(characterIndex));
    }

    private IEnumerator CrRefresh(int d)
    {
        _refreshing = true;
        var reqs = RequirementsOf(d);
        // Keeps one slot free for "Coming soon". With 5 images, 3 requirements give n = 3 and
        // slots 0 to 3 show; 6 requirements give n = 4, so the last two are not displayed.
        var n = Math.Min(reqs.Length, images.Count - 1);
        var (stars, level) = Best(CharacterSaveDataController.GetCharacterList(), d);
        var start = images.Select(i => i.color).ToArray();
        // Only alpha changes, so a black silhouette fades out as black.
        var startClear = start.Select(c => c.WithAlpha(0)).ToArray();

        foreach (var t in _imagesTexts) t.gameObject.SetActive(true);
        for (var i = 0; i < images.Count; i++) images[i].transform.parent!.gameObject.SetActive(i <= n);
        var target = new Color[images.Count];
        var open = 0;
        for (var i = 0; i < images.Count; i++)
        {
            var (unlocked, text) = Slot(i < n ? reqs[i] : null, i, n, stars, level);
            if (i < _imagesTexts.Length) _imagesTexts[i].text = text;
            // Encodes the slot's state for OpenFullImage: transparent has no picture, white is
            // open, black is locked.
            target[i] = i >= n ? Color.white.WithAlpha(0) : unlocked ? Color.white : Color.black;
            if (i < n && unlocked) open++;
            if (i < _questionMarks.Length) _questionMarks[i]?.SetActive(i == n);
            if (i < _lockMarks.Length) _lockMarks[i]?.SetActive(i < n && !unlocked);
        }
        var so = Definitions.Character(d);
        if (_heroName != null) _heroName.text = so?.charName ?? "";
        if (_unlockedText != null)
            _unlockedText.text = stars > 0 ? $"{open} / {n} illustrations unlocked" : "Summon this hero to unlock its illustrations";

        for (var t = 0f; t < FadeSeconds; t += Time.deltaTime)
        {
            for (var i = 0; i < images.Count; i++) images[i].color = Color.Lerp(start[i], startClear[i], t / FadeSeconds);
            yield return null;
        }
        // Swapped between the fades without a yield: the next loop's first pass sets alpha to 0
        // before a frame is drawn, so the new sprite doesn't flash in the old colour.
        for (var i = 0; i < images.Count; i++)
            images[i].sprite = i <= n ? Resources.Load<Sprite>(BigDrawsPath + Num(d) + "/" + Num(i)) : null;
        for (var t = 0f; t < FadeSeconds; t += Time.deltaTime)
        {
            for (var i = 0; i < images.Count; i++) images[i].color = Color.Lerp(target[i].WithAlpha(0), target[i], t / FadeSeconds);
            yield return null;
        }
        // The loop stops before the blend reaches 1: with 0.1 s frames its last pass is at t =
        // 0.2, or 80%. This sets the exact colours that IsBlack and the alpha test depend on.
        for (var i = 0; i < images.Count; i++) images[i].color = target[i];
        _refreshing = false;
        _refreshCr = null;
    }

    public void OpenFullImage(int index)
    {
        if (_refreshing || index < 0 || index >= images.Count) return;
        var slot = images[index];
        // Rejects the "Coming soon" slot by its zero alpha and locked pictures by their black
        // colour.
        if (slot.color.a <= 0 || IsBlack(slot.color)) return;
        GameEvents.PlayUISFX.Raise("UI_Tap");
        if (_fullImage != null)
        {
            _fullImage.sprite = slot.sprite;
            _fullImage.color = slot.color;
        }
        if (_fullCaption != null) _fullCaption.text = _heroName?.text ?? "";
        if (_fullGallery != null) _fullGallery.SetActive(true);
        MenuController.menuController?.OnSetMenuController(false);
        // Makes the full view the back button's target, which CloseFullGallery checks again when
        // closing.
        GameEvents.BackButtonTarget.Raise(_fullGallery);
    }

    public void CloseFullGallery()
    {
        MenuController.menuController?.OnSetMenuController(true);
        var back = BackButtonManager.backButtonManager;
        back?.Back();
        // The back action may be cooling down: the view closes anyway.
        if (_fullGallery != null && _fullGallery.activeSelf)
        {
            // The manager is used only while it still targets this view; otherwise the view is
            // hidden directly, so that another panel isn't closed in its place.
            if (back != null && ReferenceEquals(back.targetPanel, _fullGallery)) back.NoCDBack();
            else _fullGallery.SetActive(false);
        }
    }

    /// <summary>
    /// Exact comparison works because CrRefresh assigns Color.black itself at the end; alpha is
    /// ignored here.
    /// </summary>
    private static bool IsBlack(Color c) => c.r == 0 && c.g == 0 && c.b == 0;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
