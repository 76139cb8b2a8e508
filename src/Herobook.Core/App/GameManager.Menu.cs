using System.Globalization;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    public const string EntryTag = "Personajes";
    private readonly float padreStartHeight;

    private void BindMenu()
    {
        ui.MessageBox.Ok.Click += _ => SalirError();
        // A click beside the message box closes it, as OK does.
        CanvasError.Click += _ => SalirError();
        ui.Menu.Quit.Click += _ => Salir();
        // The template carries the entry handler, so every copy made from it has one.
        BotonPersonaje.Click += b => Herobook.App.AbrirPersonaje.AbrirPersoanje(b, this);
    }

    /// <summary>Rebuilds the main-menu entries from listaPersonajes, then hides the main menu.</summary>
    private HeroIndex? heroIndexCache;
    private HeroIndex heroIndex => heroIndexCache ??= new HeroIndex(folder);

    /// <summary>The hero list's cache of classes and levels, for the tests.</summary>
    public HeroIndex HeroIndex => heroIndex;

    public void CrearBotonesMenuPrincipal()
    {
        foreach (var old in Root.FindByTag(EntryTag).ToList())
        {
            old.Destroy();
        }
        for (int i = 0; i < ListaPersonajes.Count; i++)
        {
            var entry = Widget.Instantiate(BotonPersonaje, PadrePersonaje);
            entry.SetActive(true);
            entry.Scale = 1;
            entry.Tag = EntryTag;
            entry.Name = EntryTag + i.ToString(CultureInfo.InvariantCulture);
            entry.Rect = entry.Rect with { X = 0, Y = padreStartHeight + i * MenuScreen.EntryHeight };
            entry.FirstLabel!.Text = ListaPersonajes[i];
            var details = heroIndex.Details(ListaPersonajes[i]);
            var labels = entry.All<Label>();
            labels[1].Text = details;
            // With a line under it, the name moves up to make room.
            labels[0].Rect = details.Length > 0 ? new Rect(110, 4, 860, 66) : new Rect(110, 0, 860, MenuScreen.EntryHeight - 15);
        }
        heroIndex.Save(ListaPersonajes);
        float h = padreStartHeight + MenuScreen.EntryHeight * ListaPersonajes.Count;
        PadrePersonaje.Rect = PadrePersonaje.Rect with { H = h };
        if (PadrePersonaje.Parent is ScrollView sv)
        {
            sv.ContentHeight = h;
        }
        ui.Menu.Empty.SetActive(ListaPersonajes.Count == 0);
        CanvasPrincipal.SetActive(false);
    }

    /// <summary>Shows the message box with one text, replacing what it showed.</summary>
    public void MostrarMensaje(string str)
    {
        CanvasError.SetActive(true);
        ui.MessageBox.Text.Text = str;
        ui.MessageBox.RollLog.SetActive(false);
    }

    public void SalirError() => CanvasError.SetActive(false);

    /// <summary>Ends the application at once; nothing is saved.</summary>
    public void Salir() => QuitRequested?.Invoke();

    /// <summary>The text shown in the message box (its first label).</summary>
    public string MessageText => ui.MessageBox.Text.Text;
}

/// <summary>The handler that every main-menu entry carries: opens the actions for the touched character.</summary>
public static class AbrirPersonaje
{
    public static void AbrirPersoanje(Button entry, GameManager controller)
    {
        var label = entry.All<Label>().FirstOrDefault();
        controller.AbrirPersonaje(label?.Text ?? "");
    }
}
