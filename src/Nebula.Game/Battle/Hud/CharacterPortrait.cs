/*
 * Fills a portrait widget with one character's picture, level, element, star row and frame,
 * skipping UI pieces that are not assigned. Both RefreshData overloads go through Show, which
 * stores the character and redraws; LoadImage and RefreshGalleryData go through LoadTemporary,
 * which makes a throwaway character from a definition. The shared state is _currentCharacter: the
 * star and frame refreshes read it and do nothing while it is null. BattleSelectEnemy bypasses it
 * and only swaps sprites and material.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Battle.Hud;

/// <summary>
/// The hero portrait widget: picture, level, rarity frame and star row. Used by the battle, the stage selection,
/// the gallery, fusion and the crisis screens.
/// </summary>
public class CharacterPortrait : Behaviour
{
    internal Image? _portraitImage;
    internal Text? _levelText;
    internal Text? _starsText;
    internal Image[] _stars = Array.Empty<Image>();
    internal Image? _frameImage;
    internal GameObject? _shadow;
    /// <summary>Two: stars 1–5, stars 6–10.</summary>
    internal Sprite?[] _starsSprites = Array.Empty<Sprite?>();
    /// <summary>Five: Rare 1–5 stars, Rare 6–10, Epic 1–5, Epic 6–10, Vip.</summary>
    internal Sprite?[] _frameSprites = Array.Empty<Sprite?>();
    /// <summary>Indexed by rarity.</summary>
    internal Sprite?[] _bgSprites = Array.Empty<Sprite?>();
    internal Image? _element;
    internal Image? _bgImage;
    internal Color _deadColor = new(0.35f, 0.35f, 0.4f);
    internal FullCharacter? _currentCharacter;
    internal GameObject? underCDInstance;
    internal bool _shadowed;

    public bool Shadowed
    {
        get => _shadowed;
        set
        {
            // The flag is kept even with no shadow object assigned, so the getter still reports
            // it.
            _shadowed = value;
            if (_shadow != null) _shadow.SetActive(value);
        }
    }

    public const string PortraitsPath = "Portraits/";
    public const string EnemiesPath = "Sprites/Enemies/";
    public const string ElementIconsPath = "Sprites/ElementIcons/";

    /// <summary>The hero at a roster position.</summary>
    public void RefreshData(int characterIndex)
    {
        var list = CharacterSaveDataController.GetCharacterList();
        // Positions run from 0 to Count - 1; a bad one is logged and the widget keeps what it was
        // showing.
        if (characterIndex < 0 || characterIndex >= list.Count)
        {
            World.Current.Log.Error($"No hero at roster position {characterIndex}", "battle");
            return;
        }
        Show(new FullCharacter(list[characterIndex]));
    }

    /// <summary>
    /// Also picks the background by rarity; the roster-position overload goes straight to Show and
    /// leaves the background as it was.
    /// </summary>
    public void RefreshData(FullCharacter c)
    {
        Show(c);
        if (_bgImage != null) _bgImage.sprite = Pick(_bgSprites, (int)c.GetRarity());
    }

    private void Show(FullCharacter c)
    {
        // Keeps the object it is given, so a later SetStars acts on that same character. It must
        // be set before RefreshFrame and RefreshStars, which read it.
        _currentCharacter = c;
        SetPortrait(PortraitsPath + c.GetSOIndex().ToString(CultureInfo.InvariantCulture));
        if (_levelText != null) _levelText.text = c.GetLevel().ToString(CultureInfo.InvariantCulture);
        if (_element != null) _element.sprite = Resources.Load<Sprite>(ElementIconsPath + (int)c.GetElement());
        // Undoes the dark tint of Die or the gallery's black silhouette when the widget is reused.
        if (_portraitImage != null) _portraitImage.color = Color.white;
        RefreshFrame();
        RefreshStars();
    }

    public void LoadImage(int characterSOIndex) => LoadTemporary(characterSOIndex);

    /// <summary>Shows the definition in colour when the roster holds one, else as a black silhouette.</summary>
    public bool RefreshGalleryData(int characterIndex)
    {
        LoadTemporary(characterIndex);
        var owned = CharacterSaveDataController.GetCharacterList().Any(c => c.characterIndexSO == characterIndex);
        if (_portraitImage != null) _portraitImage.color = owned ? Color.white : Color.black;
        return owned;
    }

    /// <summary>
    /// Redraws only picture and frame; level, element and star row keep their earlier look. An
    /// index without a definition gets a blank one that carries just the index.
    /// </summary>
    private void LoadTemporary(int soIndex)
    {
        var so = Definitions.Character(soIndex) ?? new CharacterSO { charIndex = soIndex };
        // With 3 stars the frame falls in the 1–5 band, since (3 - 1) / 5 = 0.
        _currentCharacter = new FullCharacter(so, 1) { character = { stars = 3, characterIndexSO = soIndex } };
        SetPortrait(PortraitsPath + soIndex.ToString(CultureInfo.InvariantCulture));
        RefreshFrame();
    }

    /// <summary>
    /// Leaves _currentCharacter alone, so GetCharacter still answers with whatever was stored
    /// before.
    /// </summary>
    public void BattleSelectEnemy(int characterIndex, bool isCharacter, Sprite? element, bool super, Material? superMat)
    {
        var idx = characterIndex.ToString(CultureInfo.InvariantCulture);
        SetPortrait(isCharacter ? PortraitsPath + idx : EnemiesPath + idx);
        // Only a super enemy that is not a character gets superMat; null clears the material left
        // by an earlier enemy.
        if (_portraitImage != null) _portraitImage.material = !isCharacter && super ? superMat : null;
        if (_element != null) _element.sprite = element;
    }

    /// <summary>Index into <see cref="_frameSprites"/> for a rarity and star count.</summary>
    public static int FrameIndex(CharacterSO.Rarity rarity, int stars) => rarity switch
    {
        CharacterSO.Rarity.Vip => 4,
        CharacterSO.Rarity.Epic => 2 + (stars - 1) / 5,
        _ => (stars - 1) / 5,
    };

    /// <summary>Whether star image k (from 0) shows for a star count: 1–5 first tier, 6–10 second tier.</summary>
    public static bool StarShown(int k, int stars) => !(k > stars || (stars % 5 != 0 && k >= stars % 5));

    /// <summary>Sprite tier of the star row: 0 for 1–5 stars, 1 for 6–10.</summary>
    public static int StarTier(int stars) => (stars - 1) / 5;

    public void RefreshFrame()
    {
        if (_currentCharacter == null || _frameImage == null) return;
        // Epic with 7 stars gives 2 + (7 - 1) / 5 = 3; Vip gives 4 whatever the stars.
        _frameImage.sprite = Pick(_frameSprites, FrameIndex(_currentCharacter.GetRarity(), _currentCharacter.GetStars()));
    }

    private void RefreshStars()
    {
        if (_currentCharacter == null) return;
        var stars = _currentCharacter.GetStars();
        if (_starsText != null) _starsText.text = stars.ToString(CultureInfo.InvariantCulture);
        var sprite = Pick(_starsSprites, StarTier(stars));
        for (var k = 0; k < _stars.Length; k++)
        {
            if (_stars[k] == null) continue;
            _stars[k].sprite = sprite;
            // For 7 stars the remainder 7 % 5 is 2, so images 0 and 1 show; for 5 or 10 it is 0
            // and images 0 to 4 show.
            _stars[k].gameObject.SetActive(StarShown(k, stars));
        }
    }

    /// <summary>
    /// Sets the count first, since both refreshes read it back from the character.
    /// </summary>
    public void SetStars(int stars)
    {
        if (_currentCharacter == null) return;
        _currentCharacter.SetStars(stars);
        RefreshStars();
        RefreshFrame();
    }

    /// <summary>
    /// Drops the character but leaves the pictures; until another is stored, SetStars and
    /// RefreshFrame do nothing.
    /// </summary>
    public void RemoveChar() => _currentCharacter = null;

    public void HideLevel()
    {
        if (_levelText != null) _levelText.text = "";
    }

    public FullCharacter? GetCharacter() => _currentCharacter;

    public void Die()
    {
        if (_portraitImage != null) _portraitImage.color = _deadColor;
    }

    private void SetPortrait(string path)
    {
        if (_portraitImage != null) _portraitImage.sprite = Resources.Load<Sprite>(path);
    }

    /// <summary>
    /// Clamps when fewer sprites are assigned than the index needs: index 4 in a list of two gives
    /// the last one. An empty list gives null.
    /// </summary>
    private static Sprite? Pick(Sprite?[] sprites, int index) =>
        sprites.Length == 0 ? null : sprites[Math.Clamp(index, 0, sprites.Length - 1)];
}
