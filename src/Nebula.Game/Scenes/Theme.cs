/*
 * Holds the colours and sprite paths that the screen builders share. Ui falls back on some of
 * them, such as Text for lettering and Panel for windows, so a change here reaches elements that
 * never name a theme value.
 */
using Nebula.Engine;

namespace Nebula.Game.Scenes;

/// <summary>Look of the interface, in one place so every screen matches.</summary>
public static class Theme
{
    public static readonly Color Navy = Color.FromHtml("#0B1030");
    public static readonly Color Violet = Color.FromHtml("#2A1450");
    public static readonly Color Cyan = Color.FromHtml("#2FE0FF");
    public static readonly Color Gold = Color.FromHtml("#FFD84A");
    public static readonly Color Danger = Color.FromHtml("#FF3B5C");
    public static readonly Color Text = Color.FromHtml("#EAF6FF");
    public static readonly Color TextDim = Color.FromHtml("#9FB3D9");
    /// <summary>
    /// Besides outlining text, this is the dark lettering on premium buttons.
    /// </summary>
    public static readonly Color Outline = Color.FromHtml("#1A1030");
    public static readonly Color Glass = new(0.043f, 0.063f, 0.188f, 0.85f);

    /// <summary>
    /// Must stay const: Ui.Panel uses it as a default parameter value.
    /// </summary>
    public const string Panel = "Sprites/UI/Panel";
    public const string PanelLight = "Sprites/UI/PanelLight";
    public const string PanelDark = "Sprites/UI/PanelDark";
    public const string PrimaryButton = "Sprites/UI/Buttons/Primary";
    public const string PremiumButton = "Sprites/UI/Buttons/Premium";
    public const string DangerButton = "Sprites/UI/Buttons/Danger";
}
