namespace Herobook.App;

public sealed partial class GameManager
{
    /// <summary>Selects a character from the main menu and shows its actions.</summary>
    public void AbrirPersonaje(string cad)
    {
        Directory = folder.PathOf(cad + ".txt");
        CanvasAbrir.All<Ui.Label>()[0].Text = cad;
        NombreArchivo = cad;
        Borrar = 0;
        CanvasAbrir.SetActive(true);
        CanvasPrincipal.SetActive(false);
    }

    /// <summary>The window is closing: an open sheet is saved first so no edit is lost.</summary>
    public void CerrarVentana()
    {
        if (CanvasPersonaje.ActiveSelf)
        {
            GuardarSeguro();
        }
    }

    /// <summary>Saves the open sheet; until the file writer exists this saves nothing.</summary>
    partial void GuardarSeguro();
}
