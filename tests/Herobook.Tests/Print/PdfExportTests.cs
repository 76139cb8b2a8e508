/*
 * Prints the shared full character and reads the PDF back, to check what stands on which page, how
 * long texts run on, which fonts are embedded and how failures are worded. Most tests open the app
 * through FullCharacter.Open, click the print button and examine the file through PdfText. Others
 * print by name through PrintCharacter, from a second app that works on the folder a first one
 * saved. Pages is indexed from 0 while PagesWith gives page numbers from 1, so the two differ by
 * one throughout.
 */
using System.Text;
using Herobook.Print;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Tests.Print;

public class PdfExportTests
{
    /// <summary>
    /// The default place of a print: the folder that FullCharacter.Open set, and the character's
    /// name with .pdf.
    /// </summary>
    private static string Printed(TestApp app) => Path.Combine(app.Dir, "printed", FullCharacter.Name + ".pdf");

    private static PdfText Print(TestApp app)
    {
        app.Click("imprimir");
        // The app's own message goes along as the assertion text, so a failed print shows its
        // reason in the test output.
        Assert.True(File.Exists(Printed(app)), app.Gm.MessageText);
        return PdfText.Of(Printed(app));
    }

    [Theory]
    [InlineData(Paper.A4, 595, 842)]
    [InlineData(Paper.Letter, 612, 792)]
    public void PageOne_HasTheHeader_EveryAbility_TheSavesAndSkills_AndTheCombatNumbers(Paper paper, double width, double height)
    {
        using var app = FullCharacter.Open(paper: paper);
        var page = Print(app).Pages[0];

        // The last argument is the number of decimals compared, so sizes are rounded to whole
        // points: A4's 595.28 by 841.89 passes as 595 by 842.
        Assert.Equal(width, page.Width, 0);
        Assert.Equal(height, page.Height, 0);
        Assert.Contains("Thalia", page.Lines);
        Assert.True(page.Has("Wizard (level 5) High Elf Sage"));
        Assert.True(page.Has("Neutral good Robin 6500 (next level at 14000)"));
        // Each ability's card: its modifier under its name, its score under the modifier.
        string[] scores = ["8", "16", "14", "18", "12", "10"], mods = ["-1", "+3", "+2", "+4", "+1", "+0"];
        // Both arrays follow the order of Abilities.Names, strength first. The modifier is half of
        // the score less 10, rounded down: 8 gives -1 and 16 gives +3.
        for (int k = 0; k < 6; k++)
        {
            var name = Abilities.Names[k].ToUpperInvariant();
            Assert.Equal(mods[k], page.Below(name, 30));
            // Index 1 is the second word under the name, because the modifier is the nearest at 0.
            Assert.Equal(scores[k], NthBelow(page, name, 1));
        }
        // Saves: Intelligence and Wisdom proficient at +3.
        Assert.True(page.Has("● +7 Intelligence"));
        Assert.True(page.Has("● +4 Wisdom"));
        // No proficiency here, so the save is the bare modifier of dexterity 16 and the mark is an
        // empty circle.
        Assert.True(page.Has("○ +3 Dexterity"));
        // Every skill as the sheet shows it, with its mark; Arcana has expertise: 4 + 2 x 3.
        foreach (var s in Skills.All)
        {
            bool on = app.Gm.SkillChecks[s.Position].IsOn, expert = app.Gm.Play.Expertise[s.Position];
            // Expertise is asked first, since Arcana has its proficiency box on as well and would
            // otherwise be expected with a single dot.
            string mark = expert ? "●●" : on ? "●" : "○";
            Assert.True(page.Has($"{mark} {app.Text(s.Key + "BonusLabel")} {s.Name}"), s.Name);
        }
        Assert.True(page.Has("●● +10 Arcana"));
        // Wisdom 12 gives +1 and proficiency adds 3; the passive score below is 10 + 4 = 14.
        Assert.True(page.Has("● +4 Perception"));
        // Passive Perception: 10 + the Perception bonus, in its badge beside the caption.
        Assert.Equal("14", page.LeftOf("PASSIVE"));
        Assert.Equal("+3", page.LeftOf("PROFICIENCY"));
        // Armor class, initiative and speed on one row, hit points under their captions.
        Assert.Equal("13", page.Below("ARMOR", 30));
        Assert.Equal("+3", page.Below("INITIATIVE", 30));
        Assert.Equal("30", page.Below("SPEED", 30));
        Assert.Equal("32", page.Below("MAXIMUM", 30));
        Assert.Equal("27", page.Below("CURRENT", 30));
        Assert.Equal("5", page.Below("TEMPORARY", 30));
        Assert.True(page.Has("Hit dice 5d8"));
        Assert.True(page.Has("Successes ●○○"));
        Assert.True(page.Has("Failures ●●○"));
    }

