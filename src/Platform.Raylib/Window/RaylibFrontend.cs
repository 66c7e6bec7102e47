using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The desktop window: a portrait, resizable Raylib window that polls the mouse, touch and keys into the
/// world's input, draws the world and its interface, and plays sound. Made with <see cref="Create"/>.
/// </summary>
public sealed partial class RaylibFrontend : IFrontend, IReportsFramePhases, IDisposable
{
    private readonly World world;
    private readonly FrontendOptions options;
    private readonly ILog log;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly WorldRenderer worldRenderer;
    private readonly UiRenderer uiRenderer;
    private readonly AdOverlay adOverlay;
    private readonly AdBackdrop adBackdrop = new();
    private bool drewBackdrop;
    private double lastFrameAt = -1;
    private int appliedVSync = -1;
    private bool disposed;
    private bool pressOnBanner;
    private int framesWorldHidden;

    private RaylibFrontend(World world, FrontendOptions options, ILog log, ArtLibrary art, FontLibrary fonts, RaylibSoundPlayer sound,
        SimulatedAdNetwork? adNetwork)
    {
        this.world = world;
        this.options = options;
        this.log = log;
        Art = art;
        Sound = sound;
        Fonts = fonts;
        AdNetwork = adNetwork;
        worldRenderer = new WorldRenderer(art, log);
        uiRenderer = new UiRenderer(art, Fonts);
        adOverlay = new AdOverlay(Fonts);
        Haptics = new CameraShakeHaptics(world, worldRenderer);
        Art.Made = Made;
        Fonts.Made = Made;
        uiRenderer.LaidOut = text =>
        {
            if (Phases?.KeepsNotes == true) Note($"layout \"{text.ReplaceLineEndings(" ")}\"");
        };
    }

    /// <summary>Tells the frame table what happened in the frame under way.</summary>
    private void Note(string what) => Phases?.Note(what);

    private void Made(string what)
    {
        madeThisFrame = true;
        Note(what);
    }

    /// <summary>Whether a picture or an atlas was made in the frame under way.</summary>
    private bool madeThisFrame;

    public ArtLibrary Art { get; }
    public FontLibrary Fonts { get; }

    /// <summary>The window's sound player, for the composition root to hand to the game.</summary>
    public RaylibSoundPlayer Sound { get; }

    /// <summary>The desktop's haptics: each preset shakes the camera a little.</summary>
    public IHaptics Haptics { get; }

    /// <summary>The simulated ad network whose showing ad card and banner the window draws, when the run has one.</summary>
    public SimulatedAdNetwork? AdNetwork { get; }

