namespace SnackStack.Platform;

/// <summary>
/// A scene being built a piece at a time, so that a level can come together over several frames behind the
/// loading cover instead of in one long one. Nothing of it is awake until the scene manager activates it.
/// </summary>
public interface ISceneBuild
{
    /// <summary>Builds the next piece; true once the scene is whole (<see cref="Scene"/>) or has failed (<see cref="Error"/>).</summary>
    bool Step();

    /// <summary>How much of the scene is built, from 0 to 1.</summary>
    float Done { get; }

    /// <summary>
    /// The next piece reads a file for the first time, which may take a good share of a frame: a load spread over
    /// frames starts a frame with it rather than adding it to one already under way.
    /// </summary>
    bool NextPieceReadsFile => false;

    Scene? Scene { get; }
    ContentError? Error { get; }
}

/// <summary>A scene made in one piece: what a provider that cannot build by pieces answers.</summary>
public sealed class WholeSceneBuild(ISceneProvider provider, string name, World world) : ISceneBuild
{
    private bool done;

    public float Done => done ? 1f : 0f;
    public Scene? Scene { get; private set; }
    public ContentError? Error { get; private set; }

    public bool Step()
    {
        if (done) return true;
        done = true;
        Scene = provider.Build(name, world, out var error);
        Error = error;
        return true;
    }
}
