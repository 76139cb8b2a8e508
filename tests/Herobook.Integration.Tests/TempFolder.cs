/*
 * Gives a test a private data folder and runs the program against it inside the test process. The
 * script runner stores its script in that same folder, then passes the launcher both the script's
 * path and the folder, and returns the exit code with the captured output. Disposing the folder
 * deletes it with everything in it.
 */
namespace Herobook.Integration.Tests;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herobook-it-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var p = File(name);
        System.IO.File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        // A file still held open or a refused delete must not fail a test that has otherwise
        // finished, so the folder is then left behind.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The executable's entry point run in this process, with its output captured.</summary>
public static class App
{
    public sealed record Result(int Code, string Out, string Err);

    public static Result Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launch.Launcher.Run(args, stdout, stderr);
        return new Result(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs script lines headless over the folder.</summary>
    public static Result Script(TempFolder folder, string script, params string[] more)
    {
        // Eight hex digits of a fresh GUID keep a second script over the same folder from
        // overwriting the first.
        var path = folder.Write("script-" + Guid.NewGuid().ToString("N")[..8] + ".txt", script);
        return Run([.. more, "--headless", "--script", path, "--Data:Folder=" + folder.Path]);
    }
}
