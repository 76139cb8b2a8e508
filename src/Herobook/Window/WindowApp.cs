using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Herobook.Input;
using Herobook.Launch;
using Herobook.Rendering;
using Herobook.Script;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Herobook.Window;

/// <summary>The native window and its frame loop: drain the main-thread queue, run due timers, take input,
/// and draw only when something changed. Between changes it sleeps until the next input poll, due timer or
/// caret blink, so an idle window costs next to nothing.</summary>
internal sealed class WindowApp : IScriptHost, IDisposable
{
    /// <summary>Input is polled this often while the player is active, and less often after a quiet spell.</summary>
    public static readonly TimeSpan ActivePoll = TimeSpan.FromMilliseconds(8);
    public static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(16);
    public static readonly TimeSpan DeepIdlePoll = TimeSpan.FromMilliseconds(25);
    public static readonly TimeSpan DeepIdleAfter = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan ActiveFor = TimeSpan.FromSeconds(1.5);
    public static readonly TimeSpan Blink = TimeSpan.FromMilliseconds(530);

    private UiState state = new();
    private string note = "";
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private AppSession session = null!;
    private ILogger log = null!;
    private InputRouter input = null!;
    private Renderer renderer = null!;
    private FontSet fonts = null!;

    private bool polledByDraw;
    private bool dirty = true;
    private bool focused;
    private bool minimized;
    private bool closedByWindow;
    private TimeSpan lastActivity;
    private TimeSpan blinkFrom;
    private string? pendingShot;
    private string? shotProblem;
    private int frames;
    private bool scripted;
    private volatile bool closeSignal;
    private EventWaker? waker;
    private Action? afterFirstFrame;
    /// <summary>The loop sleeps in the window's event wait rather than polling (see EventWaker).</summary>
    private bool eventDriven;
    private readonly List<PosixSignalRegistration> signals = [];

