namespace SnackStack.Platform.Raylib;

/// <summary>
/// What the world's renderer keeps of one shape from frame to frame. It hangs on the shape itself
/// (<see cref="Renderer.BackendState"/>), so that a frame finds it without a lookup for each of some
/// hundreds of shapes: the shape's slot in the shape buffers, and the figure it moves with.
/// </summary>
internal sealed class DrawnShape
{
    /// <summary>The shape's place in the buffer that drew it last; none before its first frame or once given back.</summary>
    public ShapeBuffer.Slot? Slot;

    /// <summary>The buffer of <see cref="Slot"/>, and what the shape last wrote into it: a frame where all is as it was reads no further.</summary>
    public ShapeBuffer? Buffer;
    public MeshData? Mesh;
    public System.Numerics.Matrix4x4 World;
    public Raylib_cs.Color Color;
    public bool Unlit;

    /// <summary>The buffer's frame that last drew the shape; the buffer gives back the slots of shapes it did not draw.</summary>
    public int SeenFrame;

    /// <summary>The figure (or building) whose motion the shape takes, while <see cref="Walk"/> is the renderer's latest walk of the figures.</summary>
    public PosedFigure? Figure;

    /// <summary>The arm the shape swings with: itself or its nearest ancestor below the figure named for one; none off the arms.</summary>
    public Transform? Arm;

    /// <summary>The walk of the figures that found the shape on one; an older walk's word is no longer good.</summary>
    public int Walk;

    public static DrawnShape Of(ShapeRenderer shape)
    {
        if (shape.BackendState is DrawnShape drawn) return drawn;
        drawn = new DrawnShape();
        shape.BackendState = drawn;
        return drawn;
    }
}

/// <summary>An animated figure or building: its pose in the frame being drawn, and the motion its parts take.</summary>
internal sealed class PosedFigure
{
    public required Animator Animator;
    public FigurePose Pose;

    /// <summary>Takes a part's world placement to its posed one: into the figure's own space, through the body's motion, and back.</summary>
    public System.Numerics.Matrix4x4 Motion;

    /// <summary>A figure rather than a building: its parts cast no shadows of their own, the figure casts one.</summary>
    public bool IsFigure;

    /// <summary>The last frame it was posed in: a figure not posed in the frame being drawn is let go.</summary>
    public int PosedFrame;
}
