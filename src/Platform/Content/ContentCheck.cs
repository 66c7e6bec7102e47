namespace SnackStack.Platform;

/// <summary>What is wrong with a component's settings: the setting (as scene data writes it, "price[1].Count") and why.</summary>
public readonly record struct ContentFault(string Setting, string Message);

/// <summary>
/// A component or data asset whose settings can be wrong in ways no single value shows (a count below 1, two objects
/// claiming one key, references that loop). Checked once a scene (or the asset) is built, with every reference resolved;
/// a fault stops the load like any other content error, naming the file and the setting's JSON path.
/// </summary>
public interface IContentCheck
{
    ContentFault? CheckContent(ContentCheckScope scope);
}

/// <summary>What the checks of one scene share: the keys claimed so far, so that two objects cannot claim one.</summary>
public sealed class ContentCheckScope
{
    private readonly HashSet<(string Kind, string Key)> claimed = new();

    /// <summary>The sound clips the content defines; none when nobody loaded them (then every name passes).</summary>
    public IReadOnlySet<string>? SoundClips { get; init; }

    /// <summary>Whether content/audio defines a clip of that name.</summary>
    public bool HasSoundClip(string name) => SoundClips == null || SoundClips.Contains(name);

    /// <summary>Claims a key of a kind ("build zone id") for this scene; false when another object has it already.</summary>
    public bool Claim(string kind, string key) => claimed.Add((kind, key));
}
