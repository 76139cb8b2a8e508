using Herobook.Ui;

namespace Herobook.Creator;

/// <summary>The guided creator's step panels; their content arrives with the creator itself.</summary>
public static class CreatorLayout
{
    public static void Build(Widget root)
    {
        var creator = root.AddPanel("canvasCreadorPersonaje", 0, 0, 1080, 1920, Style.Screen, shown: false);
        creator.AddLabel("Guided creator", 60, 80, 960, 100, 64, Style.Title);
        creator.AddPanel("padreCrearRaza", 0, 200, 1080, 1500);
        creator.AddPanel("padreCrearClase", 0, 200, 1080, 1500, Style.Default, shown: false);
    }
}
