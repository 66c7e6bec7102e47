/*
 * Checks the order cards the HUD shows for waiting customers: the counts in them, the pulse on a
 * carried dish and the visibility of the area around them. The nested Tips class builds a small
 * HUD from code on top of a CounterFixture, with templates for a card and for a cell. Tests then
 * bring customers to the counter, hand over dishes and read the cards back as plain text.
 */
using System.Numerics;
using SnackStack.Game.Tests.Customers;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.UI;

public class OrderTipsTests
{
    private sealed class Tips
    {
        public Tips()
        {
            // No station: nothing can be ordered by the counter itself, so the only customers are the test's.
            Counters = new CounterFixture();
            var hud = Counters.F.Add("hud");
            hud.AddComponent<Canvas>();
            Hud = hud.AddComponent<LevelUIController>();
            Area = Child(hud, "orders").Transform;
            var f = Counters.F;
            // The factory builds a new card object each time it runs, and the "#tip/items" path is
            // resolved against the object passed as the last argument, so the child names must
            // match the paths.
            var tip = f.Ref(new Template("tip", _ =>
            {
                var go = new GameObject("tip");
                Child(go, "items");
                f.Data(go.AddComponent<OrderTipContainer>(), """{ "container": "#tip/items" }""", go);
                return go;
            }));
            var cell = f.Ref(new Template("cell", _ =>
            {
                var go = new GameObject("cell");
                Child(go, "count").AddComponent<Text>();
                Child(go, "icon").AddComponent<Image>();
                f.Data(go.AddComponent<OrderUIElement>(), """{ "countText": "#cell/count", "icon": "#cell/icon" }""", go);
                return go;
            }));
            // The template references go in without quotes, so what Ref returns must already be a
            // complete JSON value, while the container is an ordinary quoted path.
            f.Data(Hud, $$"""{ "ordersTipContainer": "#hud/orders", "orderTipTemplate": {{tip}}, "orderElementTemplate": {{cell}} }""");
            Counter = Counters.AddCounter("counter");
            // Started last, once the HUD has its data and the counter exists.
            Counters.Start();
        }

        public CounterFixture Counters { get; }
        public DropInfo Soup => Counters.Soup;
        public LevelUIController Hud { get; }
        public Transform Area { get; }
        public GiveOrderTrigger Counter { get; }

        /// <summary>The cells on show, card by card, as "count" texts.</summary>
        public List<string[]> Cards() => Area.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(card => card.Find("items")!.Children.Select(cell => cell.Find("count")!.GameObject.GetComponent<Text>()!.Content).ToArray())
            .ToList();

        /// <summary>
        /// Indexes the children directly, hidden cards included, whereas Cards skips inactive ones.
        /// The two agree on a card's position only while no hidden card comes before it.
        /// </summary>
        public Transform Icon(int card, int cell) => Area.GetChild(card).Find("items")!.GetChild(cell).Find("icon")!;

        private static GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
            return go;
        }
    }

    [Fact]
    public void Each_waiting_customer_gets_a_card_and_the_carried_dish_pulses_in_it()
    {
        var t = new Tips();
        Assert.False(t.Area.GameObject.ActiveSelf);

        var customer = t.Counters.Arrived(t.Counter, (t.Soup, 2), (t.Counters.Juice, 1));
        Assert.True(t.Area.GameObject.ActiveSelf);
        Assert.Equal([new[] { "2", "1" }], t.Cards());

        t.Counters.Player.AddToStore(t.Soup, 1, null);
        t.Counters.F.Host.RunSeconds(0.4f);
        // Only the soup is carried, so its icon has grown at 0.4 seconds while the juice icon
        // beside it stays at exactly 1.
        Assert.InRange(t.Icon(0, 0).LocalScale.X, 1.3f, 1.5f);
        Assert.Equal(1f, t.Icon(0, 1).LocalScale.X);

        // Two soups ordered, one received: the first cell drops from 2 to 1 and the juice cell
        // keeps its 1.
        customer.AddToStore(t.Soup, 1, null);
        Assert.Equal([new[] { "1", "1" }], t.Cards());
    }

    [Fact]
    public void A_customer_with_everything_served_has_no_card_but_keeps_the_area_open()
    {
        var t = new Tips();
        var customer = t.Counters.Arrived(t.Counter, (t.Soup, 1));
        customer.AddToStore(t.Soup, 1, null);

        // Cards lists active cards only, so this holds whether the served customer's card is
        // hidden or gone.
        Assert.Empty(t.Cards());
        Assert.True(t.Area.GameObject.ActiveSelf);
    }
}
