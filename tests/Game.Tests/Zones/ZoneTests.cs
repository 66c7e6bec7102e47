/*
 * Checks the life of a build zone: when it is offered, how it is paid, what it opens, what is
 * saved and how a restart restores it. Each test writes its zones and the things they unlock with
 * ShopScene's helpers and opens the shop, often over a state from Saved. Payments come either
 * straight through AddToStore or from the player standing on the pad, by way of WalkOntoPad.
 * Restart opens a second game over the first one's preferences, so zones must be looked up again
 * there.
 */
using System.Numerics;
using SnackStack.Platform;
using static SnackStack.Game.Tests.Zones.ShopScene;

namespace SnackStack.Game.Tests.Zones;

public class ZoneTests
{
    private static readonly Vector3 Ahead = new(0, 0, -3);

    /// <summary>
    /// The lookup goes by object name, which Zone also writes as the zone's id, so the same text
    /// identifies it in the saved records.
    /// </summary>
    private static OpenBuild ZoneOf(TestGame game, string name) =>
        game.World.Scenes.ActiveScene!.Find(name)!.GetComponent<OpenBuild>()!;

    private static GameObject Object(TestGame game, string name) => game.World.Scenes.ActiveScene!.Find(name)!;

    /// <summary>The player walks from its start onto the pad ahead of it and stands there.</summary>
    private static void WalkOntoPad(TestGame game, float stand = 1.5f)
    {
        // The pad at Ahead lies 3 units in front of the player's start. The standing time is what
        // lets it take payments, or offer its screen when there is no money.
        game.Host.SetJoystick(new Vector2(0, 1));
        game.Host.RunSeconds(0.5f);
        game.Host.SetJoystick(null);
        game.Host.RunSeconds(stand);
    }

    /// <summary>
    /// The arc is the share still to pay, in degrees: 1 of 2 paid gives 180, 12 of 30 paid gives
    /// 360 x 18 / 30 = 216, and a paid zone gives 0.
    /// </summary>
    private static int ArcOf(OpenBuild zone) =>
        zone.Transform.Find("pad/arc")!.GameObject.GetComponent<ProgressArcRenderer>()!.Material.GetInt(ProgressArcRenderer.ArcParameter);

    private static string CountOf(OpenBuild zone) => zone.Transform.Find("pad/label/count")!.GameObject.GetComponent<Text>()!.Content;

    [Fact]
    public void A_zone_with_an_empty_price_opens_as_the_level_is_created_without_counting_as_bought()
    {
        using var shop = new ShopScene(Zone("free", Ahead, "\"openObject\": \"#bench\", " + Flourish("bench")) + "," + Thing("bench", new(3, 0, 0), active: false));
        var game = shop.Open();
        var zone = ZoneOf(game, "free");
        Assert.True(zone.IsOpen);
        Assert.True(Object(game, "bench").ActiveSelf);
        Assert.False(zone.IsOffered);
        // The test below hears the flourish of a bought thing within 1.2 seconds, so 1.5 seconds
        // are enough for its absence to mean something.
        game.Host.RunSeconds(1.5f);
        Assert.DoesNotContain("build_pop", game.Sound.Played); // no creation flourish: nothing was bought
    }