    /// <summary>Opens the window. The rest of start-up runs on other threads meanwhile; Attach joins it.</summary>
    public WindowApp(UiSettings ui)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }
        StartupTrace.Mark("display checked");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // Mesa's software renderer starts a thread per core and wakes them all for every frame, which for a
        // phone-sized window costs more in waking than it saves in drawing; two are plenty. GPU drivers ignore it.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
        {
            _ = NativeEnv.setenv("LP_NUM_THREADS", "2", 0);
        }
        NativeEnv.KeepFrameMemory();
        var pipes = EventWaker.Pipes();
        Raylib.InitWindow(ui.Width, ui.Height, "Herobook");
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened (no usable display or OpenGL driver)");
        }
        waker = EventWaker.Find(pipes);
        StartupTrace.Mark("window open");
        WarmShaders();
        StartupTrace.Mark("shaders prepared");
        IconSet = WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        // Logging out or Ctrl+C in a terminal closes the window the normal way, so an open sheet is saved.
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                closeSignal = true;
                waker?.Now();
            }));
        }
    }

    /// <summary>Draws, out of sight and never shown, one of each kind of thing a frame draws (flat shapes blended,
    /// an opaque fill, glyphs from an atlas like the fonts' own, with and without a clip), so that a software
    /// renderer compiles its shaders for them now, while the other threads may still be starting the app (a long
    /// library, a slow disk), rather than in the first frame.</summary>
    private static unsafe void WarmShaders()
    {
        // The glyph atlases are one channel where the coverage shader compiles, else raylib's grey and alpha.
        var coverage = CoverageShader.Get();
        byte* pixels = stackalloc byte[] { 255, 255 };
        var image = new Raylib_cs.Image { Data = pixels, Width = 1, Height = 1, Mipmaps = 1, Format = coverage is null ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedGrayscale };
        var glyphs = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(glyphs, TextureFilter.Bilinear);
        Raylib.BeginDrawing();
        for (int clip = 0; clip < 2; clip++)
        {
            if (clip == 1)
            {
                Raylib.BeginScissorMode(0, 0, 2, 2);
            }
            if (FlatShader.Get() is { } flat)
            {
                Raylib.BeginShaderMode(flat);
            }
            Raylib.DrawRectangleRounded(new Rectangle(0, 0, 2, 2), 0.5f, 4, new Color(1, 2, 3, 200));
            Renderer.Opaque(() => Raylib.DrawRectangleGradientEx(new Rectangle(0, 0, 2, 2), Color.White, Color.Black, Color.White, Color.Black));
            Raylib.EndShaderMode();
            if (coverage is { } c)
            {
                Raylib.BeginShaderMode(c);
            }
            Raylib.DrawTexturePro(glyphs, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 2, 2), System.Numerics.Vector2.Zero, 0, new Color(1, 2, 3, 255));
            Raylib.EndShaderMode();
            Raylib.DrawRectangle(0, 0, 2, 2, new Color(1, 2, 3, 100));
            Rlgl.DrawRenderBatchActive();
            if (clip == 1)
            {
                Raylib.EndScissorMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(glyphs);
    }

    /// <summary>Whether the window carries Herobook's icon (false when the PNG beside the app is missing).</summary>
    public bool IconSet { get; }

    /// <summary>The canvas scale a window of this size will have, for rasterising fonts before it opens.</summary>
    public static float ExpectedScale(UiSettings ui) => View.For(ui.Width, ui.Height, 1).Scale;

    /// <summary>Everything the window draws and reads input with; none of it needs the window, so it is made
    /// on another thread while the window opens.</summary>
    public sealed record Parts(UiState State, InputRouter Input, Renderer Renderer, FontSet Fonts);

    public static Parts Prepare(App.AppRoot root, Ui.Navigator navigator, FontSet fonts)
    {
        var state = new UiState();
        var parts = new Parts(state, new InputRouter(root, state, navigator), new Renderer(fonts, state, new TabHints(root.Sheet)), fonts);
        // The first frame walks the tree too; doing it once here has that code compiled by then.
        _ = Scene.Walk(root);
        return parts;
    }

    /// <summary>Compiles the drawing code ahead, on a spare thread while the window opens, so the first
    /// frame does not wait for the JIT. Best effort: whatever cannot be prepared compiles when first called.</summary>
    public static void CompileDrawingCode()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // raylib's bindings too: their first call would otherwise build its marshalling stub in the frame.
        var drawing = new HashSet<string>(StringComparer.Ordinal)
        {
            "DrawTextEx", "DrawTextCodepoint", "DrawRectangleLinesEx", "DrawRectangleRounded", "DrawRectangleRoundedLinesEx", "DrawRectangleRec", "DrawRectangleGradientV",
            "BeginScissorMode", "EndScissorMode", "DrawTriangle", "DrawLineEx", "DrawCircleV", "DrawRing", "DrawRectanglePro",
            "DrawCircleSector", "DrawPolyLinesEx", "DrawCircleLinesV", "LoadTextureFromImage", "UnloadImage", "SetTextureFilter",
            "ClearBackground", "BeginDrawing", "EndDrawing", "GetScreenWidth", "GetScreenHeight", "GetWindowScaleDPI",
        };
        foreach (var type in new[] { typeof(Renderer), typeof(Icons), typeof(TextLayout), typeof(Theme), typeof(SizedFont), typeof(View), typeof(Raylib) })
        {
            foreach (var m in type.GetMethods(all))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (type == typeof(Raylib) && !drawing.Contains(m.Name)))
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException)
                {
                }
            }
        }
    }

    /// <summary>Joins the prepared app to the open window. startupNote is logged after the first frame, so
    /// the log's first, slowest write does not hold it up; afterFirstFrame runs then too, on this thread.</summary>
    public void Attach(AppSession app, UiSettings ui, Parts parts, string startupNote, Action? afterFirstFrame = null)
    {
        this.afterFirstFrame = afterFirstFrame;
        if (ui.Width != Raylib.GetScreenWidth() || ui.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(ui.Width, ui.Height);
        }
        session = app;
        log = app.Log;
        state = parts.State;
        input = parts.Input;
        renderer = parts.Renderer;
        fonts = parts.Fonts;
        note = startupNote;
        Rendering.Theme.Use(app.Gm.Palette);
        app.Gm.ThemeChanged += p =>
        {
            Rendering.Theme.Use(p);
            dirty = true;
        };
        app.Gm.CopyRequested += text => Raylib.SetClipboardText(text);
        StartupTrace.Mark("attached");
    }

    private void LogStartup()
    {
        log.LogInformation("{Note}", note);
        foreach (var n in fonts.Notes)
        {
            log.LogWarning("{Note}", n);
        }
        var view = CurrentView();
        log.LogInformation("Window {W}x{H}, scale {Scale:0.###}, dpi {Dpi}, {Fonts} font sizes, regular font {Font}",
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), view.Scale, view.Dpi, fonts.LoadedCount, fonts.PathOf(Face.Regular) ?? "built-in");
    }

    public bool Ended => session.Ended;

    public int Run(List<ScriptLine>? script, LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        DrawFrame();
        StartupTrace.Mark("first frame");
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        LogStartup();
        log.LogInformation("First frame drawn {Ms:0} ms after the process started", sinceStart.TotalMilliseconds);
        afterFirstFrame?.Invoke();
        NativeEnv.Trim();

        int code = ExitCodes.Ok;
        if (script is not null)
        {
            scripted = true;
            var runner = new ScriptRunner(session.Gm, this, stdout, stderr, options.ScriptPath!);
            code = runner.Run(script);
            if (code == ExitCodes.Ok && options.ScreenshotPath is not null)
            {
                code = ScreenshotAfterFrames(options, stderr);
            }
            if ((runner.QuitByScript || closedByWindow || !session.Ended) && !session.Gm.CerrarVentana())
            {
                stderr.WriteLine("herobook: " + session.Gm.MessageText.Replace('\n', ' '));
                code = code == ExitCodes.Ok ? ExitCodes.Failure : code;
            }
            return code;
        }
        if (options.ScreenshotPath is not null)
        {
            return ScreenshotAfterFrames(options, stderr);
        }

        if (waker is not null && Environment.GetEnvironmentVariable("HEROBOOK_POLL") != "1")
        {
            eventDriven = true;
            session.Queue.Posted += waker.Now;
            Raylib.EnableEventWaiting();
        }
        log.LogInformation("Frame loop: {Mode}", eventDriven ? "waits for window events" : "polls for input");
        while (!session.Ended)
        {
            Step(TimeSpan.FromSeconds(1), force: false);
        }
        if (closedByWindow && !session.Gm.CerrarVentana())
        {
            stderr.WriteLine("herobook: " + session.Gm.MessageText.Replace('\n', ' '));
        }
        return code;
    }

    private int ScreenshotAfterFrames(LaunchOptions options, TextWriter stderr)
    {
        for (int i = 1; i < options.Frames && !session.Ended; i++)
        {
            Step(TimeSpan.Zero, force: true);
        }
        if (Screenshot(options.ScreenshotPath!) is { } problem)
        {
            stderr.WriteLine($"herobook: screenshot failed: {problem}");
            return ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }

    private static View CurrentView()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return View.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dpi.X);
    }

    /// <summary>One turn of the loop. Draws when something changed (or when forced), otherwise sleeps at most
    /// maxWait.</summary>
    private void Step(TimeSpan maxWait, bool force)
    {
        if (!polledByDraw)
        {
            Raylib.PollInputEvents();
        }
        polledByDraw = false;
        if (Raylib.WindowShouldClose() || closeSignal)
        {
            // A close from the window's button waits once for a sheet that could not be saved; a signal (logging
            // out) cannot wait.
            if (closeSignal || session.Gm.CanClose())
            {
                closedByWindow = true;
                session.End();
                return;
            }
            dirty = true;
        }

        bool changed = dirty;
        dirty = false;
        int drained = session.Queue.Drain();
        if (drained > 0)
        {
            changed = true;
            drainedSinceTrim += drained;
            lastDrainAt = clock.Elapsed;
        }
        changed |= session.Scheduler.RunDue() > 0;
        // A change that another timer undoes within milliseconds (the creator's layout refresh) is drawn once,
        // after both, rather than as a flash in between.
        for (int i = 0; i < 8 && session.Scheduler.NextDue is { } soon && soon - session.Time.GetUtcNow() <= TimeSpan.FromMilliseconds(5); i++)
        {
            var gap = soon - session.Time.GetUtcNow();
            if (gap > TimeSpan.Zero)
            {
                Thread.Sleep(gap);
            }
            changed |= session.Scheduler.RunDue() > 0;
        }

        // While a script runs it is the only input: a stray pointer must not press or light up anything.
        if (!scripted)
        {
            if (changed)
            {
                input.TreeMayHaveChanged();
            }
            input.Process(CurrentView());
        }
        var now = clock.Elapsed;
        if (!scripted && input.Changed)
        {
            lastActivity = now;
            if (input.Structural)
            {
                changed = true;
            }
            else
            {
                if (input.HoverOnly)
                {
                    hoverMoved = true;
                }
                else
                {
                    partial.AddRange(input.Dirty);
                }
                hoverOnly &= input.HoverOnly;
            }
        }
        if (!scripted && input.Typed)
        {
            blinkFrom = now;
        }
        changed |= Raylib.IsWindowResized();
        bool f = Raylib.IsWindowFocused(), m = Raylib.IsWindowMinimized();
        if (f != focused || m != minimized)
        {
            // Coming back to the front or from the task bar: the old picture may be gone.
            changed = true;
            focused = f;
            minimized = m;
        }
        if (CaretBlink(now) && FocusedBox() is { } caretBox)
        {
            partial.Add(caretBox);
        }

        if (changed)
        {
            input.FocusOpenedDialog();
        }
        // A pointer sweeping over a long list changes the hovered row at every move; the highlight follows at
        // most HoverRate times a second, so sweeping costs a few frames rather than one per move.
        if (!changed && !force && (partial.Count > 0 || hoverMoved) && hoverOnly && now - lastFrameAt < HoverRate)
        {
            if (eventDriven)
            {
                waker!.In(lastFrameAt + HoverRate - now);
            }
            else
            {
                Thread.Sleep(lastFrameAt + HoverRate - now);
            }
            return;
        }
        // However fast messages arrive, the window draws at most at the display's rate: a flood in the room is
        // drawn as a few frames a second of many lines each, not a frame per line.
        if (changed && !force && !minimized && now - lastFrameAt < FrameInterval)
        {
            dirty = true;
            if (eventDriven)
            {
                waker!.In(lastFrameAt + FrameInterval - now);
            }
            else
            {
                Thread.Sleep(lastFrameAt + FrameInterval - now);
            }
            return;
        }
        if ((changed || force || partial.Count > 0 || hoverMoved) && !minimized)
        {
            lastFrameAt = now;
            hoverOnly = true;
            if (eventDriven)
            {
                // The frame's end waits for the next event: make sure the next timer or blink is one.
                waker!.In(UntilNext(TimeSpan.FromSeconds(1), now));
            }
            DrawFrame(full: changed || force);
            return;
        }
        Idle(maxWait, now);
    }

    /// <summary>Canvas areas to draw again over the last frame, when nothing else changed.</summary>
    private readonly List<Ui.Rect> partial = [];
    private bool hoverOnly = true;

    /// <summary>The pointer moved from one control to another since the last frame. However many it crossed on
    /// the way, only two need drawing again: the one lit in the last frame and the one under it now.</summary>
    private bool hoverMoved;

    /// <summary>The control lit as hovered in the frame on the window.</summary>
    private object? drawnHover;
    private TimeSpan lastFrameAt;

    /// <summary>The shortest time between two frames that only move a hover highlight.</summary>
    public static readonly TimeSpan HoverRate = TimeSpan.FromMilliseconds(60);

    /// <summary>The shortest time between two frames: the display's refresh, 60 Hz where it does not say.</summary>
    private TimeSpan FrameInterval => frameInterval ??= TimeSpan.FromSeconds(1.0 / (Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) is var hz and > 0 ? hz : 60));

    private TimeSpan? frameInterval;

    /// <summary>Five seconds after the last key the caret stops blinking and stays lit, as desktop text fields do,
    /// so a field left focused costs nothing while the player reads.</summary>
    public static readonly TimeSpan BlinkFor = TimeSpan.FromSeconds(5);

    private bool Blinking(TimeSpan now) => state.Focused is not null && now - blinkFrom < BlinkFor;

    private bool CaretBlink(TimeSpan now)
    {
        bool on = !Blinking(now) || ((now - blinkFrom).Ticks / Blink.Ticks) % 2 == 0;
        if (on == state.CaretOn)
        {
            return false;
        }
        state.CaretOn = on;
        return state.Focused is not null;
    }

    /// <summary>A control's box with room for its glow and shadow, as the input marks it.</summary>
    private void AddBoxOf(object? widget)
    {
        if (widget is null || lastScene is null)
        {
            return;
        }
        foreach (var p in lastScene)
        {
            if (ReferenceEquals(p.Widget, widget) && !p.ClosesScroll)
            {
                partial.Add(Rendering.Scene.Intersect(new Ui.Rect(p.Box.X - 24, p.Box.Y - 24, p.Box.W + 48, p.Box.H + 48), p.Clip));
                return;
            }
        }
    }

    private Ui.Rect? FocusedBox()
    {
        if (state.Focused is not { } field || lastScene is null)
        {
            return null;
        }
        foreach (var p in lastScene)
        {
            if (ReferenceEquals(p.Widget, field) && !p.ClosesScroll)
            {
                return Rendering.Scene.Intersect(new Ui.Rect(p.Box.X - 8, p.Box.Y - 8, p.Box.W + 16, p.Box.H + 16), p.Clip);
            }
        }
        return null;
    }

    /// <summary>Messages handled since memory was last handed back, and when the last of them came.</summary>
    private int drainedSinceTrim;
    private TimeSpan lastDrainAt;

    /// <summary>After this many messages (a flood in the room, a busy evening) and a quiet spell, the garbage they
    /// left is collected and the freed heap handed back, so the window's memory returns to what it holds.</summary>
    public const int TrimAfterMessages = 1000;
    public static readonly TimeSpan TrimWhenQuietFor = TimeSpan.FromSeconds(2);

    private void TrimIfDue(TimeSpan now)
    {
        if (drainedSinceTrim < TrimAfterMessages || now - lastDrainAt < TrimWhenQuietFor)
        {
            return;
        }
        drainedSinceTrim = 0;
        long before = Environment.WorkingSet;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeEnv.Trim();
        log.LogInformation("After a burst of messages, memory handed back: {Before} MB to {After} MB", before >> 20, Environment.WorkingSet >> 20);
    }

    private void Idle(TimeSpan maxWait, TimeSpan now)
    {
        TrimIfDue(now);
        if (eventDriven)
        {
            // The next poll blocks until a key, the pointer, a queued message, a timer or a blink.
            waker!.In(UntilNext(maxWait, now));
            return;
        }
        var quietFor = now - lastActivity;
        var wait = quietFor < ActiveFor ? ActivePoll : quietFor < DeepIdleAfter ? IdlePoll : DeepIdlePoll;
        wait = UntilNext(wait < maxWait ? wait : maxWait, now);
        // The queue's wait blocks without spinning and ends the moment a message arrives, so a chat line is
        // drawn at once rather than after the next poll.
        if (wait > TimeSpan.Zero)
        {
            session.Queue.Wait(wait);
        }
    }

    /// <summary>The wait, shortened to the next due timer or caret blink.</summary>
    private TimeSpan UntilNext(TimeSpan wait, TimeSpan now)
    {
        if (session.Scheduler.NextDue is { } due)
        {
            var untilDue = due - session.Time.GetUtcNow();
            if (untilDue < wait)
            {
                wait = untilDue;
            }
        }
        if (drainedSinceTrim >= TrimAfterMessages)
        {
            var untilTrim = lastDrainAt + TrimWhenQuietFor - now;
            if (untilTrim < wait)
            {
                wait = untilTrim < TimeSpan.Zero ? TimeSpan.Zero : untilTrim;
            }
        }
        if (Blinking(now))
        {
            var untilBlink = Blink - TimeSpan.FromTicks((now - blinkFrom).Ticks % Blink.Ticks);
            if (untilBlink < wait)
            {
                wait = untilBlink;
            }
        }
        return wait;
    }

    private RenderTexture2D frameTexture;
    private bool haveTexture;
    private List<Placed>? lastScene;

    /// <summary>Draws a frame. A full frame is drawn straight to the window. A frame where only a few areas changed
    /// (a caret, a hovered button, a typed key) draws only those into a kept picture, which then goes to the window:
    /// only those areas where the window's back buffer keeps its last frame, else whole. The first such frame after a
    /// full one draws the picture whole. Where the screen has more pixels than points (HiDPI), every frame is drawn
    /// in full.</summary>
    private void DrawFrame(bool full = true)
    {
        var view = CurrentView();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (full || lastScene is null)
        {
            renderer.Prepare(session.Gm.Root, view);
            lastScene = Scene.Walk(session.Gm.Root);
            full = true;
        }
        if (hoverMoved && !full)
        {
            AddBoxOf(drawnHover);
            AddBoxOf(state.Hovered);
        }
        hoverMoved = false;
        drawnHover = state.Hovered;
        var areas = Merge(partial);
        partial.Clear();
        DrawSwapped(view, w, h, full, areas);
        polledByDraw = true;
        frames++;
    }

    private void DrawSwapped(View view, int w, int h, bool full, List<Ui.Rect> areas)
    {
        bool cached = !full && view.Dpi == 1 && w > 0 && h > 0 && EnsureTexture(w, h);
        bool wasCurrent = textureCurrent;
        if (cached)
        {
            Raylib.BeginTextureMode(frameTexture);
            if (!wasCurrent)
            {
                renderer.Draw(lastScene!, view);
            }
            else
            {
                foreach (var area in areas)
                {
                    renderer.Draw(lastScene!, view, area);
                }
            }
            Raylib.EndTextureMode();
            textureCurrent = true;
        }
        else
        {
            textureCurrent = false;
        }
        Raylib.BeginDrawing();
        if (cached)
        {
            PresentPicture(w, h, view, wasCurrent ? areas : null);
        }
        else
        {
            renderer.Draw(lastScene!, view);
            presentedPicture = false;
            backHoldsPicture = false;
            if (back == BackBuffer.Probing)
            {
                back = BackBuffer.Unknown;
            }
        }
        TakePendingShot();
        Raylib.EndDrawing();
        if (presentedPicture)
        {
            backHoldsPicture = back == BackBuffer.Kept;
        }
    }

    private void TakePendingShot()
    {
        if (pendingShot is { } path)
        {
            pendingShot = null;
            shotProblem = SaveScreen(path);
            log.LogInformation("Screenshot {Path}: {Glyphs} glyphs in the frame", path, renderer.GlyphCount);
        }
    }

    private bool textureCurrent;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    /// <summary>What the window's back buffer holds after a swap. Only where it keeps the last frame (software
    /// renderers do; page-flipping drivers hand back an older one) can a frame copy just the areas that changed.</summary>
    private enum BackBuffer { Unknown, Probing, Kept, Lost }

    private BackBuffer back = BackBuffer.Unknown;
    private bool presentedPicture;

    /// <summary>A colour no frame draws, put on one corner pixel for one frame to learn whether the back buffer
    /// comes back with it.</summary>
    private static readonly Color ProbeInk = new(23, 17, 13, 255);

    private static bool CanBlit => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Whether the back buffer holds the kept picture as it was before this frame.</summary>
    private bool backHoldsPicture;

    /// <summary>Puts the kept picture in the back buffer: only the changed areas where it still holds the last
    /// picture, otherwise all of it. A blit between framebuffers is a plain copy of the pixels; drawing the picture
    /// as a textured rectangle instead samples and shades every pixel.</summary>
    private void PresentPicture(int w, int h, View view, List<Ui.Rect>? changed)
    {
        presentedPicture = true;
        if (!CanBlit)
        {
            Renderer.Opaque(() => Raylib.DrawTextureRec(frameTexture.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Color.White));
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (back == BackBuffer.Probing)
        {
            back = ProbeCameBack(h) ? BackBuffer.Kept : BackBuffer.Lost;
            log.LogInformation("Window back buffer {Kept} between frames", back == BackBuffer.Kept ? "keeps its picture" : "does not keep its picture");
            backHoldsPicture = false;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, frameTexture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        if (changed is not null && backHoldsPicture)
        {
            foreach (var (x, y, rw, rh) in ScreenRects(changed, view, w, h))
            {
                // The blit's arguments are corners, not sizes.
                NativeEnv.rlBlitFramebuffer(x, y, x + rw, y + rh, x, y, x + rw, y + rh, ColorBufferBit);
            }
        }
        else
        {
            NativeEnv.rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        if (back == BackBuffer.Unknown)
        {
            // The next picture frame reads this pixel back, then copies the whole picture over it.
            Raylib.DrawPixel(0, h - 1, ProbeInk);
            back = BackBuffer.Probing;
        }
    }

    /// <summary>Canvas areas as whole-pixel rectangles in GL's terms, rows counted from the bottom.</summary>
    private static List<(int X, int Y, int W, int H)> ScreenRects(List<Ui.Rect> areas, View view, int w, int h)
    {
        var result = new List<(int, int, int, int)>(areas.Count);
        foreach (var a in areas)
        {
            var r = view.ToScreen(a);
            int x0 = Math.Max(0, (int)MathF.Floor(r.X)), y0 = Math.Max(0, (int)MathF.Floor(r.Y));
            int x1 = Math.Min(w, (int)MathF.Ceiling(r.X + r.Width)), y1 = Math.Min(h, (int)MathF.Ceiling(r.Y + r.Height));
            if (x1 > x0 && y1 > y0)
            {
                result.Add((x0, h - y1, x1 - x0, y1 - y0));
            }
        }
        return result;
    }

    private static bool ProbeCameBack(int h)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height < h)
            {
                return false;
            }
            var c = Raylib.GetImageColor(image, 0, h - 1);
            return c.R == ProbeInk.R && c.G == ProbeInk.G && c.B == ProbeInk.B;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private bool EnsureTexture(int w, int h)
    {
        if (haveTexture && frameTexture.Texture.Width == w && frameTexture.Texture.Height == h)
        {
            return true;
        }
        if (haveTexture)
        {
            Raylib.UnloadRenderTexture(frameTexture);
        }
        frameTexture = ColourOnlyTarget(w, h);
        haveTexture = frameTexture.Id != 0;
        textureCurrent = false;
        return haveTexture;
    }

    /// <summary>A texture to draw into, without the depth buffer that raylib's own render texture carries: nothing
    /// here is depth-tested, and a software renderer would keep (and clear) a second window-sized buffer for it.</summary>
    private static unsafe RenderTexture2D ColourOnlyTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return default;
        }
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }
        return target;
    }

    /// <summary>Overlapping areas become one, so nothing is drawn twice over itself.</summary>
    private static List<Ui.Rect> Merge(List<Ui.Rect> areas)
    {
        var result = new List<Ui.Rect>();
        foreach (var a in areas)
        {
            var r = a;
            for (int i = result.Count - 1; i >= 0; i--)
            {
                if (Scene.Overlaps(result[i], r))
                {
                    var o = result[i];
                    float x = Math.Min(o.X, r.X), y = Math.Min(o.Y, r.Y);
                    r = new Ui.Rect(x, y, Math.Max(o.Right, r.Right) - x, Math.Max(o.Bottom, r.Bottom) - y);
                    result.RemoveAt(i);
                }
            }
            if (r.W > 0 && r.H > 0)
            {
                result.Add(r);
            }
        }
        return result;
    }

    /// <summary>Reads the frame just drawn, before it is shown, and writes it as a PNG.</summary>
    private static string? SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return Raylib.ExportImage(image, full) ? null : $"could not write {full}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ---- Script host ------------------------------------------------------------------------------------

    public void Pump() => Step(TimeSpan.Zero, force: true);

    public void Key(Ui.NavKey key, bool shift) => input.Inject(key, shift);

    public void Focus(Ui.TextField field) => input.Focus(field);

    public void Wait(TimeSpan span)
    {
        var end = clock.Elapsed + span;
        while (!session.Ended && clock.Elapsed < end)
        {
            Step(end - clock.Elapsed, force: false);
        }
    }

    public void Settle(TimeSpan max) =>
        HeadlessHost.SettleQueue(session.Queue, max, () => Step(TimeSpan.Zero, force: false), slice =>
        {
            Step(slice, force: false);
            return true;
        }, () => session.MessagesInFlight);

    public string? Screenshot(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return "the file name must end in .png";
        }
        pendingShot = path;
        shotProblem = null;
        DrawFrame();
        return shotProblem;
    }

    public int Frames => frames;

    public void Dispose()
    {
        foreach (var r in signals)
        {
            r.Dispose();
        }
        if (waker is not null)
        {
            session.Queue.Posted -= waker.Now;
            waker.Dispose();
        }
        fonts?.Dispose();
        if (haveTexture)
        {
            Raylib.UnloadRenderTexture(frameTexture);
        }
        Raylib.CloseWindow();
    }
}

