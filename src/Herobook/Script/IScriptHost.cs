namespace Herobook.Script;

/// <summary>What a script needs from where it runs: a window with real time, or the bare tree with a fake clock.</summary>
internal interface IScriptHost
{
    /// <summary>Lets queued work and due timers run after a command, and shows the result.</summary>
    void Pump();

    void Wait(TimeSpan span);

    /// <summary>Pumps the main-thread queue in real time until nothing has arrived for a while, at most max.</summary>
    void Settle(TimeSpan max);

    /// <summary>Saves the window as a PNG; returns a reason when it cannot.</summary>
    string? Screenshot(string path);

    /// <summary>Presses a navigation key as the keyboard would.</summary>
    void Key(Ui.NavKey key, bool shift);

    /// <summary>Puts the caret in a field as a click would.</summary>
    void Focus(Ui.TextField field);

    /// <summary>The app asked to end (its Quit button, or the window was closed).</summary>
    bool Ended { get; }
}

internal static class ExitCodes
{
    public const int Ok = 0;
    public const int ExpectFailed = 1;
    public const int Failure = 1;
    public const int ScriptError = 2;
    public const int FolderInUse = 3;
}
