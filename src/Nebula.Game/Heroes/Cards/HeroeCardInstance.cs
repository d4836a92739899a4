using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Heroes.Cards;

/// <summary>One card of the hero grid: the illustration on the star backdrop, name, level, stars and element badge.</summary>
public sealed class HeroeCardInstance : Behaviour
{
    public const string ElementIconsPath = "Sprites/ElementIcons/";
    public const string BigDrawsPath = "Sprites/BigDraws/";
    public const string BackgroundsPath = "Sprites/Backgrounds/";

    internal Text? heroeNameTx;
    internal Text? _heroeLevelText;
    internal Image[] stars = Array.Empty<Image>();
    internal Image? elementIcon;
    internal Image? elementBg;
    internal Color[] bgColors = Array.Empty<Color>();
    internal Color[] iconColors = Array.Empty<Color>();
    internal Color desaturatedColor = new(0.45f, 0.45f, 0.5f, 1f);
    internal Button? button;
    internal HeroesCardsController? heroesCardsController;
    internal FullCharacter? fullCharacter;
    internal Image? character;
    internal Image? bacground;
    internal Color[] _starColors = Array.Empty<Color>();
    internal Image? _starColorsHolder;
    internal Material? desaturated;
    internal Image[] cardImages = Array.Empty<Image>();
    /// <summary>Star pictures by fives: 0 for 1–5 stars, 1 for 6–10.</summary>
    internal Sprite?[] starSprites = Array.Empty<Sprite?>();
    /// <summary>The card's border, by rarity (Rare, Epic, Vip).</summary>
    internal Image? _frame;
    internal Sprite?[] _frameSprites = Array.Empty<Sprite?>();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        // Bound per copy, so every card opens its own hero.
        button?.onClick.AddListener(LoadCardInfo);
    }

    public void InitCard(HeroesCardsController controller, FullCharacter hero)
    {
        heroesCardsController = controller;
        fullCharacter = hero;
        var element = (int)hero.GetElement();
        if (elementIcon != null) elementIcon.sprite = Resources.Load<Sprite>(ElementIconsPath + Num(element));
        if (character != null) character.sprite = Resources.Load<Sprite>(BigDrawsPath + Num(hero.GetSOIndex()) + "/0");
        SetText(heroeNameTx, hero.characterSO.charName);
        SetText(_heroeLevelText, "Lvl." + Num(hero.GetLevel()));
        ShowStars(hero.GetStars());
        if (bacground != null) bacground.sprite = Resources.Load<Sprite>(BackgroundsPath + Num(Math.Clamp(hero.GetStars(), 1, 10)));
        if (elementBg != null) elementBg.color = Pick(bgColors, element, elementBg.color);
        if (elementIcon != null) elementIcon.color = Pick(iconColors, element, Color.white);
        if (_frame != null && _frameSprites.Length > 0) _frame.sprite = _frameSprites[Math.Clamp((int)hero.GetRarity(), 0, _frameSprites.Length - 1)];
        if (_starColorsHolder != null) _starColorsHolder.color = Pick(_starColors, StarTier(hero.GetStars()), _starColorsHolder.color);
    }

    /// <summary>Sprite tier of the star row: 0 for 1–5 stars, 1 for 6–10.</summary>
    public static int StarTier(int stars) => Math.Max(0, (stars - 1) / 5);

    /// <summary>Whether star image k shows: all five at a multiple of five, else the first stars mod 5.</summary>
    public static bool StarShown(int k, int stars) => stars % 5 == 0 ? k < 5 && stars > 0 : k < stars % 5;

    private void ShowStars(int count)
    {
        var sprite = starSprites.Length == 0 ? null : starSprites[Math.Clamp(StarTier(count), 0, starSprites.Length - 1)];
        for (var k = 0; k < stars.Length; k++)
        {
            if (stars[k] == null) continue;
            stars[k].sprite = sprite;
            stars[k].gameObject.SetActive(StarShown(k, count));
        }
    }

    /// <summary>A tap on the card opens the hero's panel.</summary>
    public void LoadCardInfo()
    {
        if (fullCharacter == null || heroesCardsController == null) return;
        GameEvents.PlayUISFX.Raise("UI_Character_Info");
        heroesCardsController.OpenHeroeInfoPanel(fullCharacter);
    }

    public int GetCardElementIndex() => fullCharacter == null ? -1 : (int)fullCharacter.GetElement();

    private static Color Pick(Color[] colors, int i, Color fallback) => i >= 0 && i < colors.Length ? colors[i] : fallback;

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
