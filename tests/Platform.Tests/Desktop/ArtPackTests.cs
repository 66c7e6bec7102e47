/*
 * Checks the baked art pack against the SVG files it was made from. Each test gets a temporary
 * folder with a few shipped pictures, bakes them with ArtBaker, and then either compares the
 * pack's pixels with live drawing or alters the files and sees where ArtLibrary.Load takes its art
 * from. A pack has to be baked before it can be opened, and it must be closed again before a test
 * edits the files.
 */
using SnackStack.Platform.Raylib;
using SnackStack.Platform.Tests.Window;

namespace SnackStack.Platform.Tests.Desktop;

/// <summary>The art baked at the build: the window reads the same pixels from it as from the SVGs, and only while the files are the ones baked.</summary>
public sealed class ArtPackTests : IDisposable
{
    /// <summary>
    /// A small set keeps baking and drawing at every step short. "icons/coin" must stay in it,
    /// since tests below edit, copy and delete that file.
    /// </summary>
    private static readonly string[] Shipped = ["cover/logo", "cover/background", "icons/coin"];
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("snackstack-artpack-");
    private string ArtDir => Path.Combine(dir.FullName, "art");
    private string PackFile => Path.Combine(dir.FullName, "art.pack");

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from a fresh copy of
    /// the art and may damage it freely; Dispose removes the folder afterwards.
    /// </summary>
    public ArtPackTests()
    {
        foreach (var sprite in Shipped)
        {
            var to = Path.Combine(ArtDir, sprite + ".svg");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(WindowSmokeTests.ContentFolder(), "art", sprite + ".svg"), to);
        }
    }

    public void Dispose() => dir.Delete(true);

    [Fact]
    public void A_baked_pack_gives_every_picture_at_every_size_exactly_as_its_svg_draws_it()
    {
        Assert.Empty(ArtBaker.Bake(ArtDir, PackFile));
        using var packed = ArtPack.Open(PackFile, ArtDir, new MemoryLog());
        using var live = LiveArt.Load(ArtDir, new MemoryLog(), out var error);
        Assert.NotNull(packed);
        Assert.Null(error);

        Assert.Equal(live!.Sprites, packed.Sprites);
        foreach (var sprite in Shipped)
        {
            Assert.Equal(live.Aspect(sprite), packed.Aspect(sprite));
            foreach (int step in ArtLibrary.Steps) AssertSamePixels(live.Draw(sprite, step), packed.Draw(sprite, step), $"{sprite} at {step}");
        }
        // The window icon is drawn through a separate square path, so it is compared apart from
        // the ordinary steps.
        AssertSamePixels(live.DrawSquare(RaylibFrontend.IconSprite, RaylibFrontend.IconSize),
            packed.DrawSquare(RaylibFrontend.IconSprite, RaylibFrontend.IconSize), "the icon");
        Assert.Null(packed.Draw("icons/unknown", 64));
    }

    /// <summary>
    /// Takes over both pixel buffers and frees them even when a comparison fails, so callers must
    /// not use them afterwards. The size is compared first, so a mismatch there is not reported as
    /// differing pixels.
    /// </summary>
    private static void AssertSamePixels(NativePixels? expected, NativePixels? actual, string what)
    {
        Assert.True(expected != null && actual != null, what);
        try
        {
            Assert.Equal((expected.Value.Width, expected.Value.Height), (actual.Value.Width, actual.Value.Height));
            Assert.True(expected.Value.Span.SequenceEqual(actual.Value.Span), $"{what}: the pixels differ");
        }
        finally
        {
            expected.Value.Free();
            actual.Value.Free();
        }
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("added")]
    [InlineData("removed")]
    [InlineData("pack cut short")]
    public void Art_that_is_not_what_was_baked_is_drawn_from_its_files(string change)
    {
        Assert.Empty(ArtBaker.Bake(ArtDir, PackFile));
        // Proves the untouched pack is really used, without which the False further down would
        // mean little. The using block closes the library before the files change.
        using (var art = ArtLibrary.Load(ArtDir, new MemoryLog(), out _, PackFile)) Assert.True(art!.FromPack);

        string coin = Path.Combine(ArtDir, "icons", "coin.svg");
        switch (change)
        {
            // The edited picture is still valid SVG, so the load succeeds and only the mismatch
            // with the pack can turn it down.
            case "changed": File.WriteAllText(coin, File.ReadAllText(coin).Replace("</svg>", "<circle r='1'/></svg>")); break;
            case "added": File.Copy(coin, Path.Combine(ArtDir, "icons", "coin2.svg")); break;
            case "removed": File.Delete(coin); break;
            default:
                // Here the SVGs stay as they were and the pack itself is damaged, to half its
                // length; loading must fall back without an error.
                using (var pack = File.OpenWrite(PackFile)) pack.SetLength(pack.Length / 2);
                break;
        }

        using var now = ArtLibrary.Load(ArtDir, new MemoryLog(), out var error, PackFile);
        Assert.Null(error);
        Assert.False(now!.FromPack);
        // These two lines show that the sprites come from the folder as it is now: coin2 is there
        // only after "added", and coin is gone only after "removed".
        Assert.Equal(change == "added", now.Contains("icons/coin2"));
        Assert.Equal(change != "removed", now.Contains("icons/coin"));
    }

    [Fact]
    public void A_picture_that_does_not_read_leaves_no_pack_and_the_window_names_it()
    {
        Assert.Empty(ArtBaker.Bake(ArtDir, PackFile));
        File.WriteAllText(Path.Combine(ArtDir, "icons", "juice.svg"), "<svg this is not xml");

        // The first bake left a good pack behind. This failing one must also remove it, or the
        // stale pack would still be on disk.
        var problems = ArtBaker.Bake(ArtDir, PackFile);

        Assert.Equal("art/icons/juice.svg", Assert.Single(problems).File);
        Assert.False(File.Exists(PackFile));
        Assert.Null(ArtLibrary.Load(ArtDir, new MemoryLog(), out var error, PackFile));
        Assert.Equal("art/icons/juice.svg", error!.File);
    }
}
