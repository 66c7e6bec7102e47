/*
 * Checks that the shipped art loads and that a broken SVG is reported by its path. Two routes are
 * compared: ArtLibrary.Check, which needs no window, and ArtLibrary.Load, which the window uses.
 * The shipped folder must pass both, while the broken files are written to a temporary folder of
 * their own.
 */
using SnackStack.Platform.Raylib;
using SnackStack.Platform.Tests.Window;

namespace SnackStack.Platform.Tests.Desktop;

public class ArtLibraryTests
{
    [Fact]
    public void SkiaSharps_native_library_loads_and_every_shipped_picture_parses()
    {
        Assert.True(ArtLibrary.SkiaWorks(out string? why), why);
        using var art = ArtLibrary.Load(Path.Combine(WindowSmokeTests.ContentFolder(), "art"), new MemoryLog(), out var error);

        Assert.Null(error);
        // Load returning no error is not enough: problems found while the pictures are prepared
        // come back from this wait, so it must be empty too.
        Assert.Empty(art!.WaitForPictures());
        Assert.Null(ArtLibrary.Check(Path.Combine(WindowSmokeTests.ContentFolder(), "art")));
        Assert.Contains("icons/coin", art!.SpritePaths);
        Assert.Equal(1f, art.Aspect("icons/coin"), 3);
    }

    /// <summary>
    /// The flag says whether Load is also asserted to fail. It is false for the unclosed root, the
    /// missing viewBox and the DOCTYPE with an entity, where Check alone is asserted.
    /// </summary>
    [Theory]
    [InlineData("<svg this is not xml", true)]
    [InlineData("<html><body>not a picture</body></html>", true)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 8 8'><rect width='8' height='8'/>", false)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect width='8' height='8'/></svg>", false)]
    [InlineData("<!DOCTYPE svg [<!ENTITY x SYSTEM 'file:///etc/passwd'>]><svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 8 8'><text>&x;</text></svg>", false)]
    public void A_broken_picture_is_a_content_error_naming_its_file(string content, bool alsoInTheWindow)
    {
        var dir = Directory.CreateTempSubdirectory("snackstack-art-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "icons"));
            // A valid neighbour makes the test show that the error picks out the broken file, not
            // just the folder.
            File.WriteAllText(Path.Combine(dir.FullName, "icons", "good.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 8 8'><rect width='8' height='8'/></svg>");
            File.WriteAllText(Path.Combine(dir.FullName, "icons", "juice.svg"), content);

            // Without a window the pictures are read, not drawn; the window's rasteriser refuses the same files.
            Assert.Equal("art/icons/juice.svg", ArtLibrary.Check(dir.FullName)?.File);
            if (!alsoInTheWindow) return;
            Assert.Null(ArtLibrary.Load(dir.FullName, new MemoryLog(), out var error));
            Assert.Equal("art/icons/juice.svg", error!.File);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
