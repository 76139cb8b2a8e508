using System.Text;
using Herobook.Platform;

namespace Herobook.App;

/// <summary>The authors' utility: turns Textos.txt into lines that paste into source as one concatenated literal.</summary>
public static class CrearEscritos
{
    public const string FileName = "Textos.txt";

    /// <summary>Rewrites the file in place; returns false when there is no file to work on.</summary>
    public static bool Start(IDataFolder folder)
    {
        if (!folder.Exists(FileName))
        {
            return false;
        }
        var lines = folder.ReadLines(FileName);
        var output = new List<string>();
        foreach (var line in lines)
        {
            if (line.Length == 0)
            {
                continue;
            }
            output.Add(new StringBuilder().Append("\"\\n").Append(line).Append("\" + ").ToString());
        }
        folder.WriteLines(FileName, output);
        return true;
    }
}