    /// <summary>The n-th word under the anchor in its column (0 is the nearest).</summary>
    private static string NthBelow(PageText page, string anchor, int n)
    {
        // PDF heights grow upwards, so words below the anchor have smaller values. Taken are those
        // whose top lies less than 60 points under the anchor's bottom and whose centre is within
        // its width, widened by 10 points on either side. Sorting by falling top puts the nearest
        // first. A missing anchor, or fewer than n + 1 words, throws and so fails the test.
        var a = page.Words.First(w => w.Text == anchor).BoundingBox;
        return page.Words.Where(w => w.BoundingBox.Top < a.Bottom && w.BoundingBox.Top > a.Bottom - 60
                && w.BoundingBox.Centroid.X > a.Left - 10 && w.BoundingBox.Centroid.X < a.Right + 10)
            .OrderByDescending(w => w.BoundingBox.Top).Select(w => w.Text).ElementAt(n);
    }
}

public class PdfSectionTests
{
    private static PdfText Print(TestApp app)
    {
        app.Click("imprimir");
        return PdfText.Of(Path.Combine(app.Dir, "printed", FullCharacter.Name + ".pdf"));
    }

    [Theory]
    [InlineData(Paper.A4)]
    [InlineData(Paper.Letter)]
    public void Attacks_AreOnPageOne_TextsOnTheStoryPage_AndSpellsOnTheSpellPages(Paper paper)
    {
        using var app = FullCharacter.Open(paper: paper);
        var pdf = Print(app);
        // Assert.Single hands back the one page number it found, so this line checks that the
        // heading is on a single page and keeps that page for the checks below.
        int spellPage = Assert.Single(pdf.PagesWith("Spellcasting"));

        foreach (var a in FullCharacter.Attacks)
        {
            // A name too long for its column goes on under itself; the to-hit and damage sit by its first words.
            var first = a.Title.Split(" - ")[0];
            // For the dagger, a line must hold "Dagger" and end with "+6 1D4+3". Only the part
            // before " - " is looked for, as the damage type may have wrapped.
            Assert.Contains(pdf.Pages[0].Lines, l => l.Contains(first, StringComparison.Ordinal) && l.EndsWith(PrintedSheet.Signed(a.ToHit) + " " + a.Damage, StringComparison.Ordinal));
        }
        foreach (var text in FullCharacter.Personality.Concat(["Ilsen", "The Keepers of the Tome", "Fey Ancestry.", "Sculpt Spells.", "Owes the harbourmaster 20 gp."]))
        {
            var pages = pdf.PagesWith(text);
            Assert.NotEmpty(pages);
            // Page 1 belongs to the combat numbers and the spells have their own page, so these
            // texts must lie strictly between the two.
            Assert.All(pages, p => Assert.InRange(p, 2, spellPage - 1));
        }
        Assert.True(pdf.Pages[1].Has("142 5 ft 6 in 120 lb Violet Pale Silver"));

        var spells = pdf.Pages[spellPage - 1];
        // The field was filled with "15 / +7"; in print the two values stand apart without the
        // slash.
        Assert.True(spells.Has("Wizard Intelligence 15 +7"));
        Assert.True(spells.Has("Level 1 Slots 4, used 1 ■□□□"));
        // Used slots are filled squares and free ones empty: two of two used leaves none empty,
        // while one of four leaves three.
        Assert.True(spells.Has("Level 3 Slots 2, used 2 ■■"));
        foreach (var s in FullCharacter.Spells)
        {
            Assert.Equal([spellPage], pdf.PagesWith(s.Title));
            // Cantrips are printed without a mark, the other spells with a full or an empty circle
            // for prepared or not.
            string mark = s.Level == 0 ? "" : s.Prepared ? "● " : "○ ";
            // A to-hit of "0" means that the spell has no attack roll, and the print then shows
            // the NoAttackRoll text in its place.
            string hit = s.ToHit == "0" ? PrintedSheet.NoAttackRoll : PrintedSheet.Signed(s.ToHit);
            Assert.True(spells.Has(mark + s.Title + " " + hit), s.Title);
        }
        // Each spell under its own level's heading.
        int Row(string text) => spells.Lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
        // Row gives the index of the first line holding the text, so a smaller number means a line
        // read earlier on the page.
        Assert.True(Row("Cantrips") < Row("Fire Bolt") && Row("Fire Bolt") < Row("Level 1 Slots"));
        Assert.True(Row("Level 1 Slots") < Row("Sleep") && Row("Sleep") < Row("Level 2 Slots"));
        Assert.True(Row("Level 3 Slots") < Row("Counterspell"));
    }

