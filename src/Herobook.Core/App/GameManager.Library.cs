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
}
