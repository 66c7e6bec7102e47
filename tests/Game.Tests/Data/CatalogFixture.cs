/*
 * Builds small catalogs in memory, so that tests need no content files. Each template holds a
 * factory that makes its object when given a world, and Vault wraps every item in a drop template
 * of its own.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Data;

/// <summary>A kitchen station kind for catalog fixtures: its recipes, and how often it was woken.</summary>
public sealed class TestStation : Component, IConvertorKind
{
    [Setting] public Recipe[] recipes = [];
    /// <summary>
    /// Counts Awake calls, which tells a template that was merely read from an object brought to
    /// life.
    /// </summary>
    public int Awoken;

    public IReadOnlyList<Recipe> Recipes => recipes;

    protected override void Awake() => Awoken++;
}

/// <summary>Items, recipes and templates built in code.</summary>
public static class CatalogFixture
{
    public static DropInfo Item(string name, int price = 0, int weight = 1) => new() { Name = name, Price = price, Weight = weight };

    public static Recipe Recipe(DropInfo input, DropInfo output) => new() { Input = input, Output = output };

    /// <summary>
    /// A name other than the item's lets two templates carry the same DropInfo and still be told
    /// apart.
    /// </summary>
    public static Template DropTemplate(DropInfo info, string? name = null) => new(name ?? info.Name, world =>
    {
        var go = new GameObject(name ?? info.Name, world);
        go.AddComponent<Drop>().DropInfo = info;
        return go;
    });

    public static Template StationTemplate(string name, params Recipe[] recipes) => new(name, world =>
    {
        var go = new GameObject(name, world);
        go.AddComponent<TestStation>().recipes = recipes;
        return go;
    });

    public static GameVaultManager Vault(IEnumerable<DropInfo> items, IEnumerable<Recipe>? recipes = null, IEnumerable<Template>? stations = null) =>
        new(items.Select(i => DropTemplate(i)), recipes ?? [], stations ?? []);
}
