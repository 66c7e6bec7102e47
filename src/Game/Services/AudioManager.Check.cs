using SnackStack.Platform;

namespace SnackStack.Game;

// A sound whose clip content/audio does not define would only be silent in play; the load refuses it instead.
public sealed partial class AudioManager : IContentCheck
{
    public ContentFault? CheckContent(ContentCheckScope scope)
    {
        for (int i = 0; i < sounds.Length; i++)
            if (!scope.HasSoundClip(sounds[i].Clip))
                return new ContentFault($"sounds[{i}].Clip", $"no sound clip '{sounds[i].Clip}' in audio/");
        return null;
    }
}
