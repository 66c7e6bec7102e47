using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// A window being opened, before the game that will draw into it exists: the window is made (hidden while it
/// is still to be placed) on the calling thread, which is then the drawing thread, while the art and the
/// sound definitions are read on workers. <see cref="RaylibFrontend.Create(World, WindowOpening, SimulatedAdNetwork?, ILog, out FrontendFailure?)"/>
/// makes the frontend over it; <see cref="Abandon"/> closes it when the run stops first.
/// </summary>
public sealed class WindowOpening
{
    private readonly Task<(ArtLibrary? Art, ContentError? Error)>? art;
    private readonly Task<(List<SoundDefinition>? Defs, ContentError? Error)>? defs;
    private readonly string? noDisplay;
    private bool finished;

    private WindowOpening(FrontendOptions options, FontLibrary fonts, string? noDisplay,
        Task<(ArtLibrary?, ContentError?)>? art, Task<(List<SoundDefinition>?, ContentError?)>? defs, bool msaa)
    {
        Options = options;
        Fonts = fonts;
        this.noDisplay = noDisplay;
        this.art = art;
        this.defs = defs;
        Msaa = msaa;
    }

    public FrontendOptions Options { get; }
    internal FontLibrary Fonts { get; }
    internal bool Msaa { get; }

    /// <summary>
    /// Starts reading the art and sound of the content folder and opens the window, with vertical sync when
    /// <paramref name="vsync"/>. Failures (no display, bad content) are answered when the frontend is made.
    /// </summary>
    public static WindowOpening Open(FrontendOptions options, ILog log, bool vsync = true)
    {
        var fonts = new FontLibrary(log);
        if (DisplayProbe.Problem() is { } noDisplay) return new WindowOpening(options, fonts, noDisplay, null, null, false);
        var art = Task.Run(() => (ArtLibrary.Load(Path.Combine(options.ContentDir, "art"), log, out var e, options.ArtPack), e));
        var defs = Task.Run(() => (RaylibSoundPlayer.LoadDefinitions(Path.Combine(options.ContentDir, "audio"), out var e), e));

        NativeHeap.KeepBigBlocksApart();
        SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = options.Msaa ?? !RaylibFrontend.SoftwareGlLikely();
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (options.FitToScreen) flags |= ConfigFlags.HiddenWindow; // shown once it is placed
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        return new WindowOpening(options, fonts, null, art, defs, msaa);
    }

    /// <summary>Waits for the art and sound; false, with why, when the window did not open or the content is bad (the window is then closed).</summary>
    internal bool Finish(out ArtLibrary? artLibrary, out List<SoundDefinition>? soundDefs, out FrontendFailure? failure)
    {
        finished = true;
        artLibrary = null;
        soundDefs = null;
        failure = null;
        if (noDisplay != null)
        {
            Fonts.Dispose();
            failure = new FrontendFailure(noDisplay, null);
            return false;
        }
        var (loadedArt, artError) = art!.Result;
        var (loadedDefs, soundError) = defs!.Result;
        bool windowOpen = IsWindowReady();
        if (loadedArt == null || loadedDefs == null || !windowOpen)
        {
            loadedArt?.Dispose();
            Fonts.Dispose();
            if (windowOpen) CloseWindow();
            var content = artError ?? soundError;
            failure = content != null
                ? new FrontendFailure(content.ToString(), content)
                : new FrontendFailure("the window could not open (is there a display? try xvfb-run)", null);
            return false;
        }
        // Escape belongs to the game (it closes popups); only the window's close button ends the run.
        SetExitKey(KeyboardKey.Null);
        // The frontend paces frames itself (see NextFrameDelta).
        SetTargetFPS(0);
        SetWindowMinSize(240, 360);
        artLibrary = loadedArt;
        soundDefs = loadedDefs;
        return true;
    }

    /// <summary>Closes the window unused, when the run stops before any frontend is made over it.</summary>
    public void Abandon()
    {
        if (finished) return;
        if (Finish(out var unusedArt, out _, out _))
        {
            unusedArt!.Dispose();
            Fonts.Dispose();
            CloseWindow();
        }
    }
}
