using Herobook.Launch;
using Microsoft.Extensions.Configuration;

namespace Herobook.Window;

/// <summary>Window settings: Ui:Width and Ui:Height (the window's size in screen points), Ui:Font, Ui:BoldFont and
/// Ui:TitleFont (TrueType files; empty looks through the usual system fonts; Ui:Font=builtin takes raylib's own);
/// Ui:Theme is light or dark.</summary>
internal sealed record UiSettings(int Width, int Height, string Font, string BoldFont, string TitleFont, string Theme = "light")
{
    /// <summary>The size the window opens at before the settings are read.</summary>
    public static readonly UiSettings Default = new(540, 960, "", "", "");

    public static UiSettings From(IConfiguration c) => new(
        AppConfiguration.Int(c, "Ui:Width", 540, 180, 8192),
        AppConfiguration.Int(c, "Ui:Height", 960, 320, 8192),
        c["Ui:Font"] ?? "",
        c["Ui:BoldFont"] ?? "",
        c["Ui:TitleFont"] ?? "",
        Ui.Palette.Named(c["Ui:Theme"]).Name);
}
