/*
 * Hands the arguments and console writers to Launcher.Run, returning its exit code.
 */
namespace Herobook;

public static class Program
{
    public static int Main(string[] args) => Launch.Launcher.Run(args, Console.Out, Console.Error);
}
