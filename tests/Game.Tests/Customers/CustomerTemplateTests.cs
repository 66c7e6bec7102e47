/*
 * Checks the shipped customer templates against what the game code expects of them, using the real
 * content folder instead of the JSON of CounterFixture. Each case loads a template by name,
 * instantiates it in a headless host and inspects the resulting objects, then does the same for
 * the shipped order entry.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Customers;

public class CustomerTemplateTests
{
    [Theory]
    [InlineData("customer", false, 5)]
    [InlineData("customer_vip", true, 2)]
    public void A_shipped_customer_loads_wearing_one_of_its_looks_with_its_order_bubble(string name, bool vip, int looks)
    {
        var library = new ContentLibrary(RepoPaths.Content, new TypeRegistry(typeof(GameSetup).Assembly));
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        var template = library.GetTemplate(name, out var error);
        Assert.Null(error);
        var host = new HeadlessHost(3);
        host.World.Scenes.Activate(new Scene("Shop"));

        var customer = host.World.Instantiate(template!, Vector3.Zero, Quaternion.Identity).GetComponent<Customer>()!;

        Assert.Equal(vip, customer.IsVip);
        // Hidden figures are counted too, so the name prefix "skin" decides the total: 5 for the
        // normal customer, 2 for the VIP.
        var figures = customer.Transform.Children.Where(t => t.Name.StartsWith("skin")).ToList();
        Assert.Equal(looks, figures.Count);
        var worn = Assert.Single(figures, f => f.GameObject.ActiveSelf);
        // The animator must belong to the visible figure, or the walk would play on a hidden one.
        Assert.Same(worn.GameObject.GetComponent<Animator>(), customer.Animator);
        Assert.False(customer.Transform.Find("canvas")!.GameObject.ActiveSelf);
        Assert.NotNull(customer.PathAgent);

        var entryTemplate = library.GetTemplate("customer_order_entry", out error);
        Assert.Null(error);
        var entry = host.World.Instantiate(entryTemplate!, Vector3.Zero, Quaternion.Identity).GetComponent<OrderUIElement>()!;
        entry.Fill(new DropCount { Drop = new DropInfo { Name = "fries", Price = 3, Weight = 1 }, Count = 2 });
        Assert.Equal("2", entry.Transform.Find("counter/count")!.GameObject.GetComponent<Text>()!.Content);
        Assert.False(entry.Transform.Find("done")!.GameObject.ActiveSelf);
    }
}