internal sealed class WindowUnavailableException(string message) : Exception(message);

internal static class NativeEnv
{
    /// <summary>The software renderer takes about four megabytes for each frame's work, in small blocks at the top of
    /// the heap, and frees them when the frame is done. glibc's default hands the heap's top back once 128 KB of it is
    /// free, so every frame paid for the same pages again in faults (twenty trims a frame). glibc raises that bar by
    /// itself only after freeing some block of a megabyte or more, which start-up may or may not do. A fixed bar
    /// keeps the frame's working memory; larger blocks still go straight back to the system when freed, and Trim
    /// hands back what start-up and bursts of messages leave.</summary>
    public static void KeepFrameMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            const int TrimThreshold = -1;
            _ = mallopt(TrimThreshold, HeapTopKept);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public const int HeapTopKept = 8 << 20;

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int mallopt(int param, int value);

    /// <summary>Hands back to the system the heap that start-up freed (the fonts' rasterising, the tree's building):
    /// glibc keeps such memory for reuse, about ten megabytes here, and a window that then idles never reuses it.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such call): nothing to hand back.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int malloc_trim(nuint pad);

    /// <summary>raylib's blit, declared here because the bindings' own declaration takes no arguments.</summary>
    [System.Runtime.InteropServices.DllImport("raylib")]
    public static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    public static extern int setenv(string name, string value, int overwrite);
}
