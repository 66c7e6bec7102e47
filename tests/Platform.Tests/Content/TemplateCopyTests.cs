/*
 * Checks copies made from JSON templates: that each has lists, records and events of its own, that
 * its references lead to its own children, and when a template goes over from reflection to a
 * compiled plan. Shop and Shelf supply the kinds of settings that copies could wrongly share,
 * Kiosk is a template using them and BigKiosk is built on top of it. Load reads both and returns a
 * world to instantiate them in. The compile test keeps its library instead, since it builds a
 * scene with it and asks it about the template.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Content;

/// <summary>
/// A plain class without a base or attributes, filled from a nested JSON object. Being a reference
/// type, one instance could end up in several copies, which the NotSame checks rule out.
/// </summary>
public sealed class Shelf
{
    public int Slots;
    public List<string> Labels = new();
}

public sealed class Shop : Component
{
    [Setting] public List<Transform> points = new();
    [Setting] public Stall? stall;
    [Setting] public GameObject? sign;
    [Setting] public Shelf? shelf;
    [Setting] public Shelf[] spare = [];
    /// <summary>
    /// Kiosk binds this both to Sell, which takes the int, and to Stall.Open, which takes nothing,
    /// so a listener may leave the argument out.
    /// </summary>
    [Setting] public SceneEvent<int> OnSale = new();
    [Setting] public SceneEvent OnClose = new();
    /// <summary>
    /// Not a setting: the initializer makes a new list for each Shop, and the test checks that
    /// copying keeps it so.
    /// </summary>
    public List<int> Sold = new();
    public int Closed;
    public void Sell(int n) => Sold.Add(n);
    public void Close() => Closed++;
}

/// <summary>Copies of a template made during play: each its own, with references into itself.</summary>
public class TemplateCopyTests
{
    /// <summary>
    /// Paths start with the template root's own name. "#kiosk/b/c" serves once as a Transform and
    /// once as a GameObject, depending on the field. The OnClose target is the object alone, so
    /// Close has to be found on one of its components.
    /// </summary>
    private const string Kiosk = """
    { "object": { "name": "kiosk",
        "components": [ { "type": "Shop", "points": ["#kiosk/a", "#kiosk/b/c"], "stall": "#kiosk/b/Stall", "sign": "#kiosk/b/c",
                          "shelf": { "Slots": 2, "Labels": ["x", "y"] }, "spare": [ { "Slots": 1 } ],
                          "OnSale": [ { "target": "#kiosk/Shop", "method": "Sell" }, { "target": "#kiosk/b/Stall", "method": "Open" } ],
                          "OnClose": [ { "target": "#kiosk", "method": "Close" } ] } ],
        "children": [ { "name": "a", "position": [1, 0, 0] },
                      { "name": "b", "components": [ { "type": "Stall", "capacity": 5 } ], "children": [ { "name": "c" } ] } ] } }
    """;

    // A template made from another, with a setting of the inner one's component changed and a child added.
    private const string BigKiosk = """
    { "object": { "name": "big", "template": "kiosk", "scale": [2, 2, 2], "active": false,
        "components": [ { "type": "Stall", "capacity": 7 }, { "type": "Shop", "shelf": { "Slots": 9 } } ],
        "children": [ { "name": "d", "tag": "Extra" } ] } }
    """;

    /// <summary>
    /// A template that cannot be read throws with the error's text, so a test does not go on with a
    /// null.
    /// </summary>
    private static (World world, Template kiosk, Template big) Load()
    {
        var content = new TempContent().With("templates/kiosk.json", Kiosk).With("templates/big.json", BigKiosk);
        var library = content.Library();
        var kiosk = library.GetTemplate("kiosk", out var e1) ?? throw new InvalidOperationException(e1?.ToString());
        var big = library.GetTemplate("big", out var e2) ?? throw new InvalidOperationException(e2?.ToString());
        // Deleted before any copy is made: both templates are in memory by now, and instantiating
        // them must not need the files.
        content.Dispose();
        return (new HeadlessHost(1).World, kiosk, big);
    }

    [Fact]
    public void Each_copy_has_its_own_lists_records_and_events_and_its_references_point_into_itself()
    {
        var (world, template, _) = Load();
        var one = world.Instantiate(template);
        var two = world.Instantiate(template);
        // From the second copy made in play on, the plan runs compiled: a third copy is made the way play makes them.
        var three = world.Instantiate(template);
        var shop1 = one.GetComponent<Shop>()!;
        var shop2 = two.GetComponent<Shop>()!;

        // The three copies cover both ways of making one, so the same checks hold for reflection
        // and for the compiled plan.
        foreach (var (go, shop) in new[] { (one, shop1), (two, shop2), (three, three.GetComponent<Shop>()!) })
        {
            // The expected objects are looked up from the copy itself, so a reference into the
            // template or into another copy fails.
            Assert.Equal([go.Find("a")!.Transform, go.Find("b/c")!.Transform], shop.points);
            Assert.Same(go.Find("b")!.GetComponent<Stall>(), shop.stall);
            Assert.Same(go.Find("b/c"), shop.sign);
            Assert.Equal(5, shop.stall!.Capacity);
            Assert.Equal(["x", "y"], shop.shelf!.Labels);
            Assert.Equal(1, Assert.Single(shop.spare).Slots);
        }
        // The contents matched above; from here on it is identity that counts, down to the list
        // inside the record and the element inside the array.
        Assert.NotSame(shop1.points, shop2.points);
        Assert.NotSame(shop1.shelf, shop2.shelf);
        Assert.NotSame(shop1.shelf!.Labels, shop2.shelf!.Labels);
        Assert.NotSame(shop1.spare, shop2.spare);
        Assert.NotSame(shop1.spare[0], shop2.spare[0]);
        Assert.NotSame(shop1.Sold, shop2.Sold);
        Assert.NotSame(shop1.OnSale, shop2.OnSale);

        // This one call must reach both listeners: Sell stores the 3 and the Stall on "b" counts
        // one Open. The second copy must notice none of it.
        shop1.OnSale.Invoke(3);
        shop1.OnClose.Invoke();
        Assert.Equal([3], shop1.Sold);
        Assert.Equal(1, shop1.stall!.Opened);
        Assert.Equal(1, shop1.Closed);
        Assert.Empty(shop2.Sold);
        Assert.Equal(0, shop2.stall!.Opened);
        Assert.Equal(0, shop2.Closed);
    }

    [Fact]
    public void Copies_a_scene_build_makes_go_through_reflection_and_the_second_copy_made_in_play_compiles_the_template()
    {
        using var content = new TempContent().With("templates/kiosk.json", Kiosk)
            .With("scenes/street.json", """{ "objects": [ { "template": "kiosk" }, { "template": "kiosk" }, { "template": "kiosk" } ] }""");
        var library = content.Library();
        var world = new HeadlessHost(1).World;
        // Makes three copies, enough to pass the threshold of two if copies made by a scene build
        // counted towards it.
        Assert.NotNull(library.Build("street", world, out var error));
        Assert.Null(error);
        Assert.False(library.IsTemplateCompiled("kiosk"));

        var template = library.GetTemplate("kiosk", out _)!;
        // The first copy made in play still leaves the template uncompiled; the next one tips it
        // over.
        world.Instantiate(template);
        Assert.False(library.IsTemplateCompiled("kiosk"));
        var copy = world.Instantiate(template);
        Assert.True(library.IsTemplateCompiled("kiosk"));
        // The compiled plan has to join references inside the copy just as reflection does.
        Assert.Same(copy.Find("b")!.GetComponent<Stall>(), copy.GetComponent<Shop>()!.stall);
    }

    [Fact]
    public void A_template_made_from_another_changes_the_inner_settings_on_every_copy_and_leaves_the_inner_template_as_it_was()
    {
        var (world, kiosk, big) = Load();
        // Two rounds, because the second copy made in play is the one that compiles the template.
        for (int i = 0; i < 2; i++)
        {
            var go = world.Instantiate(big);
            Assert.Equal("big", go.Name);
            Assert.False(go.ActiveSelf);
            Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
            // The inner template's children come first and the added one last. "c" is missing
            // because it sits under "b" and Children lists direct children.
            Assert.Equal(["a", "b", "d"], go.Transform.Children.Select(c => c.Name));
            Assert.Equal("Extra", go.Find("d")!.Tag);
            Assert.Single(go.Components.OfType<Stall>());
            Assert.Equal(7, go.GetComponent<Stall>()!.Capacity);
            // Naming Shop again changes the inner template's component and does not add a second
            // one. Stall is new on the root, since Kiosk has one only on "b".
            var shop = Assert.Single(go.Components.OfType<Shop>());
            Assert.Equal(9, shop.shelf!.Slots);
            // The record is replaced whole: "Slots" is given as 9, and "Labels", left out, falls
            // back to its empty initializer and not to the kiosk's "x" and "y".
            Assert.Empty(shop.shelf.Labels);
            // Still the Stall on "b", although the root now has one too.
            Assert.Same(go.Find("b")!.GetComponent<Stall>(), shop.stall);
        }
        // Made after the changed copies, so any change that leaked into the inner template would
        // show here.
        var plain = world.Instantiate(kiosk);
        Assert.Null(plain.GetComponent<Stall>());
        Assert.Equal(2, plain.GetComponent<Shop>()!.shelf!.Slots);
    }
}
