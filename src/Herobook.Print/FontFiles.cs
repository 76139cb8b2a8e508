using System.Collections.Concurrent;
using PdfSharp.Fonts;

namespace Herobook.Print;

/// <summary>The TrueType files a PDF embeds: the window's three faces, given by path.</summary>
public sealed record PdfFonts(string Regular, string Bold, string Title);

/// <summary>What can be told of a font file without the PDF library, which is loaded only to print.</summary>
internal static class FontCheck
{
    /// <summary>Whether the file can be embedded, from its first bytes alone; throws the reason when it cannot.</summary>
    public static void Check(string path)
    {
        var full = Path.GetFullPath(path);
        var start = new byte[12];
        int read;
        try
        {
            using var file = File.OpenRead(full);
            read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(full, e);
        }
        CheckStart(full, start.AsSpan(0, read));
    }

    public static PrintFailedException Unreadable(string full, Exception e) =>
        new($"the font {full} could not be read: {e.Message}", e);

    /// <summary>Only a TrueType or OpenType file with TrueType outlines can be embedded.</summary>
    public static void CheckStart(string full, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !(bytes[0] == 0 && bytes[1] == 1 && bytes[2] == 0 && bytes[3] == 0) && !(bytes[0] == 't' && bytes[1] == 'r' && bytes[2] == 'u' && bytes[3] == 'e'))
        {
            throw new PrintFailedException($"the font {full} is not a TrueType file");
        }
    }
}

/// <summary>PDFsharp's one font resolver for the process: each TrueType file registered here becomes a family of its
/// own name, read once. PDFsharp keeps a single resolver for good, so it is installed once, under a lock.</summary>
internal sealed class FontFiles : IFontResolver
{
    private static readonly Lock Gate = new();
    private static readonly ConcurrentDictionary<string, byte[]> Faces = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> FamilyOfPath = new(StringComparer.Ordinal);
    private static bool installed;

    /// <summary>The family name that draws with this file.</summary>
    public static string Register(string path)
    {
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            Install();
            if (FamilyOfPath.TryGetValue(full, out var known))
            {
                return known;
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw FontCheck.Unreadable(full, e);
            }
            FontCheck.CheckStart(full, bytes);
            var family = "Herobook Face " + FamilyOfPath.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Faces[family] = bytes;
            FamilyOfPath[full] = family;
            return family;
        }
    }

    private static void Install()
    {
        if (installed)
        {
            return;
        }
        if (GlobalFontSettings.FontResolver is not FontFiles)
        {
            GlobalFontSettings.FontResolver = new FontFiles();
        }
        installed = true;
    }

    public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) =>
        Faces.ContainsKey(familyName) ? new FontResolverInfo(familyName) : null;

    public byte[]? GetFont(string faceName) => Faces.GetValueOrDefault(faceName);
}