    /// <summary>Where the drawing's parts are timed, when the host asks for them.</summary>
    public FramePhases? Phases { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Reads the art and sound of the content folder, then opens the window. Bad content answers none with a
    /// failure naming the file (the program exits with code 3); so does a window that cannot open.
    /// The window draws the ad card and banner of <paramref name="adNetwork"/>; its sound player, haptics and
    /// lifetime are for the composition root to hand to the game.
    /// </summary>
    public static RaylibFrontend? Create(World world, FrontendOptions options, SimulatedAdNetwork? adNetwork, ILog log, out FrontendFailure? failure) =>
        Create(world, WindowOpening.Open(options, log, vsync: world.VSyncCount > 0), adNetwork, log, out failure);

    /// <summary>
    /// The frontend over a window opened with <see cref="WindowOpening.Open"/>, once its art and sound are read;
    /// as <see cref="Create(World, FrontendOptions, SimulatedAdNetwork?, ILog, out FrontendFailure?)"/> otherwise.
    /// </summary>
    public static RaylibFrontend? Create(World world, WindowOpening opening, SimulatedAdNetwork? adNetwork, ILog log, out FrontendFailure? failure)
    {
        if (!opening.Finish(out var art, out var defs, out failure)) return null;
        var options = opening.Options;
        var sound = RaylibSoundPlayer.Create(defs!, log, options.Sound);
        var frontend = new RaylibFrontend(world, options, log, art!, opening.Fonts, sound, adNetwork);
        frontend.PlaceWindow();
        world.Scenes.SceneActivated += frontend.OnSceneActivated;
        world.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        log.Info($"window: {GetScreenWidth()}x{GetScreenHeight()} \"{options.Title}\"{(opening.Msaa ? ", 4x MSAA" : "")}");
        return frontend;
    }

    /// <summary>Software GL when asked for, or when the machine has no render node to draw with.</summary>
    public static bool SoftwareGlLikely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Refresh rate of the monitor the window is on, in Hz; 60 when the system does not say.</summary>
    public int MonitorRefreshRate => GetMonitorRefreshRate(GetCurrentMonitor()) is var hz && hz > 0 ? hz : 60;

    /// <summary>The close button, Ctrl+Q or the pause panel's quit: the game then quits as at the end of a run, its last save written.</summary>
    public bool ShouldClose => WindowShouldClose() || lifetime.IsQuitRequested;

    public float NextFrameDelta()
    {
        WaitUntilFrameIsDue();
        double now = clock.Elapsed.TotalSeconds;
        float fps = world.TargetFrameRate > 0 ? world.TargetFrameRate : 60;
        float dt = lastFrameAt < 0 ? 1f / fps : (float)(now - lastFrameAt);
        lastFrameAt = now;
        return Math.Clamp(dt, 0.0001f, options.MaxFrameDelta);
    }

    /// <summary>
    /// Frames start at the game's frame rate. The wait sits here, before the next frame, rather than inside
    /// the swap, so the swap's own time is measured apart from it.
    /// </summary>
    private void WaitUntilFrameIsDue()
    {
        if (!options.Paced || world.TargetFrameRate <= 0 || lastFrameAt < 0) return;
        double wait = lastFrameAt + 1.0 / world.TargetFrameRate - clock.Elapsed.TotalSeconds;
        if (wait > 0) WaitTime(wait);
    }

    public void Poll(InputState input)
    {
        world.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        bool windowKeys = HandleWindowKeys(input);
        bool touching = GetTouchPointCount() > 0;
        bool held = touching || IsMouseButtonDown(MouseButton.Left);
        var at = touching ? GetTouchPosition(0) : GetMousePosition();
        var ad = AdNetwork;
        if (ad is { IsShowing: true })
        {
            // The ad card covers the game: its close control takes the pointer, the game sees none.
            adOverlay.HandlePointer(ad, held, at, world.ScreenSize, IsKeyPressed(KeyboardKey.Escape));
            input.PointerHeld = false;
            foreach (var (key, _) in KeyMap.Pairs) input.SetKey(key, false);
            return;
        }
        adOverlay.HandlePointer(null, held, at, world.ScreenSize, false);
        // A press that begins on the banner belongs to the banner, not to the joystick under it.
        if (!held) pressOnBanner = false;
        else if (!input.PointerHeld && at.Y >= world.ScreenSize.Y - world.ScreenBottomInset) pressOnBanner = true;
        if (pressOnBanner) held = false;
        input.PointerHeld = held;
        input.PointerPosition = at;
        foreach (var (key, raylib) in KeyMap.Pairs) input.SetKey(key, IsGameKeyDown(key, raylib));
        if (windowKeys) input.SetKey(Key.Enter, false); // Alt+Enter is the window's
    }

    public void Draw(World drawn)
    {
        BeginDrawing();
        DrawFrame(drawn, Phases);
        long finishStart = Stopwatch.GetTimestamp();
        if (options.FinishFrameInDraw) GlQueue.Finish();
        Phases?.Record(FramePhase.GlFinish, finishStart);
        if (Phases?.KeepsNotes == true && IsCoverShown()) Note(drawn.Ui().IsScreenCovered() ? "covered" : "cover lifting");
        FramesDrawn++;
    }

    private void DrawFrame(World drawn, FramePhases? phases = null)
    {
        var size = new Vector2(GetScreenWidth(), GetScreenHeight());
        long start = Stopwatch.GetTimestamp();
        var ad = AdNetwork;
        bool underCard = ad is { IsShowing: true };
        if (!underCard) adBackdrop.Forget();
        drewBackdrop = underCard && adBackdrop.IsKept(GetRenderWidth(), GetRenderHeight()) && StandsStill(drawn);
        if (drewBackdrop)
        {
            adBackdrop.Draw(size);
            phases?.Record(FramePhase.WorldDraw, start);
            start = Stopwatch.GetTimestamp();
            adOverlay.Draw(ad!, size, drawn.Time);
            Rlgl.DrawRenderBatchActive();
            phases?.Record(FramePhase.UiDraw, start);
            return;
        }
        // Under the opaque cover the world is not drawn while the next level is built, nor while it comes up:
        // it is first drawn two frames after it wakes, so that waking the level, its first updates and drawing
        // it for the first time fall into three frames, not one. That first drawing pays what a level's first
        // frame costs once; after it the world is not drawn again until the cover begins to lift (a third of a
        // second that nobody sees, each frame of it as dear as a frame of play).
        bool wokeThisFrame = framesWorldHidden == WorldHiddenFrames;
        if (!DrawWarmWorld(drawn, size)) // under the start scene's cover the rehearsed level is drawn instead, while there is one
        {
            bool covered = drawn.Ui().IsScreenCovered();
            if (covered && (framesWorldHidden > 0 || drawn.Scenes.IsLoading || worldDrawnUnderCover)) ScreenClear.To(Raylib_cs.Color.Black);
            else
            {
                worldRenderer.Draw(drawn, size);
                worldDrawnUnderCover |= covered;
            }
        }
        if (framesWorldHidden > 0) framesWorldHidden--;
        phases?.Record(FramePhase.WorldDraw, start);
        start = Stopwatch.GetTimestamp();
        uiRenderer.PrepareUnderCoverNow = !wokeThisFrame;
        uiRenderer.Draw(drawn, size);
        if (underCard)
        {
            AdOverlay.DrawVeil(size);
            if (StandsStill(drawn) && !uiRenderer.MovesOnRealTime)
            {
                if (!adBackdrop.IsKept(GetRenderWidth(), GetRenderHeight())) MakeRoomForBackdrop();
                adBackdrop.Keep(GetRenderWidth(), GetRenderHeight());
            }
            else adBackdrop.Forget();
        }
        if (ad != null) adOverlay.Draw(ad, size, drawn.Time);
        Rlgl.DrawRenderBatchActive();
        phases?.Record(FramePhase.UiDraw, start);
    }

    /// <summary>
    /// Nothing beneath an ad's card can change: the game's clock is stopped (the ad stops it) and no tween runs on
    /// the real clock. The pointer and keys go to the card meanwhile (see <see cref="Poll"/>).
    /// </summary>
    private static bool StandsStill(World world) => world.TimeScale == 0 && !world.Tweens.AnyOnRealTime;

    public void Present()
    {
        ApplyFrameSettings();
        EndDrawing();
        KeepPlacement();
        // The icon waits until the first frames are up: it is drawn from art the first frame may still be parsing.
        if (FramesDrawn == IconFrame) SetIcon();
        StartRehearsalWhenDue();
        Sound.Update();
        LetGoOfUnusedTextures();
        CollectUnderCover();
        madeThisFrame = false;
    }

    private const long IconFrame = 10;

    /// <summary>How often the art and the font atlases are checked for ones no longer drawn, in frames.</summary>
    private const int SweepEvery = 30;

    /// <summary>
    /// Pictures and atlases not drawn for a few seconds go, with the heap space start-up left behind; a picture
    /// wanted again is made again. Atlases wait longer, being dearer to make. The loading cover's (its
    /// full-screen background, its title's large letters: several megabytes) go as soon as it has lifted, before
    /// the level's first seconds add their own.
    /// </summary>
    private void LetGoOfUnusedTextures()
    {
        Art.CountFrame(FramesDrawn);
        Fonts.CountFrame(FramesDrawn);
        bool coverShown = IsCoverShown();
        if (coverWasShown && !coverShown) sweepCoverAt = FramesDrawn + CoverGoneFrames;
        coverWasShown = coverShown;
        bool freed = false;
        if (FramesDrawn == sweepCoverAt) freed = Art.Sweep(FramesDrawn, CoverGoneFrames) | Fonts.Sweep(FramesDrawn, CoverGoneFrames);
        // Under the kept picture of an ad's backdrop the pictures it shows are still on screen, though not drawn.
        if (FramesDrawn % SweepEvery == 0 && !drewBackdrop) freed |= Art.Sweep(FramesDrawn, 180) | Fonts.Sweep(FramesDrawn, 300);
        if (freed)
        {
            NativeHeap.Trim();
            Note("unused textures let go");
        }
    }

    /// <summary>
    /// Before an ad's picture of the screen is first kept (a few megabytes), the frame drawn so far is finished:
    /// the rasteriser then lets go of the bins the shop's triangles filled, also several megabytes, and the heap
    /// hands them back, so that the picture takes their place instead of adding to them. The picture is shown
    /// while the ad lasts, the shop is not drawn meanwhile, and its next frame takes the bins again.
    /// </summary>
    private void MakeRoomForBackdrop()
    {
        Rlgl.DrawRenderBatchActive();
        GlQueue.Finish();
        NativeHeap.Trim();
    }

    /// <summary>Frames after the cover lifts when what was drawn only for it goes: what the level draws has been drawn by then.</summary>
    private const int CoverGoneFrames = 2;

    private bool coverWasShown;
    private long sweepCoverAt = -1;

    private bool IsCoverShown() => world.Ui().IsCoverShown();

    /// <summary>Frames a level that came up under its cover is not drawn, the one it wakes on included.</summary>
    private const int WorldHiddenFrames = 2;

    private void ApplyFrameSettings()
    {
        if (world.VSyncCount != appliedVSync)
        {
            appliedVSync = world.VSyncCount;
            if (appliedVSync > 0) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Draws the world as it stands once more and saves that frame as a PNG of the window's size: called after
    /// the last frame, it is the last frame. False (and a log line) when the file cannot be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        BeginDrawing();
        DrawFrame(world);
        bool ok;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ScreenshotWriter.Save(path, GetRenderWidth(), GetRenderHeight());
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            ok = false;
        }
        EndDrawing();
        if (ok) log.Info($"screenshot: {path} ({GetRenderWidth()}x{GetRenderHeight()})");
        else log.Error($"screenshot: could not write {path}");
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Scenes.SceneActivated -= OnSceneActivated;
        RememberPlacement();
        worldRenderer.Dispose();
        uiRenderer.Dispose();
        adBackdrop.Dispose();
        Fonts.Dispose();
        Art.Dispose();
        Sound.Dispose();
        CloseWindow();
        log.Info("window closed, goodbye");
    }
}
