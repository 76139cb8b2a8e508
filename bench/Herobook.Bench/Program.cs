using System.Diagnostics;
using System.Globalization;
using Herobook.App;
using Herobook.Chat;
using Herobook.Platform;
using Herobook.Sheet;
using Microsoft.Extensions.Logging.Abstractions;

// A plain harness: each mode prints its figures on stdout.
//   files [ROUNDS]          save and load of a full sheet, serialised and on disk
//   library [COUNT]         start-up with COUNT characters until the main menu is built
//   save-kill [KILLS]       kills a saving child at random moments and checks the file each time
//   save-loop DIR           (the child) saves two different full sheets in turn, forever
//   chat [LINES]            chat lines through the embedded broker and Mosquitto, beside bare MQTTnet
//   chat-flood PORT ROOM N  N lines into a room of a running app (subscribe key "herobook")
//   pdf [RUNS]              a full sheet printed to a PDF on disk, the Print button's path
var mode = args.Length > 0 ? args[0] : "files";
return mode switch
{
    "files" => Bench.Files(Arg(1, 2000)),
    "library" => Bench.Library(Arg(1, 10_000)),
    "save-kill" => Bench.SaveKill(Arg(1, 200)),
    "save-loop" => Bench.SaveLoop(args[1]),
    "chat" => ChatBench.Run(Arg(1, 1000)),
    "pdf" => PdfBench.Run(Arg(1, 21)),
    "chat-flood" => ChatBench.Flood(Arg(1, 1883), args.Length > 2 ? args[2] : "tavern", Arg(3, 10_000)),
    _ => Usage(),
};

int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;

static int Usage()
{
    Console.Error.WriteLine("usage: files [ROUNDS] | library [COUNT] | save-kill [KILLS] | chat [LINES] | pdf [RUNS]");
    return 2;
}

