using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;

namespace Torvane.Backend.Raylib;

/// <summary>
/// The desktop window: opens it, runs a world in it frame after frame and closes it cleanly.
/// <para>Each frame: window shortcuts (F11 or Alt+Enter toggle fullscreen, F12 takes a
/// screenshot); the letterboxed picture is fitted to the window and becomes the world's screen
/// size; input is reported, the window's devices first and then the extra
/// <see cref="HostOptions.InputSources"/>; the world runs one frame (and, while what it made
/// has not started, more with no time passing); sound voices are kept up;
/// the frame is drawn, shown to the <see cref="HostOptions.FrameObservers"/>, and presented.
/// The first frame shown is the first complete one (see <see cref="Run"/>).
/// The window's close button and <see cref="GameWorld.Quit"/> end the loop; Escape is a game
/// key and does not.</para>
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly GameWorld world;
    private readonly HostOptions options;
    private readonly RaylibInput input = new();
    private readonly RaylibWindow window;
    private readonly Func<Key, bool> swallowShortcut;
    private RaylibRenderer? renderer;
    private RaylibAudioDevice? audio;
    private string? captureFolder;
    private Func<string, bool>? capture;
    private bool open;
    private volatile bool closeRequested;

    public RaylibHost(GameWorld world, HostOptions? options = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.options = options ?? new HostOptions();
        swallowShortcut = IsShortcut;
        window = new RaylibWindow(world, this.options.VSync, this.options.ReportFocusLoss);
        world.Window = window;
    }

    /// <summary>The window as the game sees it (also <see cref="GameWorld.Window"/>).</summary>
    public RaylibWindow Window => window;

    /// <summary>The letterboxed picture in the window as of the last frame.</summary>
    public PixelRect Content { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public int FrameCount { get; private set; }

    public RaylibRenderer? Renderer => renderer;

    /// <summary>Most frames a world may take to settle before its first frame is shown anyway.</summary>
    public const int MaxSettleFrames = 10;

    /// <summary>
    /// Opens the window while <paramref name="loading"/> (work started off the main thread,
    /// such as reading the content) and the font's picture are made; once all are done, calls
    /// <paramref name="start"/> on this thread (it loads the first scene), runs the world until
    /// it is settled (<see cref="GameWorld.IsSettled"/>, at most <see cref="MaxSettleFrames"/>
    /// frames, none of them shown) and shows that first complete frame; then runs until the
    /// window closes or the counted frames are done. Every call into the world is made on this
    /// thread. A <paramref name="start"/> that asks the world to quit ends the run before any
    /// frame. Returns the process exit code: 0 on success, 1 if a screenshot or frame record could
    /// not be written, 3 if no window could open.
    /// </summary>
    public int Run(Action<GameWorld> start, Task? loading = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        var counted = options.Frames is not null;
        var fixedClock = counted || options.FixedClock;
        world.BindToCurrentThread();

        // NOTE: opening the window is mostly waiting on the window system and the GL driver, so
        // the content and the font are made on workers meanwhile; the world waits for them here.
        var font = Task.Run(static () => new FontAtlas(PixelFont.BuiltIn));
        var opened = Open();
        loading?.GetAwaiter().GetResult();
        var fontAtlas = font.GetAwaiter().GetResult();
        if (!opened)
            return 3;
        world.UI.FontMetrics = fontAtlas.Font;
        renderer = new RaylibRenderer(world.Log, fontAtlas);
        var content = FitContent();
        start(world);
        if (world.QuitRequested)
            return 0;

        // The frames before the world settles are run but not shown: the first frame a player
        // sees is complete (its scene loaded and started), never an empty or half-built one.
        var framesRun = 0;
        var settleDelta = fixedClock ? options.FixedDelta : 0f;
        do
        {
            world.RunFrame(settleDelta);
            framesRun++;
        }
        while (!world.IsSettled && framesRun < MaxSettleFrames && !world.QuitRequested);

        var exitCode = 0;
        var frameRun = true;
        using var signals = new SignalWatch(this);
        while (!closeRequested && !Rl.WindowShouldClose())
        {
            window.Update();
            HandleShortcuts();
            content = FitContent();
            if (!frameRun)
            {
                input.Poll(world.Input, content, swallowShortcut);
                var frame = new HostFrame(framesRun, content, options.DesignWidth, options.DesignHeight);
                var sources = options.InputSources;
                for (var i = 0; i < sources.Count; i++)
                    sources[i].Poll(world.Input, frame);
                var delta = fixedClock ? options.FixedDelta : Math.Min(Rl.GetFrameTime(), 0.25f);
                world.RunFrame(delta);
                framesRun++;
                SettleNewComponents();
                audio?.Update();
            }
            frameRun = false;

            var windowWidth = Rl.GetRenderWidth();
            var windowHeight = Rl.GetRenderHeight();
            if (FrameCount == 0)
                Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            Rl.BeginDrawing();
            renderer.Draw(world, content, windowWidth, windowHeight);
            var index = framesRun - 1;
            if (options.FrameObservers.Count > 0)
            {
                var drawn = new HostFrame(index, content, options.DesignWidth, options.DesignHeight, capture ??= CaptureContent);
                var observers = options.FrameObservers;
                for (var i = 0; i < observers.Count; i++)
                    observers[i].FrameDrawn(drawn);
            }
            FrameCount++;
            var last = (counted && framesRun >= options.Frames) || world.QuitRequested;
            if (last && options.ScreenshotPath is { } path && !Screenshots.Capture(path, content, world.Log))
                exitCode = 1;
            if (last && options.FrameRecordPath is { } recordPath && !WriteFrameRecord(recordPath, windowWidth, windowHeight))
                exitCode = 1;
            if (Rl.IsKeyPressed(KeyboardKey.F12))
                TakeScreenshot(content);
            Rl.EndDrawing();

            if (FrameCount == 1)
            {
                ReportFirstFrame();
                // Sound is not needed for the first picture, so the device opens after it.
                if (options.Audio)
                    audio = RaylibAudioDevice.Open(world.Audio, world.Log);
            }
            if (last)
                break;
        }
        return exitCode;
    }

    // NOTE: what a frame makes (a scene loaded, a widget cloned) starts in the next frame, and
    // until then shows nothing of what it will (a new room's HUD at 0, its cards not dealt); the
    // world runs on with no time passing until it has started, so every frame shown is complete,
    // as the first one is. These frames take no input and count for no script's clock.
    private void SettleNewComponents()
    {
        for (var i = 0; i < MaxSettleFrames && world.Lifecycle.PendingStartCount > 0 && !world.QuitRequested; i++)
            world.RunFrame(0f);
    }

    // The letterboxed picture of the window as it is now; it becomes the world's screen size,
    // and the layout follows when that changed.
    private PixelRect FitContent()
    {
        var content = Letterbox.Fit(Rl.GetRenderWidth(), Rl.GetRenderHeight(), options.DesignWidth, options.DesignHeight);
        Content = content;
        if (content.Width != world.Settings.ScreenWidth || content.Height != world.Settings.ScreenHeight)
        {
            world.Settings.ScreenWidth = content.Width;
            world.Settings.ScreenHeight = content.Height;
            world.UI.UpdateLayout();
        }
        return content;
    }

    /// <summary>Ends the running loop after the current frame, as the window's close button
    /// does. Safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Opens the window, hidden (it shows with its first frame); false, with an error
    /// in the log, when no window can be opened.</summary>
    public bool Open()
    {
        if (open)
            return true;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync && options.Frames is null && !options.FixedClock)
            flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.KeepBlocksForReuse();

        // NOTE: the window library saves its own F12 picture into the working directory it saw
        // when the window opened; pointing that at a private folder keeps the user's directory
        // clean (our own F12 picture goes to the data directory).
        captureFolder = Path.Combine(Path.GetTempPath(), $"torvane-{Environment.ProcessId}");
        var previous = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(captureFolder);
            Directory.SetCurrentDirectory(captureFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            captureFolder = null;
        }
        try
        {
            var (width, height) = options.WindowSize ?? (options.DesignWidth, options.DesignHeight);
            Rl.InitWindow(width, height, options.Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
        if (!Rl.IsWindowReady())
        {
            world.Log.Error("No window could be opened (is there a display?).");
            RemoveCaptureFolder();
            return false;
        }
        open = true;
        DisplayConnection.WatchForLoss(world.Log);
        SetWindowIcons(options.WindowIcons);
        Rl.SetExitKey(KeyboardKey.Null);
        PlaceWindow();
        Rl.SetWindowMinSize(Math.Max(1, options.DesignWidth / 4), Math.Max(1, options.DesignHeight / 4));
        window.Opened(options.Fullscreen);
        if (options.Frames is null && options.FixedClock)
            Rl.SetTargetFPS(Math.Max(1, (int)MathF.Round(1f / options.FixedDelta)));
        else if (options.Frames is null)
        {
            var rate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            // Vsync paces the frames where the driver honours it; the target caps the others.
            Rl.SetTargetFPS(rate > 0 ? rate : 60);
        }
        return true;
    }

    // NOTE: macOS windows have no icons of their own (the Dock shows the bundle's), and the window
    // library only complains there, so the icons are not handed over on macOS.
    private static unsafe void SetWindowIcons(IReadOnlyList<Texture> icons)
    {
        if (icons.Count == 0 || OperatingSystem.IsMacOS())
            return;
        var pins = new GCHandle[icons.Count];
        var images = new Raylib_cs.Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                pins[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            fixed (Raylib_cs.Image* first = images)
                Rl.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins)
            {
                if (pin.IsAllocated)
                    pin.Free();
            }
        }
    }

    private bool CaptureContent(string path) => Screenshots.Capture(path, Content, world.Log);

    private void PlaceWindow()
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        var (width, height) = options.WindowSize
            ?? Letterbox.WindowSize(monitorWidth, monitorHeight, options.DesignWidth, options.DesignHeight);
        if (width != Rl.GetScreenWidth() || height != Rl.GetScreenHeight())
            Resize(width, height);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - width) / 2),
                (int)origin.Y + Math.Max(0, (monitorHeight - height) / 2));
        }
    }

    // The window system applies a new size when it gets round to it; the first frame must be
    // laid out for the size it is shown at, so the events are read until it has (briefly).
    private static void Resize(int width, int height)
    {
        Rl.SetWindowSize(width, height);
        var clock = Stopwatch.StartNew();
        while ((Rl.GetScreenWidth() != width || Rl.GetScreenHeight() != height) && clock.ElapsedMilliseconds < 200)
        {
            Thread.Sleep(1);
            Rl.PollInputEvents();
        }
    }

    private void HandleShortcuts()
    {
        var alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (Rl.IsKeyPressed(KeyboardKey.F11) || (alt && Rl.IsKeyPressed(KeyboardKey.Enter)))
            window.SetFullscreen(!window.IsFullscreen);
    }

    private bool IsShortcut(Key key) => key switch
    {
        Key.F11 or Key.F12 => true,
        Key.Enter => Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt),
        _ => false,
    };

    private void TakeScreenshot(PixelRect content)
    {
        string path;
        try
        {
            var folder = options.ScreenshotDirectory ?? UserDataPaths.Combine(Screenshots.Folder);
            Directory.CreateDirectory(folder);
            path = Screenshots.NewPath(folder, DateTime.Now);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Screenshot folder could not be made: {exception.Message}");
            return;
        }
        if (Screenshots.Capture(path, content, world.Log))
            world.Log.Info($"Screenshot saved to {path}");
        ClearCaptureFolder();
    }

    private bool WriteFrameRecord(string path, int windowWidth, int windowHeight)
    {
        try
        {
            using var file = File.Create(path);
            FrameRecord.Write(file, renderer!.Composer, windowWidth, windowHeight);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The frame record '{path}' could not be written: {exception.Message}");
            return false;
        }
    }

    private void ReportFirstFrame()
    {
        // The clock time lets a program that started this one measure from its own start.
        var now = DateTime.UtcNow;
        var elapsed = now - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        world.Log.Info($"First frame presented {elapsed.TotalMilliseconds:0} ms after the process started ({now:O}).");
    }

    private void ClearCaptureFolder()
    {
        if (captureFolder is null)
            return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(captureFolder, "*.png"))
                File.Delete(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Left for the exit to clear.
        }
    }

    private void RemoveCaptureFolder()
    {
        if (captureFolder is null)
            return;
        try
        {
            Directory.Delete(captureFolder, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A temporary folder; the system clears it in time.
        }
        captureFolder = null;
    }

    /// <summary>Turns the process's termination signals into close requests while the loop runs.</summary>
    private sealed class SignalWatch : IDisposable
    {
        private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];
        private readonly List<PosixSignalRegistration> registrations = new();

        public SignalWatch(RaylibHost host)
        {
            foreach (var signal in Signals)
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(signal, context =>
                    {
                        if (host.closeRequested)
                            return;
                        context.Cancel = true;
                        host.RequestClose();
                    }));
                }
                catch (PlatformNotSupportedException)
                {
                    // This system has no such signal.
                }
            }
        }

        public void Dispose()
        {
            foreach (var registration in registrations)
                registration.Dispose();
        }
    }

    public void Dispose()
    {
        audio?.Dispose();
        audio = null;
        if (world.Audio.Device is RaylibAudioDevice or SilentAudioDevice)
            world.Audio.Device = null;
        renderer?.Dispose();
        renderer = null;
        if (open)
        {
            window.Closed();
            Rl.CloseWindow();
            open = false;
        }
        RemoveCaptureFolder();
    }
}