    [Theory]
    [InlineData(30, Paper.A4)]
    [InlineData(30, Paper.Letter)]
    [InlineData(160, Paper.A4)]
    public void TheInventory_IsPrintedWhole_LineByLine_EvenWhenItRunsOntoTheNextPage(int lines, Paper paper)
    {
        using var app = FullCharacter.Open(inventoryLines: lines, paper: paper);
        var pdf = Print(app);
        var items = FullCharacter.Inventory(lines);
        var found = items.Select(item => (item, pages: pdf.PagesWith(item))).ToList();
        // "Item 01" is not inside "Item 010": every line is on exactly one page, whole.
        Assert.All(found, f => Assert.Single(f.pages));
        // The check above counts pages, so an item printed twice on one page would pass it.
        // Counting the word "Item" over the whole document catches that.
        var all = pdf.Pages.SelectMany(p => p.Words).Count(w => w.Text == "Item");
        Assert.Equal(lines, all);
        // Only the 160-line row is meant to overflow page 1; with 30 lines the inventory has to
        // fit there.
        if (lines > 60)
        {
            Assert.Contains(found, f => f.pages[0] == 2);
            Assert.True(pdf.Pages[1].Has("EQUIPMENT (CONTINUED)"));
            // The story follows the rest of the inventory: on its last page, or the next.
            int last = found[^1].pages[0];
            Assert.InRange(pdf.PagesWith(FullCharacter.Personality[0])[0], last, last + 1);
        }
        Assert.Equal(1, found.First().pages[0]);
        // The page numbers, taken in item order, must already be sorted, so no item is on an
        // earlier page than the one before it.
        Assert.True(found.Select(f => f.pages[0]).SequenceEqual(found.Select(f => f.pages[0]).Order()), "the lines keep their order");
    }

    [Fact]
    public void ALongText_RunsOnToFurtherPages_AndNothingIsCut()
    {
        // Three digits for each number keep one line from being found inside another, and 220
        // lines are far more than one page holds.
        var features = string.Join("\n", Enumerable.Range(1, 220).Select(i => $"Feature {i:000}: a line long enough to be a real feature of the class."));
        using var app = FullCharacter.Open(features: features);
        var pdf = Print(app);
        for (int i = 1; i <= 220; i++)
        {
            Assert.Single(pdf.PagesWith($"Feature {i:000}: a line long enough to be a real feature of the class."));
        }
        // The ordinary sheet has its spells on page 3, so the long text has to push the document
        // well beyond that.
        Assert.True(pdf.Pages.Count >= 5);
        Assert.NotEmpty(pdf.PagesWith("FEATURES AND PROFICIENCIES (CONTINUED)"));
        // The spells follow the whole text, on a page of their own.
        Assert.True(pdf.PagesWith("Spellcasting")[0] > pdf.PagesWith("Feature 220")[0]);
    }

