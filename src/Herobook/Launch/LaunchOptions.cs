/*
 * Turns the raw command line into an immutable record of switches plus a list of leftover
 * arguments. Launcher.Run calls Parse before anything else, prints the message and Usage when it
 * throws FormatException, and otherwise picks the window, headless or command path from the
 * record. Parse walks the arguments once, left to right, and checks combinations of switches only
 * after the walk, so their order rarely matters; a command word is the exception and must come
 * first. Arguments it does not recognise are not errors here: they travel in ConfigArgs to
 * AppConfiguration, which layers them over the settings files and environment variables.
 */
using System.Globalization;

namespace Herobook.Launch;

/// <summary>The executable's own switches; everything else on the command line is configuration (--Data:Folder=/x).</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// The two command words are matched in Parse and compared again in Launcher.Run, so both
    /// places must use these constants.
    /// </summary>
    public const string TextLiteralsCommand = "text-literals";
    public const string PdfCommand = "pdf";

    /// <summary>
    /// Null means no command word was given, and the app itself runs, in a window or headless.
    /// </summary>
    public string? Command { get; init; }
    /// <summary>The pdf command's character name and, when given, the file to write.</summary>
    public string? PdfName { get; init; }
    public string? PdfOut { get; init; }
    public string? ScriptPath { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given, which differs from a seed of 0. Launcher uses it only when a script
    /// runs, and otherwise prints a notice that the dice stay unseeded.
    /// </summary>
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 1;
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>
    /// Kept exactly as typed and in order, because a "--Key value" pair spans two neighbouring
    /// entries.
    /// </summary>
    public IReadOnlyList<string> ConfigArgs { get; init; } = [];

    /// <summary>
    /// Written by hand, not derived from the switch in Parse or from the settings' defaults, so a
    /// new switch or a changed default must be entered here too. It goes to standard output for
    /// --help and to standard error after a parse error.
    /// </summary>
    public const string Usage =
        "usage: herobook [--script FILE] [--headless] [--seed N] [--screenshot OUT.png [--frames N]] [--Section:Key=value ...]\n" +
        "       herobook text-literals [--Data:Folder=DIR]\n" +
        "       herobook pdf NAME [OUT.pdf] [--Data:Folder=DIR] [--Pdf:Paper=A4|Letter]\n" +
        "       herobook --version | --help\n" +
        "\n" +
        "  --script FILE         run a script of clicks, typing and checks (docs/window.md lists the commands)\n" +
        "  --headless            run the script on the widget tree alone, with a clock that only 'wait' moves\n" +
        "  --seed N              repeatable dice for a script\n" +
        "  --screenshot OUT.png  draw, save the window as a PNG and quit; --frames N draws N frames first\n" +
        "  text-literals         the authors' utility: rewrites Textos.txt in the data folder as string literals\n" +
        "  pdf NAME [OUT.pdf]    writes the listed character NAME as a PDF (default: Pdf:Folder/NAME.pdf) and\n" +
        "                        prints the file's full path\n" +
        "\n" +
        "Settings (appsettings.json beside the executable, settings.json in the data folder, HEROBOOK_ variables\n" +
        "such as HEROBOOK_Ui__Width=720, or --Section:Key=value on this command line):\n" +
        "  Data:Folder              where characters are kept (default: the per-user data folder + Herobook)\n" +
        "  Ui:Width, Ui:Height      the window's size in points (540 x 960)\n" +
        "  Ui:Font, Ui:BoldFont, Ui:TitleFont   TrueType files for the text, or Ui:Font=builtin\n" +
        "  Messaging:Broker         embedded (default), or mqtt://host:port / mqtts://host:port\n" +
        "  Messaging:Host           lan: the embedded broker listens on the network, asking for the publish key\n" +
        "  Messaging:EmbeddedPort   the embedded broker's port (1883)\n" +
        "  Messaging:SubscribeKey   names the set of rooms that players share (herobook)\n" +
        "  Messaging:PublishKey     the broker password (never logged; give it in settings.json or\n" +
        "                           HEROBOOK_Messaging__PublishKey, since ps shows this command line to everyone)\n" +
        "  Messaging:UserName       the user name given with the publish key (herobook)\n" +
        "  Messaging:CaFile         a PEM file of the authority that signed an mqtts:// broker's certificate,\n" +
        "                           when it is not one this machine trusts already\n" +
        "  Messaging:ClientId       the start of this installation's MQTT client id\n" +
        "  Messaging:InstallationId this installation's id, sent beside every message (made and kept at the\n" +
        "                           first start when empty)\n" +
        "  Pdf:Folder               where Print and the pdf command put NAME.pdf (default: the documents folder)\n" +
        "  Pdf:Paper                A4 (default) or Letter\n" +
        "  Logging:LogLevel:Default what reaches herobook.log in the data folder (Information)";

    /// <summary>The version the build was stamped with.</summary>
    public static string Version =>
        (typeof(LaunchOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var config = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            // Only the first equals sign splits, so "--script=a=b" gives the key "--script" and
            // the value "a=b". An argument without leading dashes stays whole, even with an equals
            // sign in it.
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            string key = a;
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                key = a[..eq];
                inline = a[(eq + 1)..];
            }
            // Called only by the cases that take a value, since it may advance the loop's own
            // index to consume the next argument. That argument is taken whatever it looks like,
            // which is how "--seed -5" works.
            string Value()
            {
                // An empty inline value, as in "--script=", still counts as given and does not
                // reach for the next argument.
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
                    // int.MinValue as the lower bound lets through every int, negative seeds
                    // included.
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
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                // The index guard lets the same word serve as an ordinary argument later: in "pdf
                // pdf" the second word falls through to the case below and becomes the character's
                // name.
                case TextLiteralsCommand when i == 0:
                    o = o with { Command = TextLiteralsCommand };
                    break;
                case PdfCommand when i == 0:
                    o = o with { Command = PdfCommand };
                    break;
                // The pdf command's NAME and OUT: words that are not a setting, nor the value of a "--Key value" pair.
                case var word when o.Command == PdfCommand && !word.StartsWith("--", StringComparison.Ordinal) && !FollowsKey(args, i):
                    // In "pdf Bob --Pdf:Paper Letter out.pdf", Bob is the name and out.pdf the
                    // file; Letter follows a key without an equals sign, so it goes to the
                    // configuration with that key.
                    if (o.PdfName is null)
                    {
                        o = o with { PdfName = word };
                    }
                    else if (o.PdfOut is null)
                    {
                        o = o with { PdfOut = word };
                    }
                    else
                    {
                        throw new FormatException($"pdf takes a name and a file, not also '{word}'");
                    }
                    break;
                default:
                    // Adds the whole argument, not the split key, so the configuration parser
                    // still sees "--Section:Key=value".
                    config.Add(a);
                    break;
            }
        }
        // Launcher passes PdfName on as non-null, relying on this check. It also refuses an empty
        // name, as in pdf "".
        if (o.Command == PdfCommand && string.IsNullOrEmpty(o.PdfName))
        {
            throw new FormatException("pdf needs the name of a character");
        }
        // The headless path has nothing to run but a script, and Launcher hands it over there as
        // non-null.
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

    /// <summary>Whether args[i] is the value of the setting before it ("--Data:Folder DIR").</summary>
    private static bool FollowsKey(IReadOnlyList<string> args, int i) =>
        i > 1 && args[i - 1].StartsWith("--", StringComparison.Ordinal) && !args[i - 1].Contains('=', StringComparison.Ordinal);

    /// <summary>
    /// Allows a sign but no spaces, separators or decimals, whatever the machine's culture. Text
    /// that overflows an int, or a number below min, ends in the same exception: "--frames 0" is
    /// refused because its min is 1.
    /// </summary>
    private static int Number(string key, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new FormatException($"{key} wants a whole number, not '{text}'");
        }
        return n;
    }
}
