/*
 * Puts generated input through the saving and loading of character files, with an ordinary file in
 * the app's folder between the two. The first test fills the saved widgets with random values,
 * saves, clears, reopens and compares with values worked out from what each widget held before the
 * save. The second writes random bytes as a character file and expects either an open sheet or a
 * refusal that leaves the file as it was. Expected and actual values are matched by position, so
 * Saved and the loops over it must keep one order.
 */
using CsCheck;
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Tests.Files;

/// <summary>Random sheets survive a save and a load; random bytes never crash a load.</summary>
public class FilePropertyTests
{
    /// <summary>
    /// The pieces include what the file treats specially, the tilde and the line breaks. No pieces
    /// at all gives the empty string, and "\r" next to "\n" forms a pair by chance. The emoji is
    /// one piece, so its two chars are never parted.
    /// </summary>
    private static readonly Gen<string> Text =
        Gen.OneOfConst("a", "Z", "7", " ", "~", "|", "\n", "\r", "\r\n", "é", "ß", "🐉", "—", "“", "'", "+", "-")
            .Array[0, 12].Select(parts => string.Concat(parts));

    private sealed record Widgets(List<TextField> Escaped, List<TextField> AsIsFields, List<TextField> Ability, List<Label> Long, List<Label> EntryLabels, List<CheckBox> Boxes);

    /// <summary>Every saved widget, grouped by how the file treats its value (spell pages shown).</summary>
    private static Widgets Saved(GameManager gm) => new(
        [.. gm.EquipmentFields, .. gm.MiscFields],
        gm.SpellPageFields,
        gm.AbilityFields,
        [gm.EquipmentText, gm.TraitsText, gm.FeaturesText, gm.NotesText],
        [.. gm.AttackEntries.Concat(gm.SpellEntries).SelectMany(e => e.All<Label>())],
        [.. gm.AbilityChecks, .. gm.SkillChecks, .. gm.SpellMarks]);

    /// <summary>
    /// The pair goes first so that it counts as one break: "a\r\nb" gives "a b", where starting
    /// with "\r" would give two spaces.
    /// </summary>
    private static string Breaks(string s, string with) => s.Replace("\r\n", with, StringComparison.Ordinal).Replace("\r", with, StringComparison.Ordinal).Replace("\n", with, StringComparison.Ordinal);