internal static class Bench
{
    /// <summary>One row of the figures table: what, the figure, its reference in the same run, their ratio, the
    /// target and whether it was met.</summary>
    public static void Row(string what, double value, string unit, double reference, string referenceName, string target, bool met) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {what} | {value:0.###} {unit} | {reference:0.###} {unit} ({referenceName}) | {value / reference:0.00}x | {target} | {Verdict(met)} |"));

    public static string Verdict(bool met) => met ? "met" : "missed";

    private static string TempDir(string tag)
    {
        var dir = Path.Combine(Path.GetTempPath(), "herobook-bench-" + tag + "-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static GameManager App(string dir, out DataFolder folder)
    {
        folder = new DataFolder(dir);
        var gm = new GameManager(AppLayout.Build(), folder, new SystemRandomSource(1), new Scheduler(TimeProvider.System),
            _ => new NullMessagingClient(), new MessagingSettings("", "", ""), NullLogger.Instance);
        gm.Start();
        return gm;
    }

    /// <summary>Every saved value filled with a distinct text, long texts of a few kilobytes.</summary>
    public static void Fill(GameManager gm, string mark)
    {
        int n = 0;
        string V() => mark + " value " + (n++).ToString(CultureInfo.InvariantCulture);
        gm.AbilityFields.ForEach(f => f.Text = V());
        gm.AbilityChecks.ForEach(c => c.SetIsOnWithoutNotify(n++ % 2 == 0));
        gm.SkillChecks.ForEach(c => c.SetIsOnWithoutNotify(n++ % 3 == 0));
        gm.AttackEntries.ForEach(e => GameManager.SetEntry(e, V(), "5", "2D6", "+3"));
        gm.WholeSheetPass(() =>
        {
            gm.SpellPageFields.ForEach(f => f.Text = V());
            gm.SpellEntries.ForEach(e => GameManager.SetEntry(e, V(), "7", "8D6", "+0"));
            gm.SpellMarks.ForEach(c => c.SetIsOnWithoutNotify(n++ % 2 == 1));
        });
        gm.EquipmentFields.ForEach(f => f.Text = V());
        gm.MiscFields.ForEach(f => f.Text = V());
        string longText = string.Join("\n", Enumerable.Range(0, 60).Select(_ => V()));
        gm.EquipmentText.Text = longText;
        gm.TraitsText.Text = longText;
        gm.FeaturesText.Text = longText;
        gm.NotesText.Text = longText;
    }

    public static int Files(int rounds)
    {
        var dir = TempDir("files");
        var gm = App(dir, out var folder);
        gm.ListaPersonajes.Add("Bench");
        gm.AbrirPersonaje("Bench");
        Fill(gm, "A");
        gm.Guardar();
        var lines = CharacterFile.Write(gm.Ui.Sheet);
        long bytes = new FileInfo(folder.PathOf("Bench.txt")).Length;

        // A player opens a sheet once: the first full load runs on first-pass code, so it is shown too.
        var cold = Stopwatch.StartNew();
        gm.AbrirArchivo();
        double firstLoad = cold.Elapsed.TotalMilliseconds;
        // Warm up until the runtime has recompiled the hot paths: it counts calls only after a quiet spell, then
        // optimises in the background, so a short burst of calls would leave the timing half on first-pass code.
        for (int spell = 0; spell < 4; spell++)
        {
            for (int i = 0; i < 300; i++)
            {
                CharacterFile.Write(gm.Ui.Sheet);
                gm.AbrirArchivo();
                File.ReadAllLines(folder.PathOf("Bench.txt"));
            }
            Thread.Sleep(250);
        }
        double serialise = Time(rounds, () => CharacterFile.Write(gm.Ui.Sheet));
        // Each save writes a changed sheet, as an edit before an autosave does.
        int edits = 0;
        double save = Time(rounds, () =>
        {
            gm.MiscFields[0].Text = edits++ % 2 == 0 ? "A edit" : "B edit";
            gm.Guardar();
        });
        double load = Time(rounds, () => gm.AbrirArchivo());
        // The references: the same durable sequence done by hand (the lines written to a temporary file, fsync,
        // rename over the old one, fsync of the folder), and the file read back.
        var plainPath = Path.Combine(dir, "plain.txt");
        var plainTemp = plainPath + ".new";
        double plainSave = Time(rounds, () =>
        {
            using (var fs = new FileStream(plainTemp, FileMode.Create, FileAccess.Write))
            using (var w = new StreamWriter(fs))
            {
                foreach (var line in lines)
                {
                    w.WriteLine(line);
                }
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(plainTemp, plainPath, overwrite: true);
            SafeFiles.FlushFolder(dir);
        });
        double plainLoad = Time(rounds, () => File.ReadAllLines(plainPath));
        Console.WriteLine($"sheet: {lines.Count} lines, {bytes} bytes");
        Console.WriteLine($"serialise (no disk): {serialise:F1} us");
        Console.WriteLine($"save (atomic write, fsync): {save:F1} us");
        Console.WriteLine($"load (read, fill, recompute): {load:F1} us; the first full load after start {firstLoad:F1} ms");
        Row("save a full sheet (atomic, fsync)", save / 1000, "ms", plainSave / 1000, "write, fsync, rename, folder fsync by hand", "1.5x", save <= 1.5 * plainSave);
        Row("load a full sheet (read, fill, recompute)", load / 1000, "ms", plainLoad / 1000, "File.ReadAllLines", "3x", load <= 3 * plainLoad);
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>Microseconds per call: the median of twenty batches, so one garbage collection or disk hiccup does
    /// not move the figure.</summary>
    private static double Time(int rounds, Action a)
    {
        int batch = Math.Max(1, rounds / 20);
        var times = new List<double>();
        for (int b = 0; b < 20; b++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < batch; i++)
            {
                a();
            }
            times.Add(sw.Elapsed.TotalMicroseconds / batch);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    public static int Library(int count)
    {
        var dir = TempDir("library");
        File.WriteAllLines(Path.Combine(dir, GameManager.ListFile), Enumerable.Range(0, count).Select(i => "Hero " + i.ToString(CultureInfo.InvariantCulture)));
        var runs = new List<double>();
        for (int r = 0; r < 7; r++)
        {
            var sw = Stopwatch.StartNew();
            var gm = App(dir, out _);
            sw.Stop();
            if (gm.PadrePersonaje.Children.Count != count)
            {
                Console.Error.WriteLine($"menu has {gm.PadrePersonaje.Children.Count} entries, not {count}");
                return 1;
            }
            runs.Add(sw.Elapsed.TotalMilliseconds);
        }
        runs.Sort();
        Console.WriteLine($"start-up with {count} characters, tree built and menu shown: median {runs[runs.Count / 2]:F1} ms, first run {runs.Max():F1} ms");
        if (count > 0)
        {
            // The reference: the same start-up with an empty list, measured now.
            File.WriteAllText(Path.Combine(dir, GameManager.ListFile), "");
            var empty = new List<double>();
            for (int r = 0; r < 7; r++)
            {
                var sw = Stopwatch.StartNew();
                App(dir, out _);
                empty.Add(sw.Elapsed.TotalMilliseconds);
            }
            empty.Sort();
            double extra = runs[runs.Count / 2] - empty[empty.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| start-up with {count} characters, over an empty library | +{extra:F1} ms | {empty[empty.Count / 2]:F1} ms (empty library) | +{extra:F1} ms | under +50 ms | {Verdict(extra < 50)} |"));
        }
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>The child: alternates two full sheets as fast as it can.</summary>
    public static int SaveLoop(string dir)
    {
        var gm = App(dir, out _);
        gm.ListaPersonajes.Add("Bench");
        gm.AbrirPersonaje("Bench");
        string[] marks = ["A", "B"];
        // For comparison only: a plain truncate-and-write save, to show that the check catches torn files.
        bool plain = Environment.GetEnvironmentVariable("HEROBOOK_BENCH_PLAIN_WRITE") == "1";
        var path = Path.Combine(dir, "Bench.txt");
        for (long i = 0; ; i++)
        {
            Fill(gm, marks[i % 2]);
            if (plain)
            {
                using var fs = new FileStream(path, FileMode.Create);
                using var w = new StreamWriter(fs);
                foreach (var line in CharacterFile.Write(gm.Ui.Sheet))
                {
                    w.Write(line);
                    w.Write('\n');
                }
            }
            else
            {
                gm.Guardar();
            }
            if (i == 0)
            {
                Console.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    public static int SaveKill(int kills)
    {
        var dir = TempDir("kill");
        // What a complete save of either sheet looks like.
        var reference = App(TempDir("kill-ref"), out _);
        var complete = new HashSet<string>(StringComparer.Ordinal);
        foreach (var mark in new[] { "A", "B" })
        {
            Fill(reference, mark);
            complete.Add(TextLines.Join(CharacterFile.Write(reference.Ui.Sheet)));
        }
        var self = Environment.ProcessPath!;
        var dll = typeof(Bench).Assembly.Location;
        int failures = 0, killed = 0;
        var rng = new Random(7);
        for (int k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!self.EndsWith("Herobook.Bench", StringComparison.Ordinal))
            {
                psi.ArgumentList.Add(dll);
            }
            psi.ArgumentList.Add("save-loop");
            psi.ArgumentList.Add(dir);
            using var child = Process.Start(psi)!;
            child.StandardOutput.ReadLine();
            Thread.Sleep(rng.Next(1, 40));
            child.Kill();
            child.WaitForExit();
            killed++;
            var text = File.ReadAllText(Path.Combine(dir, "Bench.txt"));
            if (!complete.Contains(text))
            {
                failures++;
            }
        }
        Console.WriteLine($"save-and-kill: {killed} kills, {failures} files not one complete save");
        Directory.Delete(dir, true);
        return failures == 0 ? 0 : 1;
    }
}
