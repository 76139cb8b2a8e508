using Herobook.Platform;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>The light or dark look, switched on the main menu and kept in the data folder's settings.</summary>
public sealed partial class GameManager
{
    public Palette Palette { get; private set; } = Palette.Light;

    /// <summary>Raised when the player switches the look; the host recolours the window.</summary>
    public event Action<Palette>? ThemeChanged;

    private void BindTheme()
    {
        ui.Menu.Theme.Click += _ => CambiarTema();
        ShowTheme();
    }

    /// <summary>The look the settings name, at start-up: nothing is written.</summary>
    public void UseTheme(string? name)
    {
        Palette = Palette.Named(name);
        ShowTheme();
    }

    public void CambiarTema()
    {
        Palette = Palette == Palette.Dark ? Palette.Light : Palette.Dark;
        ShowTheme();
        ThemeChanged?.Invoke(Palette);
        if (SettingsFile.Put(folder, "Ui", "Theme", Palette.Name) is { } problem)
        {
            log.LogWarning("The theme was not kept: {Problem}", problem);
            Notice(NoticeKind.Theme, "The look is not kept for next time: " + ShortReason(problem));
        }
        else
        {
            ClearNotice(NoticeKind.Theme);
        }
    }

    /// <summary>The switch names the look it leads to.</summary>
    private void ShowTheme()
    {
        var b = ui.Menu.Theme;
        b.FirstLabel!.Text = Palette == Palette.Dark ? "Light" : "Dark";
        b.ImageName = Palette == Palette.Dark ? "sun" : "moon";
    }
}
