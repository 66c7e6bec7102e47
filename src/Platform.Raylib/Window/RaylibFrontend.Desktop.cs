using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// What a desktop player expects of the window: it opens fitting the screen (or where it was left), shows the
/// game's icon, F11 and Alt+Enter switch full screen, Ctrl+Q quits at once, and the pause panel's quit works.
/// </summary>
public sealed partial class RaylibFrontend
{
    internal const string IconSprite = "cover/logo";
    internal const int IconSize = 64;

    private readonly AppLifetime lifetime = new();
    // Keys that went down since the last poll, also those already up again: a quick tap on a slow frame still counts.
    private readonly HashSet<KeyboardKey> wentDown = new();
    // The windowed placement, kept while full screen so that leaving it (or the next run) gets it back.
    private WindowPlacement? windowed;
    private PlacementKeeper? placementKeeper;

    /// <summary>Quit asked for by Ctrl+Q or by the game; the run ends as when the close button is pressed.</summary>
    public IAppLifetime Lifetime => lifetime;

    /// <summary>Every screen the window may open on: the usable part of each monitor.</summary>
    private static List<ScreenArea> Screens()
    {
        var work = DesktopWorkArea.Find();
        var screens = new List<ScreenArea>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            var full = new ScreenArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
            screens.Add(work is { } w ? Intersect(full, w) ?? full : full);
        }
        return screens;
    }

    private static ScreenArea? Intersect(ScreenArea a, ScreenArea b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new ScreenArea(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Places the window that opened hidden, then shows it: where the last run left it if that still fits a screen.</summary>
    private void PlaceWindow()
    {
        if (!options.FitToScreen) return;
        var screens = Screens();
        var saved = WindowPlacement.Load(options.DataDir, log);
        WindowPlacement placement;
        if (saved != null && saved.FitsOn(screens)) placement = saved;
        else
        {
            if (saved != null) log.Info($"window: the remembered {saved.Width}x{saved.Height} at {saved.X},{saved.Y} fits no screen now");
            int current = Math.Clamp(GetCurrentMonitor(), 0, Math.Max(0, screens.Count - 1));
            var screen = screens.Count > 0 ? screens[current] : new ScreenArea(0, 0, options.Width, options.Height + WindowPlacement.TitleBar);
            // A full screen is kept even when the window it came from no longer fits.
            placement = WindowPlacement.FirstOn(screen, options.Width, options.Height) with { FullScreen = saved?.FullScreen == true };
        }
        SetWindowSize(placement.Width, placement.Height);
        SetWindowPosition(placement.X, placement.Y);
        ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = placement with { FullScreen = false };
        if (placement.FullScreen) ToggleFullScreen();
        placementKeeper = new PlacementKeeper(placement);
    }

    /// <summary>Remembers the window for the next run (called as it closes).</summary>
    private void RememberPlacement()
    {
        if (!options.FitToScreen || !IsWindowReady()) return;
        var now = CurrentPlacement();
        now.Save(options.DataDir, log);
        placementKeeper?.Written(now);
    }

    /// <summary>Remembers the window also while the game runs, once a resize or move has settled: a crash keeps it.</summary>
    /// <summary>
    /// How often the window's place is looked at while it runs, in seconds of real time: asking for it is a round
    /// trip to the display server (a few tenths of a millisecond, more on a busy machine), too dear for every frame
    /// when a move only needs noticing well within the half second it takes to count as settled.
    /// </summary>
    private const double PlacementLookEvery = 0.1;

    private double placementLookedAt = double.NegativeInfinity;

    private void KeepPlacement()
    {
        if (placementKeeper == null || !IsWindowReady()) return;
        double time = GetTime();
        if (time - placementLookedAt < PlacementLookEvery) return;
        placementLookedAt = time;
        var now = CurrentPlacement();
        if (placementKeeper.ShouldWrite(now, time)) now.Save(options.DataDir, log);
    }

    /// <summary>The placement to remember: the windowed rectangle (the one left for full screen) and whether full screen is on.</summary>
    private WindowPlacement CurrentPlacement()
    {
        bool full = IsFullScreen;
        var rect = full && windowed != null ? windowed : CurrentWindowed();
        return rect with { FullScreen = full };
    }

    private static WindowPlacement CurrentWindowed()
    {
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), false);
    }

    private static bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>Full screen as a borderless window over the whole monitor: no change of video mode, quick to leave.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) windowed = CurrentWindowed();
        ToggleBorderlessWindowed();
    }

    /// <summary>
    /// The window's own shortcuts, read before the game sees the keys: F11 and Alt+Enter (whose Enter is then
    /// no Enter for the game), Ctrl+Q. True when the keys are the window's this frame.
    /// </summary>
    private bool HandleWindowKeys(InputState input)
    {
        wentDown.Clear();
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) wentDown.Add((KeyboardKey)k);
        input.HasFocus = IsWindowFocused();
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && WentDown(KeyboardKey.Q)) lifetime.Quit();
        if (WentDown(KeyboardKey.F11) || alt && (WentDown(KeyboardKey.Enter) || WentDown(KeyboardKey.KpEnter)))
            ToggleFullScreen();
        return alt || ctrl;
    }

    private bool WentDown(KeyboardKey key) => wentDown.Contains(key) || IsKeyPressed(key);

    /// <summary>A game key is down this frame while held, and for one frame after a tap too quick for the frame to see.</summary>
    private bool IsGameKeyDown(Key key, KeyboardKey raylib) =>
        KeyMap.IsDown(key, raylib) || wentDown.Contains(raylib) || key == Key.Enter && wentDown.Contains(KeyboardKey.KpEnter);

    /// <summary>The window's icon: the game's logo, drawn from its art.</summary>
    private unsafe void SetIcon()
    {
        var pixels = Art.RasteriseSquare(IconSprite, IconSize);
        if (pixels == null) return;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image);
        }
    }
}
