/*
 * Runs the app twice on one temporary data folder: the first script creates a character and
 * confirms leaving it, the second opens it from the list and expects the same values. A failed run
 * shows in the exit code, and its standard error becomes the test's message.
 */
namespace Herobook.Integration.Tests;

/// <summary>A character made in one process is there, with its values, in the next.</summary>
public class LibraryScriptTests
{
    [Fact]
    public void ACharacterCreatedAndLeft_OpensInANewProcessWithTheSameValues()
    {
        using var folder = new TempFolder();
        var create = folder.Write("create.txt",
            "click annadir\ntype nombreNuevo Aria\nclick crearPersonaje\n" +
            "type characterName Aria Vale\ntype strengthScore 16\nexpect strengthModifierLabel +3\n" +
            "click atras\nclick confirmarAtras\nquit\n");
        var first = Executable.Run(["--headless", "--script", create, "--Data:Folder=" + folder.Path]);
        Assert.True(first.Code == 0, first.Err);

        var open = folder.Write("open.txt",
            "expect Personajes0 Aria\nclick Personajes0\nclick abrirArchivo\n" +
            "expect characterName Aria Vale\nexpect strengthScore 16\nexpect strengthModifierLabel +3\nquit\n");
        var second = Executable.Run(["--headless", "--script", open, "--Data:Folder=" + folder.Path]);
        Assert.True(second.Code == 0, second.Err);
        // The list keeps the name given at creation, not the "Aria Vale" typed into the sheet
        // afterwards.
        Assert.Equal("Aria\n", File.ReadAllText(folder.File("Personajes.txt")));
    }
}
