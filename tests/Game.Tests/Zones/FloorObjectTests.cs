/*
 * Checks the floor objects that take dishes: a showcase that shelves them for customers and a
 * trash can that empties the player's hands. Each test builds a ShopScene from the JSON constants
 * and opens it as a running game. The showcase tests go through Open, which gathers the objects
 * they need in a Shop record, and fill the shelf directly with AddToStore. The trash can test has
 * the player walk there with the joystick instead.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Zones;

public class FloorObjectTests
{
    private const string Showcase = """
        { "name": "showcase", "position": [3, 0, -3], "components": [
          { "type": "BoxCollider", "IsTrigger": true, "size": [2, 1, 2], "center": [0, 0.5, 0] },
          { "type": "SellShowcase", "capacity": 6, "vaultManager": "@catalog/vault", "storeNotEmptyIndicator": "#showcase/full",
            "counterText": "#showcase/label/text" } ],
          "children": [
            { "name": "full", "components": [ { "type": "ShapeRenderer", "Kind": "Sphere" } ] },
            { "name": "label", "components": [ { "type": "Canvas", "RenderMode": "WorldSpace" }, { "type": "RectTransform", "SizeDelta": [100, 40] } ],
              "children": [ { "name": "text", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] } ] }
        """;

    private const string Counter = """{ "name": "counter", "template": "order_counter", "position": [0, 0, 2] }""";

    private const string Trash = """
        { "name": "trash", "position": [0, 0, -3], "components": [
          { "type": "BoxCollider", "IsTrigger": true, "size": [2, 1, 2], "center": [0, 0.5, 0] },
          { "type": "TrashCan", "ignoreDrops": ["@items/orange"] } ] }
        """;

    private sealed record Shop(TestGame Game, SellShowcase Showcase, GiveOrderTrigger Counter, DropInfo Juice, DropInfo Orange)
    {
        public string Label => Showcase.Transform.Find("label/text")!.GameObject.GetComponent<Text>()!.Content;
        public bool Indicator => Showcase.Transform.Find("full")!.GameObject.ActiveSelf;

        public Customer Wants(int juices)
        {
            Counter.CreateCustomer([new DropCount(Juice, juices)]);
            var customer = Counter.Customers[^1];
            // The order is placed at once, but the customer accepts dishes some time later, so the
            // host runs until then. A customer who is not ready within 20 simulated seconds fails
            // the test here.
            Assert.True(Game.Host.RunUntil(() => customer.IsCanAcceptDrop, 20f));
            return customer;
        }
    }

    private static Shop Open(ShopScene scene)
    {
        var game = scene.Open();
        var lib = game.Library;
        return new Shop(game, game.Find<SellShowcase>(), game.World.Scenes.ActiveScene!.FindComponent<GiveOrderTrigger>()!,
            lib.GetAsset<DropInfo>("items/orange_juice", out _)!, lib.GetAsset<DropInfo>("items/orange", out _)!);
    }

    [Fact]
    public void An_empty_showcase_shows_none_of_its_places_taken_and_takes_only_dishes_that_sell_up_to_its_capacity()
    {
        using var scene = new ShopScene(Showcase);
        var shop = Open(scene);
        Assert.Equal("0/6", shop.Label);
        Assert.False(shop.Indicator);
        Assert.Same(shop.Showcase, shop.Game.Find<LevelController>().CurrentShowcase);
        // Orange is an ingredient and not asked for, while juice is asked for up to the free
        // places: 6 - 0 = 6 now, 6 - 6 = 0 once the shelf is filled.
        Assert.Equal(0, shop.Showcase.NeedDropCount(shop.Orange));
        Assert.Equal(6, shop.Showcase.NeedDropCount(shop.Juice));

        shop.Showcase.AddToStore(shop.Juice, 6, null);
        Assert.Equal(0, shop.Showcase.NeedDropCount(shop.Juice));
        Assert.Equal("6/6", shop.Label);
        Assert.True(shop.Indicator);
    }

    [Fact]
    public void Of_two_shelved_dishes_a_customer_who_misses_one_gets_one_and_the_shelf_asks_for_one_again()
    {
        using var scene = new ShopScene(Showcase + "," + Counter);
        var shop = Open(scene);
        var customer = shop.Wants(1);
        // The customer is ready before anything is shelved, so the sale happens inside AddToStore
        // and no time needs to run. Six dishes go in and one goes out, which leaves 5.
        shop.Showcase.AddToStore(shop.Juice, 5, null);
        shop.Showcase.AddToStore(shop.Juice, 1, null); // full, then one goes at once
        Assert.Equal(0, customer.OrderList[0].Count);
        Assert.Equal("5/6", shop.Label);
        Assert.Equal(1, shop.Showcase.NeedDropCount(shop.Juice));
        Assert.True(shop.Indicator);
    }

    [Fact]
    public void A_shelved_dish_waits_for_a_customer_who_wants_it_to_be_ready()
    {
        using var scene = new ShopScene(Showcase + "," + Counter);
        var shop = Open(scene);
        shop.Showcase.AddToStore(shop.Juice, 1, null);
        Assert.Equal("1/6", shop.Label);
        // The dish lies on the shelf before the customer exists, so the handover happens while
        // Wants waits for the customer to become ready: 2 wanted less 1 shelved leaves 1.
        var customer = shop.Wants(2);
        Assert.Equal(1, customer.OrderList[0].Count);
        Assert.Equal("0/6", shop.Label);
        Assert.False(shop.Indicator);
    }

    [Fact]
    public void The_trash_can_takes_all_of_what_the_player_carries_but_the_items_it_ignores()
    {
        using var scene = new ShopScene(Trash);
        var game = scene.Open();
        var lib = game.Library;
        var (juice, orange) = (lib.GetAsset<DropInfo>("items/orange_juice", out _)!, lib.GetAsset<DropInfo>("items/orange", out _)!);
        var trash = game.Find<TrashCan>();
        Assert.Same(trash, game.Find<LevelController>().CurrentTrashCan);
        Assert.Equal(0, trash.NeedDropCount(orange));
        // The can has no capacity to subtract from, so an accepted item gets the largest int as
        // its need and an ignored one gets 0.
        Assert.Equal(int.MaxValue, trash.NeedDropCount(juice));

        var player = game.Find<PlayerMoveController>();
        player.AddToStore(juice, 3, null);
        player.AddToStore(orange, 2, null);
        // The player starts at z = -6 and the can stands at z = -3, so half a second forward
        // reaches its trigger. The 2 seconds of standing give it time to take the items.
        game.Host.SetJoystick(new Vector2(0, 1));
        game.Host.RunSeconds(0.5f);
        game.Host.SetJoystick(null);
        game.Host.RunSeconds(2f);
        Assert.Equal(0, player.Store[juice]);
        Assert.Equal(2, player.Store[orange]);
    }
}