    [Fact]
    public void AnySheet_SavesAndLoadsBack_ApartFromTheTildeRules()
    {
        using var app = CharacterFileTests.OpenCharacter(rawFile: "");
        var gm = app.Gm;
        int texts = 0, boxes = 0;
        // This pass only counts, because the generators below need fixed array lengths before the
        // first sample.
        gm.WholeSheetPass(() =>
        {
            var w = Saved(gm);
            texts = w.Escaped.Count + w.AsIsFields.Count + w.Ability.Count + w.Long.Count + w.EntryLabels.Count;
            boxes = w.Boxes.Count;
        });

        // One thread, because the samples share one app and one Aria.txt.
        Gen.Select(Text.Array[texts], Gen.Bool.Array[boxes]).Sample((values, ticks) =>
        {
            var expected = new List<string>();
            gm.WholeSheetPass(() =>
            {
                var w = Saved(gm);
                int i = 0;
                foreach (var f in w.Escaped)
                {
                    f.Text = values[i++];
                    // Worked out from the field after the assignment, so a change made by the
                    // widget itself is not blamed on the file. Held as given, "a\r\nb~c" comes
                    // back as "a\n\nb\nc": each half of the pair becomes a break of its own.
                    expected.Add(f.Text.Replace('\r', '\n').Replace('~', '\n'));
                }
                foreach (var f in w.AsIsFields)
                {
                    f.Text = values[i++];
                    expected.Add(Breaks(f.Text, " "));
                }
                foreach (var f in w.Ability)
                {
                    f.Text = values[i++];
                    // The other way round from the fields above: a break comes back as a tilde,
                    // and "\r\n" as two.
                    expected.Add(f.Text.Replace('\n', '~').Replace('\r', '~'));
                }
                foreach (var l in w.Long)
                {
                    l.Text = values[i++];
                    // Here "\r" is dropped, so "\r\n" is a single break and "a\rb~c" comes back as
                    // "ab\nc".
                    expected.Add(l.Text.Replace("\r", "", StringComparison.Ordinal).Replace('~', '\n'));
                }
                foreach (var l in w.EntryLabels)
                {
                    l.Text = values[i++];
                    expected.Add(Breaks(l.Text, " "));
                }
                for (int b = 0; b < w.Boxes.Count; b++)
                {
                    w.Boxes[b].SetIsOnWithoutNotify(ticks[b]);
                }
            });
            // Throwing puts the app's own message in the failure, where a later mismatch would
            // hide the reason.
            if (!gm.Guardar())
            {
                throw new InvalidOperationException(gm.MessageText);
            }
            // Cleared first, so that a value the load fails to set cannot pass by still being in
            // its widget.
            gm.LimpiarPersonaje();
            gm.AbrirPersonaje("Aria");
            gm.AbrirArchivo();
            gm.WholeSheetPass(() =>
            {
                var w = Saved(gm);
                var actual = w.Escaped.Concat(w.AsIsFields).Concat(w.Ability).Select(f => f.Text)
                    .Concat(w.Long.Select(l => l.Text)).Concat(w.EntryLabels.Select(l => l.Text)).ToList();
                Assert.Equal(expected, actual);
                Assert.Equal(ticks, w.Boxes.Select(c => c.IsOn));
            });
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void AnyBytes_OpenWithoutAnException_OrAreRefusedUntouchedWhenTheyAreNotUtf8()
    {
        using var app = new TestApp(["Aria"]);
        var file = Path.Combine(app.Dir, "Aria.txt");
        // Fixed first lines take samples past the layout check, which random bytes would seldom
        // match.
        var headers = Gen.OneOfConst(""u8.ToArray(), "1\n"u8.ToArray(), "2\n"u8.ToArray(), "2\r\n"u8.ToArray());
        // Half the samples are text, so that the readers see much more than the refusal.
        var bodies = Gen.OneOf(Gen.Byte.Array[0, 3000], Gen.String[0, 1000].Select(s => System.Text.Encoding.UTF8.GetBytes(s)));
        int opened = 0;
        Gen.Select(headers, bodies).Sample((header, body) =>
        {
            byte[] bytes = [.. header, .. body];
            File.WriteAllBytes(file, bytes);
            app.Gm.AbrirPersonaje("Aria");
            app.Gm.AbrirArchivo();
            bool utf8 = IsUtf8(bytes);
            Assert.Equal(utf8, app.Gm.CanvasPersonaje.ActiveSelf);
            if (utf8)
            {
                opened++;
                // Leaves the sheet, so that the next sample starts from the menu.
                app.Gm.ConfirmarAtras();
            }
            else
            {
                Assert.StartsWith("The file of Aria could not be read", app.Gm.MessageText, StringComparison.Ordinal);
                app.Gm.SalirError();
                // Closing the window saves an open sheet, so this shows that the refused file does
                // not count as one.
                app.Gm.CerrarVentana();
                Assert.Equal(bytes, File.ReadAllBytes(file));
            }
        }, iter: 200, threads: 1);
        // Without this the test could pass with nearly all of the 200 samples refused.
        Assert.True(opened > 50);
    }

    private static bool IsUtf8(byte[] bytes)
    {
        try
        {
            // The second argument makes invalid bytes throw instead of turning into replacement
            // characters. An empty array decodes to "" and counts as UTF-8.
            _ = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            return true;
        }
        catch (System.Text.DecoderFallbackException)
        {
            return false;
        }
    }

    [Fact]
    public void HundredKilobyteNotes_RoundTrip()
    {
        using var app = CharacterFileTests.OpenCharacter(rawFile: "");
        // 1,715 pieces of 10 chars and 10,285 of 9 make 109,715. The text has no tilde and no
        // "\r", which a save would change.
        var notes = string.Concat(Enumerable.Range(0, 12_000).Select(i => i % 7 == 0 ? "Dragon 🐉\n" : "tavern | "));
        Assert.True(notes.Length > 100_000);
        app.Gm.NotesText.Text = notes;
        app.Gm.Guardar();
        app.Gm.NotesText.Text = "";
        app.Gm.AbrirPersonaje("Aria");
        app.Gm.AbrirArchivo();
        Assert.Equal(notes, app.Gm.NotesText.Text);
    }
}
