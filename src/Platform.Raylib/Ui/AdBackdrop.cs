using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The still game under an ad's card. While the card shows, the game's clock stands still and the pointer and
/// keys go to the card, so the shop beneath, its interface and the veil dimming them look the same frame after
/// frame: they are drawn once, kept as a picture of the screen, and that picture is shown under the card until
/// the ad ends. Software GL then fills the screen from one picture instead of drawing the whole shop again
/// under a veil that hides most of it. The picture is dropped when the ad ends or the window changes size.
/// </summary>
public sealed unsafe partial class AdBackdrop : IDisposable
{
    private const int Texture2DTarget = 0x0DE1;
    private Texture2D picture;
    private Shader copy;
    private bool copyWorks = true;

    /// <summary>The picture's pixels as they are, with no tint to multiply them by: software GL fills the screen from it at about half the cost of Raylib's own shader.</summary>
    private const string CopySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Whether a picture of the screen as it now is (this size) is kept.</summary>
    public bool IsKept(int width, int height) => picture.Id != 0 && picture.Width == width && picture.Height == height;

    /// <summary>The kept picture over the whole screen, as it was drawn.</summary>
    public void Draw(Vector2 screen)
    {
        Rlgl.DrawRenderBatchActive();
        // The picture is the screen as it was: copied as it stands, not blended with what is under it.
        Rlgl.DisableColorBlend();
        if (copy.Id == 0) copy = LoadShaderFromMemory(null, CopySource);
        BeginShaderMode(copy);
        // GL keeps the screen bottom row first, so the picture is drawn upside down to stand upright.
        DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, screen.X, screen.Y),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Keeps what has been drawn so far this frame (<paramref name="width"/> by <paramref name="height"/> pixels) as the picture.</summary>
    public void Keep(int width, int height)
    {
        if (!copyWorks || width <= 0 || height <= 0) return;
        if (!IsKept(width, height))
        {
            Forget();
            uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return;
            picture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Pixel for pixel: no smoothing between neighbours.
            SetTextureFilter(picture, TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive();
        try
        {
            glBindTexture(Texture2DTarget, picture.Id);
            glCopyTexSubImage2D(Texture2DTarget, 0, 0, 0, 0, 0, width, height);
            glBindTexture(Texture2DTarget, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            copyWorks = false;
            Forget();
        }
    }

    /// <summary>Lets the picture go.</summary>
    public void Forget()
    {
        if (picture.Id == 0) return;
        UnloadTexture(picture);
        picture = default;
    }

    public void Dispose()
    {
        Forget();
        // A shader that did not compile is Raylib's default one, which is not ours to unload.
        if (copy.Id != 0 && copy.Id != Rlgl.GetShaderIdDefault()) UnloadShader(copy);
        copy = default;
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glCopyTexSubImage2D(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);
}
