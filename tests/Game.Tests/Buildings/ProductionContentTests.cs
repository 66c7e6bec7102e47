/*
 * Checks the shipped content files rather than objects built in code. Library opens the content
 * folder with the game's types and a sprite reader, and each test loads its templates and assets
 * through a fresh one. The station test compares a template's recipes with the recipe files on
 * disk and then runs its work motion in a bare world, while the catalog test follows one dish back
 * through its stations.
 */
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

/// <summary>The shipped producer, station and produce-screen templates load, and each station cooks its own kind.</summary>
public class ProductionContentTests
{
    public static readonly TheoryData<string> Templates = new()
    {
        "producer_raw", "producer_input", "station_press", "station_mixer", "station_bake", "station_cold", "station_topping",
        "produce_screen", "produce_recipe_button", "produce_tap_burst", "produce_tip", "produce_tip_element",
    };

    private static ContentLibrary Library()
    {
        var library = new ContentLibrary(RepoPaths.Content, GameSetup.Types());
        // Sprites are written as strings in the content, so their reader must be registered before
        // anything that names a picture is loaded.
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        return library;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_loads(string name)
    {
        var template = Library().GetTemplate(name, out var error);
        Assert.Null(error);
        Assert.NotNull(template);
    }

    [Theory]
    [InlineData("station_press", WorkAnimation.Press, "press")]
    [InlineData("station_mixer", WorkAnimation.Mixer, "mixer")]
    [InlineData("station_bake", WorkAnimation.Bake, "bake")]
    [InlineData("station_cold", WorkAnimation.Cold, "cold")]
    [InlineData("station_topping", WorkAnimation.Topping, "topping")]
    public void Each_station_cooks_the_recipes_of_its_kind_and_moves_its_own_way(string name, WorkAnimation kind, string folder)
    {
        var library = Library();
        var world = new World(log: new MemoryLog());
        var station = world.Instantiate(library.GetTemplate(name, out _)!);
        var build = station.GetComponent<DropConvertorBuild>()!;
        var motion = station.GetComponent<StationWorkMotion>()!;

        Assert.Equal(kind, build.WorkAnimation);
        Assert.Equal(kind, motion.Kind);
        // The expected set comes from the folder itself, so a recipe file added there but not
        // listed in the station's template fails this test. The order does not matter.
        var expected = Directory.GetFiles(Path.Combine(RepoPaths.Content, "assets", "recipes", folder), "*.json")
            .Select(f => library.GetAsset<Recipe>($"recipes/{folder}/{Path.GetFileNameWithoutExtension(f)}", out _)).ToHashSet();
        Assert.True(expected.SetEquals(build.Recipes));
        Assert.NotNull(build.BuildIcon);
        Assert.NotEqual("", build.BuildName);

        // Switched on by its work state, the moving part moves; switched off, it comes back to rest.
        var partTransform = motion.Transform.Find("body")!.Children[^1];
        var rest = (partTransform.LocalPosition, partTransform.LocalRotation, partTransform.LocalScale);
        build.ToggleOnBuildAnimation();
        Assert.True(motion.IsWorking);
        // Twenty frames are a third of a second, enough for the part to leave its rest pose.
        for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        Assert.NotEqual(rest, (partTransform.LocalPosition, partTransform.LocalRotation, partTransform.LocalScale));
        build.ToggleOffBuildAnimation();
        // Three seconds to settle. Position and scale must then match exactly, so the motion has
        // to end on its rest values and not merely come near them.
        for (int i = 0; i < 180; i++) world.Step(1 / 60f);
        Assert.Equal(rest.LocalPosition, partTransform.LocalPosition);
        Assert.Equal(rest.LocalScale, partTransform.LocalScale);
    }

    [Fact]
    public void The_catalog_chains_the_stations_from_the_raw_item_to_the_dish()
    {
        var library = Library();
        var vault = library.GetAsset<GameVaultManager>("catalog/vault", out _)!;
        var sundae = library.GetAsset<Recipe>("recipes/topping/sundae", out _)!;
        var chain = vault.GetConvertersToCreate(sundae).Cast<DropConvertorBuild>().Select(s => s.WorkAnimation);
        // The list runs backwards from the dish: the station that finishes it comes first. The
        // cast also requires each entry to be a station, so a raw producer in the list would
        // throw.
        Assert.Equal(new[] { WorkAnimation.Topping, WorkAnimation.Cold, WorkAnimation.Mixer }, chain);
    }
}
