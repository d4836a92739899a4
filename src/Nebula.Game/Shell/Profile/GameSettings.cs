using Nebula.Engine;
using Nebula.Game.Shell.Localization;

namespace Nebula.Game.Shell.Profile;

/// <summary>The desktop settings beside the volumes, kept in the settings store and applied at start.</summary>
public static class GameSettings
{
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string LanguageKey = LocalizationController.LanguageKey;

    /// <summary>Applies what the player chose; a window started with --fullscreen stays fullscreen.</summary>
    public static void Apply()
    {
        if (PlayerPrefs.HasKey(FullscreenKey) && PlayerPrefs.GetInt(FullscreenKey) == 1) Screen.fullScreen = true;
        if (PlayerPrefs.HasKey(VSyncKey)) Screen.vSync = PlayerPrefs.GetInt(VSyncKey) == 1;
    }

    public static bool Fullscreen
    {
        get => Screen.fullScreen;
        set
        {
            PlayerPrefs.SetInt(FullscreenKey, value ? 1 : 0);
            Screen.fullScreen = value;
        }
    }

    public static bool VSync
    {
        get => Screen.vSync;
        set
        {
            PlayerPrefs.SetInt(VSyncKey, value ? 1 : 0);
            Screen.vSync = value;
        }
    }

    /// <summary>The stored language (English unless the player chose another).</summary>
    public static LocalizationController.Language Language
    {
        get => PlayerPrefs.GetInt(LanguageKey, (int)LocalizationController.Language.english) == (int)LocalizationController.Language.spanish
            ? LocalizationController.Language.spanish
            : LocalizationController.Language.english;
        set => LocalizationController.ChangeLanguage(value);
    }
}