    [Fact]
    public void TheFonts_AreTheWindowFaces_Embedded_AndTheTextIsText()
    {
        using var app = FullCharacter.Open();
        app.Click("imprimir");
        var bytes = File.ReadAllBytes(Path.Combine(app.Dir, "printed", FullCharacter.Name + ".pdf"));
        var pdf = new PdfText(bytes);
        // The six capitals and the plus sign are the tag that PDF puts before the name of a font
        // embedded as a subset, with only part of its glyphs.
        Assert.All(pdf.Pages.SelectMany(p => p.FontNames), f => Assert.Matches(@"^[A-Z]{6}\+DejaVu (Sans|Sans,Bold|Serif,Bold)$", f));
        Assert.Equal(3, pdf.Pages.SelectMany(p => p.FontNames).Distinct().Count());
        // Every font carries its own TrueType program: three descriptors, three embedded files.
        var raw = Encoding.Latin1.GetString(bytes);
        // Latin-1 turns each byte into one character, so the binary PDF can be searched as text
        // without any byte being lost.
        Assert.Equal(3, Count(raw, "/FontFile2"));
        // PDF allows the name with or without a space after /Type, so both spellings are counted
        // and added up.
        Assert.Equal(3, Count(raw, "/Type /FontDescriptor") + Count(raw, "/Type/FontDescriptor"));
        // Without any image in the file, the sheet cannot have been printed as a picture of its
        // text.
        Assert.DoesNotContain("/Subtype /Image", raw, StringComparison.Ordinal);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        // Each search starts one character after the last hit, and IndexOf gives -1 when there are
        // no more.
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    [Fact]
    public void Pdftotext_ReadsTheSameSheet()
    {
        if (!File.Exists("/usr/bin/pdftotext"))
        {
            // CI installs poppler-utils, so the second reader always runs there.
            Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
            // Elsewhere a missing tool ends the test as passed; under CI the assertion above has
            // already failed it.
            return;
        }
        using var app = FullCharacter.Open();
        app.Click("imprimir");
        // -raw keeps the text in the order in which the PDF draws it, and the final "-" sends it
        // to standard output instead of a file.
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/pdftotext", ["-raw", Path.Combine(app.Dir, "printed", FullCharacter.Name + ".pdf"), "-"])
        {
            RedirectStandardOutput = true,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting: a child that fills the pipe would block, and WaitForExit
        // would then never return.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // pdftotext ends each page with a form feed, so index 0 is page 1 and index 2 the spell
        // page.
        var pages = text.Split('\f');
        Assert.Contains("Thalia", pages[0], StringComparison.Ordinal);
        Assert.Contains("●● +10 Arcana", pages[0], StringComparison.Ordinal);
        Assert.All(FullCharacter.Inventory(30), item => Assert.Contains(item, pages[0], StringComparison.Ordinal));
        Assert.Contains(FullCharacter.Personality[3], pages[1], StringComparison.Ordinal);
        Assert.All(FullCharacter.Spells, s => Assert.Contains(s.Title, pages[2], StringComparison.Ordinal));
    }
}

public class PrintButtonTests
{
    [Fact]
    public void Print_ShowsOnceSetUp_WritesWhatTheSheetShowsNow_AndSaysTheFullPath()
    {
        using var plain = new TestApp();
        // This app never had UsePrinting called, and without it the button stays hidden.
        Assert.False(plain.Get<Button>("imprimir").ActiveSelf);

        using var app = FullCharacter.Open();
        Assert.True(app.Get<Button>("imprimir").ActiveSelf);
        // Typed but never saved: the widgets are what is printed.
        app.Type("race", "Wood Elf");
        app.Click("imprimir");
        var path = Path.Combine(app.Dir, "printed", "Thalia.pdf");
        // The same panel carries good news and bad, so its being open does not by itself mean an
        // error.
        Assert.True(app.Gm.CanvasError.ActiveSelf);
        Assert.Equal("Thalia is printed in " + path, app.Gm.MessageText);
        Assert.True(PdfText.Of(path).Pages[0].Has("Wizard (level 5) Wood Elf Sage"));
        Assert.False(File.Exists(Path.Combine(app.Dir, "Thalia.txt")), "printing is no save");
    }

    [Fact]
    public void AFolderThatCannotBeWritten_IsAFailure_SaidAsOne()
    {
        using var app = FullCharacter.Open();
        // The print folder's place is taken by a file, so no folder can be made there, not even by root.
        File.WriteAllText(Path.Combine(app.Dir, "printed"), "not a folder");
        app.Click("imprimir");
        Assert.StartsWith("Thalia was not printed: ", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(app.Dir, "printed", "Thalia.pdf")));
    }

    /// <summary>
    /// Bob is missing from the list, while the other two names are written into it below, so their
    /// refusal can only come from the separator.
    /// </summary>
    [Theory]
    [InlineData("Bob", "there is no character named \"Bob\" in the list")]
    [InlineData("../Thalia", "\"../Thalia\" cannot name a file")]
    [InlineData("sub/Thalia", "\"sub/Thalia\" cannot name a file")]
    public void ANameNotListed_OrOneWithASeparator_IsRefused_AndNothingIsWritten(string name, string why)
    {
        using var saved = FullCharacter.Open();
        saved.Gm.Guardar();
        // A list edited by hand may hold anything; only plain listed names print.
        File.WriteAllLines(Path.Combine(saved.Dir, "Personajes.txt"), ["Thalia", "../Thalia", "sub/Thalia"]);
        var print = Path.Combine(saved.Dir, "printed");
        // A second app on the saved folder, without a start, so it prints from the files and not
        // from an open sheet.
        using var cli = new TestApp(start: false, dir: saved.Dir);
        cli.Gm.UsePrinting(new PrintSettings(FullCharacter.Writer, print, Paper.A4));

        var r = cli.Gm.PrintCharacter(name, null);
        Assert.False(r.Written);
        Assert.Equal($"{name} was not printed: {why}", r.Message);
        // The refusal comes before the print folder is made. The next line looks where "../Thalia"
        // would have led from that folder.
        Assert.False(System.IO.Directory.Exists(print));
        Assert.False(File.Exists(Path.Combine(saved.Dir, "Thalia.pdf")));
    }

    [Fact]
    public void PrintingAListedCharacter_ReadsItsFiles_AndWritesNothingIntoTheDataFolder()
    {
        using var saved = FullCharacter.Open();
        Assert.True(saved.Gm.Guardar());
        // Name, time of writing and length of each file, sorted so that the two lists can be
        // compared item by item. Only files directly in the folder are listed, so the PDF in
        // "printed" does not count.
        var before = System.IO.Directory.GetFiles(saved.Dir).Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).Order().ToList();
        var print = Path.Combine(saved.Dir, "printed");
        using var cli = new TestApp(start: false, dir: saved.Dir);
        cli.Gm.UsePrinting(new PrintSettings(FullCharacter.Writer, print, Paper.Letter));

        // With null as the target, the PDF goes to the folder from the print settings under the
        // character's name.
        var r = cli.Gm.PrintCharacter("Thalia", null);
        Assert.True(r.Written, r.Message);
        Assert.Equal(Path.Combine(print, "Thalia.pdf"), r.Path);
        var page = PdfText.Of(r.Path).Pages[0];
        Assert.Equal(792, page.Height, 0);
        // From the files alone: the side file's expertise and the recomputed bonuses.
        Assert.True(page.Has("●● +10 Arcana"));
        Assert.True(page.Has("Dagger - Piercing +6 1D4+3"));
        Assert.Equal(before, System.IO.Directory.GetFiles(saved.Dir).Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).Order().ToList());
    }

    [Fact]
    public void ANamedFile_OrAFolder_TakesThePdf()
    {
        using var saved = FullCharacter.Open();
        Assert.True(saved.Gm.Guardar());
        using var cli = new TestApp(start: false, dir: saved.Dir);
        cli.Gm.UsePrinting(new PrintSettings(FullCharacter.Writer, Path.Combine(saved.Dir, "printed"), Paper.A4));
        // The folder "out" is not made by the test, so printing to a named file has to create it.
        var named = Path.Combine(saved.Dir, "out", "sheet.pdf");
        Assert.Equal(named, cli.Gm.PrintCharacter("Thalia", named).Path);
        Assert.True(PdfText.Of(named).Pages[0].Has("Thalia"));
        var folder = System.IO.Directory.CreateDirectory(Path.Combine(saved.Dir, "elsewhere")).FullName;
        // A target that is an existing folder gets the usual file name inside it, unlike the path
        // above, which is taken as the file itself.
        Assert.Equal(Path.Combine(folder, "Thalia.pdf"), cli.Gm.PrintCharacter("Thalia", folder).Path);
    }
}

