using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The desktop host: one window running the same runtime as the headless host. Each frame it reads the window and the
/// pointer, lets the stand-in native host move on, runs the runtime's frame (which calls back here to draw the world
/// and the interface), draws the host's overlays and paces to the game's frame rate.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions options;
    private readonly Runtime runtime;
    private readonly DesktopNativeHost host;
    private readonly WorldRenderer world;
    private readonly InterfaceRenderer ui;
    private readonly HostOverlay overlay;
    private readonly DebugOverlay debug;
    private readonly RaylibAudioOutput? audio;
    private readonly GamepadHaptics haptics = new();
    private readonly PointerTranslator pointer = new();
    private readonly FrameStats stats;
    private readonly FrameStats realFrames = new(60);
    private readonly FrameStats csharp;
    private long csharpTicks, worldTicksTotal, uiTicksTotal;
    private readonly Action render;
    private readonly bool msaa;
    private readonly CrashGuard guard;
    private readonly StopSignals stop;
    private bool screenshotFailed;
    private string screenshotError = "";
    private readonly PlayerControls controls;
    private readonly WindowKeeper window;
    private int height;
    private long allocatedAtStart;
    private readonly RunRecorder? recorder;
    private readonly ReplayPlayer? replay;

    /// <summary>The level the measurement plays, and its frames by phase.</summary>
    private readonly MeasuredLevel? measured;
    private readonly PhaseFrames[] phases = new PhaseFrames[5];
    private readonly FrameStats measuredFrames = new(120, keepAll: true);
    private readonly FrameStats measuredOwn = new(120, keepAll: true);
    private long renderTicks, driverBytes;
    private int builtAtFirstFrame;

    /// <summary>The data folder takes no files: the player is told on screen that progress will not be kept.</summary>
    private bool keepsNothing;

    /// <summary>How long that note stays: long enough to be read while the start screen is looked at.</summary>
    private const float KeepsNothingSeconds = 10f;

    /// <summary>
    /// Frames left out of a measurement: the first ones load, bake and warm up, and a run started by a click in them
    /// makes its pools (about a megabyte, once), which is not what a steady frame costs.
    /// </summary>
    private const int MeasureSkip = 120;

    // A short measured run (a test's) still keeps its second half.
    private int measureSkip = MeasureSkip;

    private DesktopApp(DesktopOptions options, bool msaa, CrashGuard guard, StopSignals stop, string dataFolder, ReplayFile? recording)
    {
        this.options = options;
        this.msaa = msaa;
        this.guard = guard;
        this.stop = stop;
        bool ios = options.Platform == RuntimePlatform.IPhonePlayer;
        string language = recording is not null ? recording.header.language
            : options.Language is not null
            ? SystemLanguage.Normalize(options.Language, ios)
            : SystemLanguage.FromEnvironment(Environment.GetEnvironmentVariable, ios);
        var settings = new PlatformSettings
        {
            Platform = options.Platform,
            DataFolder = dataFolder,
            Seed = options.Seed,
        };
        runtime = new Runtime(settings);
        window = new WindowKeeper(dataFolder, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowKeeper.SetIcon(settings.AssetsFolder);

        ui = new InterfaceRenderer(settings.AssetsFolder, language);
        if (!ui.fontLibrary.Draws(language))
        {
            // Boxes of question marks help no one: the game is told the device speaks English instead.
            EngineLog.Warn($"fonts: no installed font draws the texts of {language}; the game shows English (install fonts-noto-cjk)");
            language = SystemLanguage.Normalize("en_US", ios);
        }

        var events = new EventsLog(Path.Combine(settings.DataFolder, "events.log"), () => DateTime.UtcNow);
        if (options.Record is not null) recorder = RunRecorder.Start(options.Record, runtime, language);
        host = new DesktopNativeHost(language, events, new BridgeNames(), recorder is not null ? recorder.Post : Application.PostMessage);
        runtime.nativeHost = recorder?.Wrap(host) ?? host;
        if (recording is not null) replay = new ReplayPlayer(runtime, recording);
        if (options.Measure && !options.Showcase && recording is null && recorder is null)
        {
            measured = new MeasuredLevel();
            for (int i = 1; i < phases.Length; i++) phases[i] = new PhaseFrames("window_" + ((MeasuredLevel.Phase)i).ToString().ToLowerInvariant());
        }
        audio = RaylibAudioOutput.TryOpen();
        if (audio is not null) runtime.audioOutput = audio;
        runtime.haptics = haptics;

        world = new WorldRenderer();
        if (!world.shadersReady) EngineLog.Warn("renderer: the lighting shaders did not compile; the world is drawn flat");
        overlay = new HostOverlay(host, ui.fontLibrary);
        debug = new DebugOverlay(ui.fontLibrary);
        controls = new PlayerControls(runtime, host, ui.fontLibrary);
        if (recorder is not null)
        {
            controls.paused = recorder.Paused;
            controls.settingsOpened = recorder.SettingsOpened;
        }
        stats = new FrameStats(120, keepAll: options.Measure);
        csharp = new FrameStats(120, keepAll: options.Measure);
        render = DrawScene;
        EngineLog.Info($"desktop: {options.Platform}, language {language}, window {options.Width}x{options.Height}{(msaa ? ", 4x MSAA" : "")}, data in {settings.DataFolder}");
    }

    /// <summary>The game process: the data folder's lock, one window call, then the frames under the crash guard.</summary>
    public static int Run(DesktopOptions options)
    {
        ReplayFile? recording = null;
        string? replayFolder = null;
        if (options.Replay is not null)
        {
            int refused = ReplayReader.Open(options.Replay, Console.Error, out recording);
            if (refused != ExitCodes.Ok) return refused;
            // A replay plays the recorded profile in a folder of its own, at the recorded size; the player's stays untouched.
            var h = recording!.header;
            // The window takes the screen of the first frame (the header's is the engine's before a window was there).
            var shown = recording.frames.Count > 0 && recording.frames[0].screen is { } first ? first : h.screen;
            replayFolder = Path.Combine(Path.GetTempPath(), "spirecrowd-replay-" + Guid.NewGuid().ToString("N"));
            options = options with
            {
                Seed = h.seed, Platform = h.platform, Width = shown.width, Height = shown.height, SizeGiven = true,
                DataDir = replayFolder,
            };
        }
        // A recording needs a seed to be played again.
        if (options.Record is not null && options.Seed is null) options = options with { Seed = Random.Shared.Next() };
        // The measured level plays a profile of its own, so every machine measures the same run.
        if (options.Measure && !options.Showcase && replayFolder is null && options.Record is null)
        {
            replayFolder = Path.Combine(Path.GetTempPath(), "spirecrowd-measure-" + Guid.NewGuid().ToString("N"));
            options = options with { DataDir = replayFolder, Seed = options.Seed ?? 5, FixedStep = true };
        }
        string dataFolder = options.DataDir ?? PlatformSettings.DefaultDataFolder();
        // The replay's folder goes when it ends; a crash log named in the last line must outlive it.
        var guard = new CrashGuard(replayFolder is null ? dataFolder : Path.GetTempPath(), Console.Error, () => DateTime.Now);
        guard.CatchOtherThreads();
        using var stop = StopSignals.Catch();
        using var folderLock = DataFolderLock.Take(dataFolder);
        if (folderLock.state is DataFolderLock.State.Held or DataFolderLock.State.Blocked)
        {
            Console.Error.WriteLine("SpireCrowd: " + folderLock.reason);
            return ExitCodes.AlreadyRunning;
        }
        bool keepsNothing = folderLock.state == DataFolderLock.State.Unwritable;
        if (keepsNothing) Console.Error.WriteLine("SpireCrowd: warning: " + folderLock.reason);

        if (options.Tower is not null && !PlayTest.Load(options.Tower, Console.Error)) return ExitCodes.BadData;

        var remembered = WindowKeeper.Remembered(dataFolder, options.SizeGiven);
        if (remembered is { } r) options = options with { Width = r.width, Height = r.height };

        // Multisampling is decided by the driver, known only once a window exists: unless told, the first window is
        // plain and a GPU's is opened again multisampled. A software renderer pays about 40 % of a frame for it.
        bool msaa = options.Msaa == true;
        if (!WindowOpener.Open(options.Width, options.Height, msaa, out string error))
        {
            Console.Error.WriteLine("SpireCrowd: " + error);
            return ExitCodes.NoWindow;
        }
        if (options.Msaa is null && GlRenderer.WantsMsaa(null, LogRenderer()))
        {
            // The first window opened, so closing it and opening another is safe; only a call after a failed one is
            // not. Should this one fail, the launcher's next try comes without multisampling.
            Raylib.CloseWindow();
            msaa = true;
            if (!WindowOpener.Open(options.Width, options.Height, true, out error))
            {
                Console.Error.WriteLine("SpireCrowd: " + error);
                return ExitCodes.NoWindow;
            }
        }
        GameProcess.MarkWindowOpen();
        MouseButtonHook.Install();
        DisplayErrors.Install();
        if (remembered is { } placement) WindowKeeper.Restore(placement);
        var (width, height) = WindowOpener.FitToScreen(options.Width, options.Height);
        options = options with { Width = width, Height = height };
        if (options.Editor) return guard.Run(() => TowerEditor.Run(options, stop));
        try
        {
            return guard.Run(() =>
            {
                using var app = new DesktopApp(options, msaa, guard, stop, dataFolder, recording) { keepsNothing = keepsNothing };
                return app.Loop();
            });
        }
        finally
        {
            if (replayFolder is not null) TryDelete(replayFolder);
        }
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string? LogRenderer()
    {
        string? renderer = GlRenderer.Query();
        EngineLog.Info("renderer: " + (renderer ?? "unknown"));
        return renderer;
    }

    private int Loop()
    {
        LoadFirstScene();
        // In the game's language, which the scene just loaded.
        if (keepsNothing) host.ShowNote(HostTexts.Get(HostTexts.NoSaveNote), KeepsNothingSeconds);
        DisplayErrors.onConnectionLost = StoreAfterDisplayLost;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        int frames = options.Frames ?? (options.Measure && measured is null ? 600 : int.MaxValue);
        measureSkip = Math.Min(MeasureSkip, frames / 2);
        try
        {
            while (!Raylib.WindowShouldClose() && frame < frames && !stop.requested && !controls.quit && replay is not { done: true } && measured is not { done: true } && !DisplayErrors.windowLost)
            {
                double start = clock.Elapsed.TotalSeconds;
                long frameStart = Stopwatch.GetTimestamp();
                float dt = options.FixedStep ? 1f / TargetFps() : (float)(start - last);
                last = start;
                frame++;
                bool lastFrame = frame == frames;

                runtime.MakeCurrent();
                HandleWindow();
                // Its first request to the display tells a window another program destroyed: drawing into it would
                // crash the software renderer, so the frame stops here.
                if (DisplayErrors.windowLost) break;
                if (Raylib.IsWindowMinimized())
                {
                    // Minimised, the game waits as behind a phone's home screen: no frame runs, so its time stands still.
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(0.05);
                    last = clock.Elapsed.TotalSeconds;
                    frame--;
                    continue;
                }
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                driverBytes = 0;
                ReadInput();
                var phase = measured?.phase ?? MeasuredLevel.Phase.Start;
                host.Update(dt);
                audio?.Update();
                long hostTicks = Stopwatch.GetTimestamp() - frameStart;

                Raylib.BeginDrawing();
                renderTicks = 0;
                long tickStart = Stopwatch.GetTimestamp();
                if (host.coversGame || controls.stopsGame) DrawScene();
                else if (replay is not null) replay.Step(render);
                else if (recorder is not null) recorder.Tick(dt, render);
                else runtime.Tick(dt, render);
                // Our own work: the host's, the game's frame and the renderers' walks, not the driver's.
                long ownTicks = hostTicks + Stopwatch.GetTimestamp() - tickStart - renderTicks + csharpTicks;
                int w = Raylib.GetScreenWidth();
                controls.DrawFocus(w, height);
                overlay.Draw(w, height, dt);
                controls.DrawMenu(w, height);
                debug.Draw(stats, realFrames.average > 0f ? 1000f / realFrames.average : 0f, world, ui, host, haptics, audio is not null);
                if (lastFrame && options.Screenshot is not null) Screenshot(options.Screenshot);
                Raylib.EndDrawing();

                if (frame == 1)
                {
                    NoteStartUp();
                    builtAtFirstFrame = BuildCount.count;
                }
                if (frame == measureSkip)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    worldTicksTotal = uiTicksTotal = 0;
                }
                float work = (float)((clock.Elapsed.TotalSeconds - start) * 1000.0);
                float own = (float)Stopwatch.GetElapsedTime(0, ownTicks).TotalMilliseconds;
                stats.Add(work);
                csharp.Add(own);
                csharpTicks = 0;
                if (phases[(int)phase] is { } p)
                {
                    p.Add(work, own, GC.GetAllocatedBytesForCurrentThread() - bytesBefore - driverBytes);
                    measuredFrames.Add(work);
                    measuredOwn.Add(own);
                }
                realFrames.Add(dt * 1000f);
                Pace(clock, start);
            }
            if (options.Screenshot is not null && frame < frames && !DisplayErrors.windowLost) Screenshot(options.Screenshot, afterFrame: true);
            if (options.Measure && !DisplayErrors.windowLost)
            {
                if (measured is not null) ReportLevel();
                else Report(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart, frame - measureSkip);
            }
        }
        finally
        {
            if (recorder is not null) Console.WriteLine(recorder.Finish().Describe("record") + " file=" + options.Record);
            DisplayErrors.onConnectionLost = null;
            // Closing is a pause on a phone: the profile is stored before the process ends.
            guard.Store(StoreProfile);
            // A window that is gone has no placement left to read.
            if (!DisplayErrors.windowLost) window.Store();
        }
        if (stop.requested) EngineLog.Info($"desktop: stopped by signal {stop.signal}; the profile is stored");
        if (DisplayErrors.windowLost) EngineLog.Warn($"desktop: the window was destroyed by another program ({DisplayErrors.Describe()}); the profile is stored");
        if (replay is not null)
        {
            int verdict = HeadlessReplay.Verdict(replay, replay.End(), Console.Out, Console.Error);
            if (!screenshotFailed) return verdict;
        }
        if (!screenshotFailed) return ExitCodes.Ok;
        // The exit code's own line, where every other code says why.
        Console.Error.WriteLine("SpireCrowd: " + screenshotError);
        return ExitCodes.NoScreenshot;
    }

    private void StoreAfterDisplayLost()
    {
        bool stored = guard.Store(StoreProfile);
        EngineLog.Warn("desktop: the connection to the display was lost; " + (stored ? "the profile is stored" : "the profile could not be stored"));
    }

    private void StoreProfile()
    {
        runtime.MakeCurrent();
        runtime.SendApplicationPause(true);
    }

    private static void NoteStartUp()
    {
        using var self = Process.GetCurrentProcess();
        var now = DateTimeOffset.Now;
        double ms = (now - new DateTimeOffset(self.StartTime)).TotalMilliseconds;
        // What the player waited: from the launcher's start, which adds its own process before this one.
        string launched = GameProcess.LauncherStart is { } l ? string.Format(CultureInfo.InvariantCulture, " ({0:0} ms after the launcher started)", (now - l).TotalMilliseconds) : "";
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "start-up: first frame shown {0:0} ms after the process started{1}, {2:0} MB resident", ms, launched, self.WorkingSet64 / 1048576.0));
    }

    private void LoadFirstScene()
    {
        // Compiles the game's code while the start screen shows, so the first run's frames do not stop to compile it.
        if (!options.Showcase) CodeWarmup.Start(typeof(SpireCrowd.Game.GameScenes).Assembly, typeof(DesktopApp).Assembly);
        if (measured is not null)
        {
            runtime.MakeCurrent();
            MeasuredLevel.PrepareProfile();
        }
        if (options.Showcase) runtime.RegisterScene(0, Showcase.SceneName, Showcase.Build);
        else SpireCrowd.Game.GameScenes.Register(runtime);
        runtime.LoadSceneNow(0);
        EngineLog.Info(options.Showcase ? "scene 0: the render showcase" : "scene 0: the game's main scene");
        ui.Prepare(runtime.Roots);
        // The canvas scales itself to the window's interface area in its first frame; the text spares need it now.
        if (RenderScene.canvases.Count > 0)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var area = PortraitArea.For(w, h);
            var canvas = RenderScene.canvases[0];
            ui.PrepareTextPictures(Canvas.ComputeScaleFactor(new Vector2(area.width, area.height), canvas.referenceResolution, canvas.matchWidthOrHeight));
        }
    }

    private void HandleWindow()
    {
        int w = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        // A replay shows the game the recorded screen.
        if (replay is null && (w != Screen.width || height != Screen.height))
        {
            Screen.SetResolution(w, height);
            Screen.SetInterfaceArea(PortraitArea.For(w, height));
        }
        window.Track();
        controls.BeginFrame(height);
        if (controls.taps.Has(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (controls.taps.Has(KeyboardKey.F3)) debug.visible = !debug.visible;
    }

    private void ReadInput()
    {
        int w = Screen.width, h = Screen.height;
        Vector2 window = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // The latch keeps a click whose press and release fell between two frames.
        var mouse = MouseButtonHook.left;
        bool held = mouse.Next(Raylib.IsMouseButtonDown(MouseButton.Left)) || Raylib.GetTouchPointCount() > 0;
        bool pressed = mouse.pressed;
        if (controls.TakePointer(window, pressed, w, h)) held = false;
        if (overlay.TakePointer(window, pressed, w, h)) held = false;
        var position = new Vector2(window.X, h - window.Y);
        // A key pressing a button taps its centre.
        if (controls.NextTap(out var tapAt, out bool tapHeld))
        {
            held = tapHeld;
            position = tapAt;
        }

        // A tap of the space bar shorter than a frame still holds for one.
        if (!held && (Raylib.IsKeyDown(KeyboardKey.Space) || controls.taps.Has(KeyboardKey.Space) || PlayerControls.PadHolds) && controls.HoldAllowed)
        {
            // The space bar holds like a finger, somewhere the interface does not cover.
            held = true;
            position = FreeSpot(position, w, h);
        }

        if (measured is not null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            measured.Next(out held, out position);
            // The player's planning is not the game's.
            driverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var frame = runtime.NextInput;
        pointer.Fill(frame, held, position);
        // The editor reads the mouse as the mouse; phones see it as the first finger.
        if (Application.isEditor) frame.touches.Clear();
    }

    private static Vector2 FreeSpot(Vector2 mouse, int w, int h)
    {
        if (EventSystem.RaycastTopmost(mouse) is null) return mouse;
        ReadOnlySpan<Vector2> spots = [new(w * 0.5f, h * 0.45f), new(w * 0.5f, h * 0.3f), new(w * 0.2f, h * 0.55f), new(w * 0.8f, h * 0.55f)];
        foreach (var s in spots)
            if (EventSystem.RaycastTopmost(s) is null) return s;
        return spots[0];
    }

    private void DrawScene()
    {
        long drawStart = Stopwatch.GetTimestamp();
        world.Draw();
        long uiStart = Stopwatch.GetTimestamp();
        ui.Draw(height);
        // Our own work: the world's walk over the scene and the interface's quads, not the driver's.
        long uiTicks = Stopwatch.GetTimestamp() - uiStart - ui.closingFlushTicks;
        csharpTicks = world.collectTicks + uiTicks;
        worldTicksTotal += world.collectTicks;
        uiTicksTotal += uiTicks;
        renderTicks += Stopwatch.GetTimestamp() - drawStart;
    }

    private void Pace(Stopwatch clock, double start)
    {
        if (options.Measure) return;
        int fps = TargetFps();
        // A replay keeps the recorded frames' lengths (capped, so a long stall does not freeze the window).
        double length = replay is { frames: > 0 } ? Math.Min(replay.lastFrameSeconds, 0.25) : 1.0 / fps;
        double left = length - (clock.Elapsed.TotalSeconds - start);
        if (left > 0.0005) Raylib.WaitTime(left);
    }

    private static int TargetFps() => Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;

    private void Screenshot(string path, bool afterFrame = false)
    {
        if (!afterFrame) Rlgl.DrawRenderBatchActive();
        // Checked before the window opened; the folder may still have gone since.
        if (!ScreenshotTarget.Check(path, out string error))
        {
            screenshotFailed = true;
            screenshotError = error;
            EngineLog.Error(error);
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        screenshotFailed = !ok;
        if (ok) EngineLog.Info("screenshot written to " + path + "; " + WindowGrant.Line());
        else
        {
            screenshotError = $"the screenshot could not be written to {path}";
            EngineLog.Error(screenshotError);
        }
    }

    /// <summary>The measurement: this scene's frame work next to raylib's own empty window, on the same run.</summary>
    private void Report(long allocated, int frames)
    {
        var scene = stats.Summary(skip: measureSkip);
        float emptyMedian = EmptyWindowMedian();
        var own = csharp.Summary(skip: measureSkip);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture,
            "measured {0}x{1}{2}, {3} roles drawn, {4} tower vertices baked, {5} draw calls: scene mean {6:0.00} ms, p95 {7:0.00} ms; empty window median {8:0.00} ms; our work per frame: world {9:0.00} ms, interface {10:0.00} ms",
            Screen.width, Screen.height, msaa ? " 4x MSAA" : "", world.drawnRoles, world.bakedVertices, world.drawCalls, scene.mean, scene.p95, emptyMedian,
            Stopwatch.GetElapsedTime(0, worldTicksTotal).TotalMilliseconds / Math.Max(1, frames), Stopwatch.GetElapsedTime(0, uiTicksTotal).TotalMilliseconds / Math.Max(1, frames)));
        Console.WriteLine(WindowReport.Line(scene.count, scene.median, scene.p99, emptyMedian, own.median, frames > 0 ? (double)allocated / frames : 0));
    }

    /// <summary>The measured level: a line per phase, then the whole of it next to an empty window.</summary>
    private void ReportLevel()
    {
        EngineLog.Info($"measured level {MeasuredLevel.Level}: {world.drawnRoles} roles drawn at the end, {SpireCrowd.Game.GameUser.Instance.roleCount} in the profile");
        long bytes = 0;
        for (int i = 1; i < phases.Length; i++)
        {
            Console.WriteLine(phases[i].Line());
            bytes += phases[i].bytes;
        }
        int built = BuildCount.count - builtAtFirstFrame;
        Console.WriteLine($"window_builds after_first_frame={built}" + (built > 0 ? " last=" + BuildCount.last.Replace(' ', '_') : ""));
        var scene = measuredFrames.Summary(skip: 0);
        var own = measuredOwn.Summary(skip: 0);
        float empty = EmptyWindowMedian();
        Console.WriteLine(WindowReport.Line(scene.count, scene.median, scene.p99, empty, own.median, scene.count > 0 ? (double)bytes / scene.count : 0));
    }

    /// <summary>Raylib's own empty window on the same run: what a frame costs before we draw anything.</summary>
    private static float EmptyWindowMedian()
    {
        var empty = new FrameStats(120, keepAll: true);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 360 && !Raylib.WindowShouldClose(); i++)
        {
            double start = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            empty.Add((float)((clock.Elapsed.TotalSeconds - start) * 1000.0));
        }
        return empty.Summary(skip: 60).median;
    }

    public void Dispose()
    {
        replay?.Dispose();
        runtime.Shutdown();
        world.Dispose();
        ui.Dispose();
        audio?.Dispose();
        MouseButtonHook.Uninstall();
        Raylib.CloseWindow();
    }
}