    [Fact]
    public void A_price_of_two_is_paid_one_at_a_time_shown_on_the_pad_and_saved_and_then_opens()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 2)) + ", \"openObject\": \"#kiosk box\", " + Flourish("kiosk box")) + ","
            + Thing("kiosk box", new(3, 0, 0), active: false));
        var game = shop.Open();
        var zone = ZoneOf(game, "kiosk");
        var money = zone.NeedDrop!;
        Assert.Equal("2", CountOf(zone));
        Assert.Equal(2, zone.NeedDropCount(money));

        zone.AddToStore(money, 1, null);
        Assert.Equal(1, zone.NeedDropCount(money));
        Assert.Equal("1", CountOf(zone));
        Assert.Equal(180, ArcOf(zone));
        Assert.False(zone.IsOpen);
        // The payment is saved at once and not first when the zone opens. The exact text pins the
        // stored format, including that the item goes by its name, Money, and not by its asset
        // path.
        Assert.Equal("""{"Elements":[{"Id":"kiosk","Store":[{"Count":1,"DropName":"Money"}]}]}""",
            game.Preferences.GetString("level_drop_objects"));

        zone.AddToStore(money, 1, null);
        Assert.True(zone.IsOpen);
        Assert.Equal(0, ArcOf(zone));
        Assert.True(Object(game, "kiosk box").ActiveSelf);
        Assert.False(zone.IsOffered);
        // The record stays after the zone has opened, with the full price in it, since that is
        // what lets a restart find the zone open.
        Assert.Equal(2, game.SaveData.LevelDropObjects[0].Store[0].Count);
        game.Host.RunSeconds(1.2f);
        Assert.Contains("build_pop", game.Sound.Played);
    }

    [Fact]
    public void The_player_standing_on_a_pad_pays_what_it_asks_for_out_of_the_saved_money()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 30))));
        var game = shop.Open(Saved(money: 50));
        var zone = ZoneOf(game, "kiosk");
        WalkOntoPad(game);
        // The pad takes its price and no more: 50 - 30 = 20.
        Assert.True(zone.IsOpen);
        Assert.Equal(20, game.SaveData.Money);
    }

    [Fact]
    public void After_a_restart_a_part_paid_zone_asks_only_for_the_rest_and_its_purchase_counts_as_bought()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 30))));
        var first = shop.Open(Saved(money: 12));
        WalkOntoPad(first);
        // All 12 of the player's money goes in although it cannot complete the price, which leaves
        // a part payment for the restart to find.
        Assert.Equal(12, ZoneOf(first, "kiosk").PaidOf(ZoneOf(first, "kiosk").NeedDrop!));

        var again = shop.Restart(first);
        var zone = ZoneOf(again, "kiosk");
        Assert.Equal("18", CountOf(zone));
        Assert.Equal(18, zone.NeedDropCount(zone.NeedDrop!));
        Assert.Equal(216, ArcOf(zone)); // 12 of 30 paid
        int bought = 0;
        // The listener is added after the load, so it counts just what happens from here on. The
        // remaining 18 open the zone once and leave 40 - 18 = 22.
        zone.OnBuild.AddListener(() => bought++);
        again.SaveData.Money = 40;
        WalkOntoPad(again);
        Assert.True(zone.IsOpen);
        Assert.Equal(1, bought);
        Assert.Equal(22, again.SaveData.Money);
    }

    [Fact]
    public void A_zone_waits_hidden_until_a_completed_order_brings_the_count_it_needs()
    {
        using var shop = new ShopScene(Zone("later", Ahead, Price(("money", 5)) + ", \"needOrdersCount\": 3"));
        var game = shop.Open(Saved(orders: 1));
        var zone = ZoneOf(game, "later");
        var level = game.Find<LevelController>();
        Assert.False(zone.IsOffered);
        // One order comes from the saved state, so this one makes 2 and the next makes 3. The zone
        // reacts within CompleteOrder, as no time runs before the checks.
        level.CompleteOrder(null!);
        Assert.False(zone.IsOffered);
        level.CompleteOrder(null!);
        Assert.True(zone.IsOffered);
        Assert.True(game.Find<LevelController>().CurrentCompleteOrders >= 3);
    }

    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void A_zone_with_two_previous_zones_is_offered_as_soon_as_either_opens(string bought)
    {
        using var shop = new ShopScene(string.Join(",",
            Zone("first", new(-3, 0, 2), Price(("money", 1))),
            Zone("second", new(3, 0, 2), Price(("money", 1))),
            Zone("third", Ahead, Price(("money", 1)) + ", \"prevOpenBuilds\": [\"#first\", \"#second\"]")));
        var game = shop.Open();
        var third = ZoneOf(game, "third");
        Assert.False(third.IsOffered);
        var zone = ZoneOf(game, bought);
        // The other zone is still unpaid, so this shows that the previous zones are alternatives.
        // A zone waiting for both would stay hidden.
        zone.AddToStore(zone.NeedDrop!, 1, null);
        Assert.True(third.IsOffered);
    }

    [Fact]
    public void Buying_the_zone_before_shows_the_next_one_with_the_camera_but_a_restart_does_not()
    {
        using var shop = new ShopScene(string.Join(",",
            Zone("first", new(-3, 0, 2), Price(("money", 1))),
            Zone("next", new(4, 0, 6), Price(("money", 1)) + ", \"prevOpenBuilds\": [\"#first\"], \"isNeedToFocusCamera\": true")));
        var game = shop.Open();
        var zoneCamera = Object(game, "zone camera");
        var first = ZoneOf(game, "first");
        first.AddToStore(first.NeedDrop!, 1, null);
        var player = game.Find<PlayerMoveController>();
        // The player is held from the moment of purchase, before the camera moves. The level shows
        // the zone after 0.4 seconds and returns 1.6 later, so 0.6 seconds falls within the shot
        // and 2.6 after its end.
        Assert.False(player.IsCanMove);
        game.Host.RunSeconds(0.6f);
        Assert.True(zoneCamera.ActiveSelf);
        Assert.Same(ZoneOf(game, "next").Transform, zoneCamera.GetComponent<FollowCamera>()!.Follow);
        game.Host.RunSeconds(2f);
        Assert.False(zoneCamera.ActiveSelf);
        Assert.True(player.IsCanMove);

        var again = shop.Restart(game);
        // One second is past the 0.4 second delay, so a camera shot started by the load would be
        // visible by now.
        again.Host.RunSeconds(1f);
        Assert.True(ZoneOf(again, "next").IsOffered);
        Assert.False(Object(again, "zone camera").ActiveSelf);
        Assert.True(again.Find<PlayerMoveController>().IsCanMove);
    }

    [Fact]
    public void An_inverted_zone_hides_its_object_once_bought_also_after_a_restart()
    {
        using var shop = new ShopScene(Zone("clear", Ahead, Price(("money", 3)) + ", \"openObject\": \"#crates\", \"isOpenInverted\": true")
            + "," + Thing("crates", new(0, 0, 2)));
        var game = shop.Open();
        var crates = Object(game, "crates");
        // Inversion keeps the object active while the zone is unpaid. The scene data has the
        // crates active as well, so after the restart they can be hidden just through the saved
        // payment.
        Assert.True(crates.ActiveSelf);
        var zone = ZoneOf(game, "clear");
        zone.AddToStore(zone.NeedDrop!, 3, null);
        Assert.False(crates.ActiveSelf);

        var again = shop.Restart(game);
        Assert.True(ZoneOf(again, "clear").IsOpen);
        Assert.False(Object(again, "crates").ActiveSelf);
    }

    [Fact]
    public void A_new_zone_pulses_with_its_labels_and_shows_the_new_equipment_screen_before_what_it_opens()
    {
        using var shop = new ShopScene(Zone("shelf", Ahead, Price(("money", 2)) + """
            , "openObject": "#shelf box", "isNewVisual": true, "rewardBuyIcon": "hud/showcase", "rewardTitleText": "Showcase"
            """) + "," + Thing("shelf box", new(3, 0, 0), active: false));
        var game = shop.Open();
        var zone = ZoneOf(game, "shelf");
        var hud = game.Find<LevelUIController>();
        Assert.True(zone.Transform.Find("pad/new sign")!.GameObject.ActiveSelf);
        game.Host.RunSeconds(0.8f);
        // The range allows for frame steps around a scale of 0.8.
        Assert.InRange(zone.Transform.Find("pad")!.LocalScale.X, 0.78f, 0.82f);

        int bought = 0;
        zone.OnBuild.AddListener(() => bought++);
        zone.AddToStore(zone.NeedDrop!, 2, null);
        // The zone counts as open once it is paid, but its object and OnBuild wait for the ok
        // button. Code that needs the opened object cannot go by IsOpen alone.
        Assert.True(zone.IsOpen);
        Assert.True(hud.IsNewEquipOpen);
        Assert.False(hud.IsContainerShown);
        Assert.Equal(0, bought);
        Assert.False(Object(game, "shelf box").ActiveSelf);
        Assert.Contains("equip_chime", game.Sound.Played);

        game.Host.RunSeconds(0.5f);
        Assert.True(ClickIn(hud, "new equipment screen/card/ok button"));
        Assert.Equal(1, bought);
        Assert.True(Object(game, "shelf box").ActiveSelf);
        Assert.False(hud.IsNewEquipOpen);
        Assert.True(hud.IsContainerShown);
        Assert.Equal("Showcase", hud.Transform.Find("new equipment screen/card/name")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_purchase_that_falls_short_offers_the_rest_for_an_ad_a_moment_after_its_last_payment()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 40)) + ", \"checkFinalOpenDelay\": 1.5"));
        var game = shop.Open(Saved(money: 0));
        var zone = ZoneOf(game, "kiosk");
        var hud = game.Find<LevelUIController>();
        // The second payment comes at 1.0 seconds. The check at 2.2 is past the first payment's
        // wait of 1.5 but not the second's, and at 2.7 both are over.
        zone.AddToStore(zone.NeedDrop!, 10, null);
        game.Host.RunSeconds(1f);
        zone.AddToStore(zone.NeedDrop!, 10, null);
        game.Host.RunSeconds(1.2f);
        Assert.False(hud.IsNeedMoneyOpen); // each payment restarts the wait
        game.Host.RunSeconds(0.5f);
        Assert.True(hud.IsNeedMoneyOpen);
        Assert.Same(zone, hud.CurrentNeedMoneyTrigger);
        Assert.Equal("30", hud.Transform.Find("need money screen/card/amount")!.GameObject.GetComponent<Text>()!.Content); // 20 x 1.5
    }

    [Fact]
    public void A_purchase_that_completes_never_offers_money()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 40))));
        var game = shop.Open();
        var zone = ZoneOf(game, "kiosk");
        zone.AddToStore(zone.NeedDrop!, 40, null);
        // The offer to a part-paid zone comes after a wait, so time has to pass before its absence
        // proves anything.
        game.Host.RunSeconds(3f);
        Assert.False(game.Find<LevelUIController>().IsNeedMoneyOpen);
    }

    [Fact]
    public void Saved_records_of_other_zones_stay_untouched_an_unknown_item_is_skipped_and_an_overpaid_zone_opens()
    {
        using var shop = new ShopScene(string.Join(",", Zone("kiosk", Ahead, Price(("money", 10))), Zone("stand", new(3, 0, 2), Price(("money", 10)))));
        var saved = Saved();
        // The three records cover a zone this scene does not have, an unknown item beside 2 of 10
        // paid, and 25 paid of 10. The kiosk then needs 10 - 2 = 8 and the stand opens.
        saved.SetString("level_drop_objects", """
            {"Elements":[{"Id":"gone","Store":[{"Count":4,"DropName":"Money"}]},
                         {"Id":"kiosk","Store":[{"Count":3,"DropName":"Pebble"},{"Count":2,"DropName":"Money"}]},
                         {"Id":"stand","Store":[{"Count":25,"DropName":"Money"}]}]}
            """);
        var game = shop.Open(saved);
        var kiosk = ZoneOf(game, "kiosk");
        Assert.Equal(8, kiosk.NeedDropCount(kiosk.NeedDrop!));
        Assert.Contains(game.Log.Lines, l => l.Contains("Pebble"));
        Assert.True(ZoneOf(game, "stand").IsOpen);

        kiosk.AddToStore(kiosk.NeedDrop!, 1, null);
        // Paying 1 more raises the kiosk's money from 2 to 3 within its one record. The record of
        // the absent zone keeps its 4, so saving must carry over records that no zone claims.
        var records = game.SaveData.LevelDropObjects;
        Assert.Equal(4, records.Single(r => r.Id == "gone").Store[0].Count);
        Assert.Equal(3, records.Single(r => r.Id == "kiosk").Store.Single(s => s.DropName == "Money").Count);
    }

    [Fact]
    public void Standing_on_a_pad_without_money_offers_the_need_money_screen_at_once()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 40))));
        var game = shop.Open(Saved(money: 0));
        // No payment is made here, so the offer cannot come from the wait after a last payment. It
        // has to appear within 0.6 seconds of standing.
        WalkOntoPad(game, stand: 0.6f);
        var hud = game.Find<LevelUIController>();
        Assert.True(hud.IsNeedMoneyOpen);
        Assert.Same(ZoneOf(game, "kiosk"), hud.CurrentNeedMoneyTrigger);
    }

    [Fact]
    public void A_zone_that_opens_a_station_for_money_counts_for_the_next_level_and_opening_it_rescans_the_walkable_floor()
    {
        using var shop = new ShopScene(Zone("press", Ahead, Price(("money", 5)) + """
            , "openObject": "#press station", "convertorInfo": "#press station", "isNeedToRepath": true
            """) + ", " + """{ "name": "press station", "template": "station_press", "position": [3, 0, 3], "active": false }"""
            + "," + Zone("plants", new(-3, 0, 0), Price(("money", 5))));
        var game = shop.Open();
        var level = game.Find<LevelController>();
        Assert.Equal(1, level.TotalNeedBuildTriggers); // the plants open no station
        Assert.Equal(0, level.CurrentCountNeedBuildTriggers);
        Assert.False(level.IsCanOpenNextLevel());
        // The version is noted before the purchase, so a higher number afterwards shows that
        // opening the zone caused a new scan. The plants are still unpaid when the next level
        // becomes available.
        int scans = game.World.Navigation.NavGrid!.Version;

        var zone = ZoneOf(game, "press");
        zone.AddToStore(zone.NeedDrop!, 5, null);
        Assert.Equal(1, level.CurrentCountNeedBuildTriggers);
        Assert.True(level.IsCanOpenNextLevel());
        Assert.True(game.World.Navigation.NavGrid!.Version > scans);
    }

    /// <summary>
    /// Click answers whether the button took the press, so callers assert on the result and a
    /// button that refuses does not pass unnoticed.
    /// </summary>
    private static bool ClickIn(LevelUIController hud, string path) =>
        hud.Transform.Find(path)!.GameObject.GetComponent<Button>()!.Click();

    /// <summary>
    /// These keys are the ones the game reads at load, so a change of key there has to be made here
    /// too, or the tests would start from other values than they state.
    /// </summary>
    private static MemoryPreferences Saved(int money = 0, int orders = 0)
    {
        var p = new MemoryPreferences();
        p.SetInt("money", money);
        p.SetInt("COMPLETE_ORDERS_COUNT", orders);
        return p;
    }
}