public class PdfFontTests
{
    [Theory]
    [InlineData("not a font at all, only text")]
    [InlineData("")]
    public void AFontThatIsNotTrueType_TurnsPrintingOffAtTheStart(string content)
    {
        using var app = new TestApp(start: false);
        var bad = Path.Combine(app.Dir, "face.ttf");
        File.WriteAllText(bad, content);
        var good = FullCharacter.Fonts();
        // Only one face is swapped, so the error can come from no other. A file with the wrong
        // content and a missing one are told apart by their messages, and both fail in the
        // constructor, before anything is printed.
        var e = Assert.Throws<PrintFailedException>(() => new SheetPdf(good with { Bold = bad }));
        Assert.Equal($"the font {bad} is not a TrueType file", e.Message);
        Assert.Contains("could not be read", Assert.Throws<PrintFailedException>(() => new SheetPdf(good with { Title = bad + ".gone" })).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFontsAreReadAtTheFirstPrint_AndOneGoneByThenFailsThatPrintInWords()
    {
        using var app = FullCharacter.Open();
        var good = FullCharacter.Fonts();
        // A copy under a new name, so that no earlier print in this process has read it already.
        var copy = Path.Combine(app.Dir, "late.ttf");
        File.Copy(good.Title, copy);
        // The copy still exists while the constructor looks at it, so the writer is made without
        // complaint. Deleting it afterwards moves the failure to the print itself.
        var writer = new SheetPdf(good with { Title = copy });
        File.Delete(copy);
        // Takes the place of the shared writer that Open had set, for this app only.
        app.Gm.UsePrinting(new PrintSettings(writer, Path.Combine(app.Dir, "printed"), Paper.A4));
        app.Click("imprimir");
        Assert.Contains($"the font {copy} could not be read", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(app.Dir, "printed", FullCharacter.Name + ".pdf")));
    }
}
