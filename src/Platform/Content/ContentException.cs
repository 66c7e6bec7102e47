namespace SnackStack.Platform;

/// <summary>Raised inside the loader only, and turned into a <see cref="ContentError"/> at its boundary.</summary>
internal sealed class ContentException(string file, string jsonPath, string message) : Exception(message)
{
    public ContentError Error { get; } = new(file, jsonPath, message);
}
