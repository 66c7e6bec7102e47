namespace SnackStack.Platform.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record FrontendOptions
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public string Title { get; init; } = "Snack Stack";

    /// <summary>
    /// Open the first window fitting the screen and remember the window between runs in the data folder
    /// (the game does; the bare demo window keeps its size).
    /// </summary>
    public bool FitToScreen { get; init; }

    /// <summary>The data folder, where the window is remembered (window.json).</summary>
    public string? DataDir { get; init; }

    /// <summary>The content folder: art/ and audio/ are read from it.</summary>
    public string ContentDir { get; init; } = "content";

    /// <summary>
    /// The art baked at the build (art.pack beside the game), read instead of the SVGs while it was made from
    /// exactly the content's art; none: the SVGs are always drawn.
    /// </summary>
    public string? ArtPack { get; init; }

    /// <summary>
    /// 4x multisampling: smooth edges for fill-rate. Null decides by the machine: on under a graphics card,
    /// off under software GL, where it doubles the cost of a frame.
    /// </summary>
    public bool? Msaa { get; init; }

    /// <summary>Open the sound device (off: silent, for tests).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>The longest frame the game is told about, so a stall never becomes a jump.</summary>
    public float MaxFrameDelta { get; init; } = 0.1f;

    /// <summary>
    /// Hold frames to the game's frame rate. The window benchmark (bench/window.sh) turns it off with
    /// SNACKSTACK_UNPACED=1 to time frames back to back, as the bare Raylib baseline does.
    /// </summary>
    public bool Paced { get; init; } = Environment.GetEnvironmentVariable("SNACKSTACK_UNPACED") != "1";

    /// <summary>Wait for the frame's drawing to finish inside Draw, so frame times include the GPU's share.</summary>
    public bool FinishFrameInDraw { get; init; } = true;
}

/// <summary>Why the window could not start: bad content (exit code 3) or the window itself.</summary>
public sealed record FrontendFailure(string Message, ContentError? Content)
{
    public bool IsContentError => Content != null;
    public override string ToString() => Content?.ToString() ?? Message;
}
