/*
 * Checks the shipped content folder twice over: as plain files, and through the game's own loader.
 * The first two tests walk the JSON and SVG files directly, so they find a broken reference or
 * picture even in an asset that nothing loads. The last loads the vault and the items through
 * ContentLibrary and then tests the recipes as a graph, where one recipe's input is another's
 * output. The tests share the content path, which is looked up once by climbing from the test
 * binaries.
 */
using System.Text.Json;
using System.Xml.Linq;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Data;

/// <summary>The shipped catalog: its files point at each other and at pictures that exist, and its recipes make sense.</summary>
public class CatalogContentTests
{
    private static readonly string content = FindContent();

    [Fact]
    public void Every_reference_and_icon_of_the_assets_exists()
    {
        var assets = Path.Combine(content, "assets");
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(assets, "*.json", SearchOption.AllDirectories))
        {
            // Paths in messages are relative to the content folder, so they read the same on every
            // machine.
            string rel = Path.GetRelativePath(content, file);
            // JsonDocument throws on comments by default; skipping them lets asset files carry
            // notes.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            Assert.True(doc.RootElement.TryGetProperty("type", out _), $"{rel} has no \"type\"");
            foreach (var text in Strings(doc.RootElement))
            {
                if (text.StartsWith('@') && !File.Exists(Path.Combine(assets, text[1..] + ".json"))) missing.Add($"{rel}: {text}");
                if (text.StartsWith("icons/", StringComparison.Ordinal) && !File.Exists(Path.Combine(content, "art", text + ".svg"))) missing.Add($"{rel}: {text}");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_icon_is_a_small_square_svg()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(content, "art", "icons"), "*.svg"))
        {
            // Root is the outermost element, and LocalName leaves out the SVG namespace.
            var svg = XDocument.Load(file).Root!;
            Assert.Equal("svg", svg.Name.LocalName);
            Assert.Equal("0 0 64 64", svg.Attribute("viewBox")?.Value);
            Assert.True(new FileInfo(file).Length < 4096, $"{Path.GetFileName(file)} is larger than a hand-drawn icon should be");
        }
    }

    [Fact]
    public void The_catalog_loads_and_its_recipes_make_a_playable_menu()
    {
        var library = new ContentLibrary(content, new TypeRegistry(typeof(GameVaultManager).Assembly));
        // Registered before the first GetAsset, so that the loader can turn icon texts into Sprite
        // values.
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        var vault = library.GetAsset<GameVaultManager>("catalog/vault", out var error);
        Assert.Null(error);
        var items = Directory.GetFiles(Path.Combine(content, "assets", "items"), "*.json")
            .Select(f => library.GetAsset<DropInfo>("items/" + Path.GetFileNameWithoutExtension(f), out _)!).ToList();
        var recipes = vault!.AllRecipes.Select(r => r!).ToList();

        // The save knows items by name, and the recipe book finds a dish's recipe by its output.
        Assert.Equal(items.Count, items.Select(i => i.Name).Distinct().Count());
        // Two recipes for one dish would shrink the distinct count below the list's, and a lookup
        // by output could then reach just one of them.
        Assert.Equal(recipes.Count, recipes.Select(r => r.Output).Distinct().Count());
        Assert.All(items, i => Assert.NotNull(i.Icon));

        foreach (var r in recipes)
        {
            Assert.True(r.Output.IsSellable ? r.Output.Weight > 0 : r.MoneyReward == 0, $"{r}: a dish needs a weight, an ingredient no reward");
            Assert.True(r.CookingTime > 0 && r.WorkerProcessingTime > 0, $"{r}: cooking takes time");
        }
        // An ingredient that no recipe takes further could never be sold.
        foreach (var r in recipes.Where(r => !r.Output.IsSellable))
            Assert.Contains(recipes, next => next.Input == r.Output);

        // Every chain runs back to a raw item without coming round to itself; the longest has three steps or more.
        int longest = 0;
        foreach (var r in recipes)
        {
            int steps = 0;
            // Follows inputs back until no recipe makes the input. With potato to sticks to fries,
            // the fries recipe counts 1, sticks 2, and potato ends the walk. A chain without a
            // loop cannot have more steps than there are recipes, so passing that count proves a
            // loop and also ends the walk.
            for (var step = r; step != null; step = vault.GetRecipeByOutput(step.Input))
                Assert.True(++steps <= recipes.Count, $"the chain of {r.Output} loops");
            longest = Math.Max(longest, steps);
        }
        Assert.True(longest >= 3);
    }

    /// <summary>
    /// Yields the string values at any depth, in document order. Property names are left out, and
    /// numbers, booleans and nulls yield nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) foreach (var s in Strings(x)) yield return s; break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s; break;
        }
    }

    private static string FindContent()
    {
        // Climbs from the test output folder to the first parent holding the solution file, so the
        // tests do not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SnackStack.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder");
    }
}
