using System.Globalization;

namespace Herobook.Launch;

/// <summary>The executable's own switches; everything else on the command line is configuration (--Data:Folder=/x).</summary>
internal sealed record LaunchOptions
{
    public const string TextLiteralsCommand = "text-literals";

    public string? Command { get; init; }
    public string? ScriptPath { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 1;
    public bool ShowHelp { get; init; }
    public IReadOnlyList<string> ConfigArgs { get; init; } = [];

    public const string Usage =
        "usage: herobook [--script FILE] [--headless] [--seed N] [--screenshot OUT.png [--frames N]] [--Section:Key=value ...]\n" +
        "       herobook text-literals [--Data:Folder=DIR]";

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var config = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            string key = a;
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                key = a[..eq];
                inline = a[(eq + 1)..];
            }
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{key} needs a value");
                }
                return args[++i];
            }
            switch (key)
            {
                case "--script":
                    o = o with { ScriptPath = Value() };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--seed":
                    o = o with { Seed = Number(key, Value(), int.MinValue) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Value() };
                    break;
                case "--frames":
                    o = o with { Frames = Number(key, Value(), 1) };
                    break;
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case TextLiteralsCommand when i == 0:
                    o = o with { Command = TextLiteralsCommand };
                    break;
                default:
                    config.Add(a);
                    break;
            }
        }
        if (o.Headless && o.ScriptPath is null)
        {
            throw new FormatException("--headless needs --script FILE");
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            throw new FormatException("--screenshot needs a window; leave out --headless");
        }
        return o with { ConfigArgs = config };
    }

    private static int Number(string key, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new FormatException($"{key} wants a whole number, not '{text}'");
        }
        return n;
    }
}
