/*
 * Checks the HUD screens that open over the level: the two ad offers, the cash machine, hiring,
 * new recipe and new equipment. Ready opens a ShopScene with a given sum of money and lets the ads
 * load, then hands back the game and its HUD. A test opens a screen by a direct call or by walking
 * the player into a trigger, presses buttons by their path in the HUD, and reads the labels, the
 * saved money and the open flags. Ads take simulated time, so a test must run the host after
 * pressing a watch button before it checks what was paid.
 */
using System.Numerics;
using SnackStack.Platform;
using static SnackStack.Game.Tests.Zones.ShopScene;

namespace SnackStack.Game.Tests.Zones;

public class ScreenTests
{
    private static readonly Vector3 Ahead = new(0, 0, -3);

    /// <summary>
    /// The path runs through child names from the HUD's root. The ! marks check nothing at run
    /// time, so a wrong path ends the test with a null reference.
    /// </summary>
    private static T In<T>(LevelUIController hud, string path) where T : class =>
        hud.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    private static GameObject At(LevelUIController hud, string path) => hud.Transform.Find(path)!.GameObject;

    /// <summary>Lets the simulated ad network load, as a player would wait a moment before tapping.</summary>
    private static (TestGame Game, LevelUIController Hud) Ready(ShopScene shop, int money = 0)
    {
        // The money goes in as saved state before the shop opens, so the game starts with it and
        // the later sums can be checked exactly.
        var saved = new MemoryPreferences();
        saved.SetInt("money", money);
        var game = shop.Open(saved);
        game.Host.RunSeconds(3f);
        return (game, game.Find<LevelUIController>());
    }

    [Fact]
    public void The_need_money_ad_pays_a_zone_what_it_needs_and_the_player_the_bonus()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 40))));
        var (game, hud) = Ready(shop);
        var zone = game.World.Scenes.ActiveScene!.Find("kiosk")!.GetComponent<OpenBuild>()!;
        hud.ShowNeedMoneyScreen(zone);
        // The zone lacks 40 and the level's needMoneyCoefficient is 1.5, so the offer is 40 x 1.5
        // = 60. The zone takes 40 of it and the player keeps 20.
        Assert.Equal("60", In<Text>(hud, "need money screen/card/amount").Content);

        Assert.True(In<Button>(hud, "need money screen/card/watch button").Click());
        game.Host.RunSeconds(16f);
        Assert.True(zone.IsOpen);
        Assert.Equal(20, game.SaveData.Money);
        Assert.False(hud.IsNeedMoneyOpen);
        // The names are compared in order, so an event that is missing, doubled or out of turn
        // fails the test. Events with another placement, or with none, are filtered out first.
        Assert.Equal(new[] { "video_ads_available", "video_ads_started", "video_ads_watch" },
            game.Analytics.All.Where(e => Equals(e.Parameters.FirstOrDefault(p => p.Key == "placement").Value, "need_money")).Select(e => e.Name));
    }

    [Fact]
    public void A_cash_machine_offers_its_sum_for_an_ad_when_the_player_stands_in_it()
    {
        using var shop = new ShopScene("""
            { "name": "cash machine", "position": [0, 0, -3], "components": [
              { "type": "BoxCollider", "IsTrigger": true, "size": [2, 1, 2], "center": [0, 0.5, 0] },
              { "type": "ATM", "giveMoneyCount": 100 } ] }
            """);
        var (game, hud) = Ready(shop, money: 5);
        game.Host.SetJoystick(new Vector2(0, 1));
        game.Host.RunSeconds(0.5f);
        game.Host.SetJoystick(null);
        game.Host.RunSeconds(1f);
        Assert.True(hud.IsNeedMoneyOpen);
        Assert.NotNull(hud.CurrentATM);
        // The machine offers its giveMoneyCount as it stands, without the coefficient of the need
        // money offer, so the player ends with 5 + 100 = 105.
        Assert.Equal("100", In<Text>(hud, "need money screen/card/amount").Content);

        hud.GetNeedMoney();
        game.Host.RunSeconds(16f);
        Assert.Equal(105, game.SaveData.Money);
        Assert.False(hud.IsNeedMoneyOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_screens_show_their_close_control_only_after_a_delay_and_close_when_the_player_walks(bool needMoney)
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 40))));
        var (game, hud) = Ready(shop);
        var zone = game.World.Scenes.ActiveScene!.Find("kiosk")!.GetComponent<OpenBuild>()!;
        string screen = needMoney ? "need money screen" : "reward open screen";
        // Two showings prove that the delay starts afresh each time. The first is closed by its
        // button, the second is left open with its close control visible, and the third below
        // starts from that state.
        for (int showing = 0; showing < 2; showing++)
        {
            if (needMoney) hud.ShowNeedMoneyScreen(zone);
            else hud.ShowRewardOpenScreen(null, "Kiosk", zone);
            Assert.False(At(hud, screen + "/card/close").ActiveSelf);
            // The checks at 1.4 and 1.6 seconds bracket the delay without fixing its exact length.
            game.Host.RunSeconds(1.4f);
            Assert.False(At(hud, screen + "/card/close").ActiveSelf);
            game.Host.RunSeconds(0.2f);
            Assert.True(At(hud, screen + "/card/close").ActiveSelf);
            Assert.True(hud.IsContainerShown); // the HUD stays up under these two
            if (showing == 0)
            {
                Assert.True(In<Button>(hud, screen + "/card/close").Click());
                Assert.False(At(hud, screen).ActiveSelf);
            }
        }
        // Shown again, then walked away from before its close control comes.
        if (needMoney) hud.ShowNeedMoneyScreen(zone);
        else hud.ShowRewardOpenScreen(null, "Kiosk", zone);
        // Walking sideways leads past the zone ahead, so its pad does not open the screen again.
        // The 2 seconds afterwards outlast the delay, so a timer still running would have shown
        // the close control.
        game.Host.SetJoystick(new Vector2(1, 0));
        game.Host.RunSeconds(0.05f);
        game.Host.SetJoystick(null);
        Assert.False(At(hud, screen).ActiveSelf);
        game.Host.RunSeconds(2f);
        Assert.False(At(hud, screen + "/card/close").ActiveSelf); // its delay was stopped
    }

    [Fact]
    public void A_zone_bought_with_ads_shows_the_ad_sign_opens_its_screen_and_takes_one_unit_per_watched_ad()
    {
        using var shop = new ShopScene(Zone("plants", Ahead, Price(("ad", 2)) + ", \"rewardTitleText\": \"Plants\", \"rewardBuyIcon\": \"hud/plant\""));
        var (game, hud) = Ready(shop, money: 50);
        var zone = game.World.Scenes.ActiveScene!.Find("plants")!.GetComponent<OpenBuild>()!;
        Assert.True(zone.IsRewarded);
        // An ad price swaps the pad's count and item icon for the ad text and ad icon. The swap is
        // made on the components, so the test reads Enabled and not ActiveSelf.
        Assert.False(zone.Transform.Find("pad/label/count")!.GameObject.GetComponent<Text>()!.Enabled);
        Assert.False(zone.Transform.Find("pad/icon")!.GameObject.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(zone.Transform.Find("pad/label/ad")!.GameObject.GetComponent<Text>()!.Enabled);
        Assert.True(zone.Transform.Find("pad/ad icon")!.GameObject.GetComponent<SpriteRenderer>()!.Enabled);

        game.Host.SetJoystick(new Vector2(0, 1));
        game.Host.RunSeconds(0.5f);
        game.Host.SetJoystick(null);
        game.Host.RunSeconds(1f);
        Assert.True(hud.IsRewardOpenOpen);
        Assert.Equal("Plants", In<Text>(hud, "reward open screen/card/title").Content);
        Assert.Equal(50, game.SaveData.Money); // money is not what this zone takes

        for (int ad = 1; ad <= 2; ad++)
        {
            // The first ad uses the screen that standing on the pad opened. Watching it closes the
            // screen, so the second ad may need it shown by hand, with 2 - 1 = 1 still to pay.
            if (!hud.IsRewardOpenOpen) hud.ShowRewardOpenScreen(zone.ScreenIcon, zone.ScreenTitle, zone);
            Assert.True(In<Button>(hud, "reward open screen/card/watch button").Click());
            game.Host.RunSeconds(16f);
            Assert.Equal(ad, zone.PaidOf(zone.NeedDrop!));
            Assert.False(hud.IsRewardOpenOpen);
        }
        Assert.True(zone.IsOpen);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_leaves_the_screen_open()
    {
        using var shop = new ShopScene(Zone("kiosk", Ahead, Price(("money", 40))));
        var (game, hud) = Ready(shop);
        // The policy changes after Ready has let the ad load, so what is tested is an ad that
        // starts and is cut short.
        game.Ads.Policy = AdPolicy.CloseEarly;
        var zone = game.World.Scenes.ActiveScene!.Find("kiosk")!.GetComponent<OpenBuild>()!;
        hud.ShowNeedMoneyScreen(zone);
        hud.GetNeedMoney();
        game.Host.RunSeconds(16f);
        Assert.True(hud.IsNeedMoneyOpen);
        Assert.Equal(40, zone.NeedDropCount(zone.NeedDrop!));
        Assert.Equal(0, game.SaveData.Money);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-5, false)]
    public void The_hiring_screen_shows_the_price_and_greys_the_button_when_money_is_short(int money, bool affordable)
    {
        using var shop = new ShopScene("""
            { "name": "hiring spot", "position": [0, 0, -3], "components": [
              { "type": "BoxCollider", "IsTrigger": true, "size": [2, 1, 2], "center": [0, 0.5, 0] }, { "type": "HiringTrigger" } ] }
            """);
        var (game, hud) = Ready(shop, money);
        game.Host.SetJoystick(new Vector2(0, 1));
        game.Host.RunSeconds(0.5f);
        game.Host.SetJoystick(null);
        game.Host.RunSeconds(1f);
        Assert.True(hud.IsHiringScreenOpen);
        // Unlike the two ad screens, this one hides the HUD container, and closing it must bring
        // the container back.
        Assert.False(hud.IsContainerShown);
        Assert.Equal("0", In<Text>(hud, "hiring screen/card/hire button/price").Content);
        // The price is 0, so a balance of 0 is just enough and it takes a negative one to be
        // short. Click answers false for the grey button. The screen stays open after either
        // press, so the close button below works in both cases.
        Assert.Equal(affordable, In<Button>(hud, "hiring screen/card/hire button").Click());
        Assert.Equal(!affordable, In<Image>(hud, "hiring screen/card/hire button").IsGrey);
        Assert.True(In<Button>(hud, "hiring screen/card/close").Click());
        Assert.False(hud.IsHiringScreenOpen);
        Assert.True(hud.IsContainerShown);
    }

    [Fact]
    public void A_served_order_that_unlocks_a_recipe_shows_its_station_row_and_pays_its_reward()
    {
        // The settings are spliced in after the level's last member, so they have to begin with a
        // comma.
        using var shop = new ShopScene("", """
            , "openRecipes": [ { "Recipe": "@recipes/cold/orange_slush", "OpenCount": 1 } ]
            """);
        var (game, hud) = Ready(shop, money: 10);
        var slush = game.Library.GetAsset<Recipe>("recipes/cold/orange_slush", out _)!;
        game.Find<LevelController>().CompleteOrder(null!);
        Assert.True(hud.IsNewRecipeOpen);
        Assert.False(hud.IsContainerShown);
        Assert.Equal(slush.Output.Name, In<Text>(hud, "new recipe screen/card/name").Content);
        // The label shows the dish's Price, while the money paid is the recipe's MoneyReward. It
        // is already paid when the screen opens, before the ok button is pressed.
        Assert.Equal(slush.Output.Price.ToString(), In<Text>(hud, "new recipe screen/card/reward").Content);
        Assert.Equal(10 + slush.MoneyReward, game.SaveData.Money);

        // Orange to juice at the press, juice to slush at the freezer: two stations and an arrow between.
        var row = hud.Transform.Find("new recipe screen/card/chain/stations")!;
        Assert.Equal(3, row.ChildCount);
        Assert.Equal(game.Library.GetAsset<DropInfo>("items/orange", out _)!.Icon, In<Image>(hud, "new recipe screen/card/chain/source").Sprite);
        Assert.True(In<Button>(hud, "new recipe screen/card/ok button").Click());
        Assert.False(hud.IsNewRecipeOpen);
        Assert.True(hud.IsContainerShown);
    }

    [Fact]
    public void The_new_equipment_screen_without_a_station_goes_on_at_once_and_opens_nothing()
    {
        using var shop = new ShopScene("");
        var (_, hud) = Ready(shop);
        int closed = 0;
        // No time runs before the count is checked, so the callback has to come within the call
        // itself, and once.
        hud.ShowNewEquip(null, () => closed++);
        Assert.Equal(1, closed);
        Assert.False(hud.IsNewEquipOpen);
        Assert.True(hud.IsContainerShown);
    }

    [Fact]
    public void A_recipe_no_station_cooks_shows_an_empty_row_keeps_the_source_icon_and_still_pays_its_reward()
    {
        using var shop = new ShopScene("");
        var (game, hud) = Ready(shop, money: 10);
        var source = In<Image>(hud, "new recipe screen/card/chain/source");
        var before = source.Sprite;
        var orange = game.Library.GetAsset<DropInfo>("items/orange", out _)!;
        // Input and output are the same item, which no station cooks, so the row stays empty and
        // the source image keeps its sprite. The reward does not depend on the row: 10 + 30 = 40.
        var gift = new Recipe { Input = orange, Output = orange, MoneyReward = 30 };
        hud.ShowNewRecipe(gift);
        Assert.Equal(0, hud.Transform.Find("new recipe screen/card/chain/stations")!.ChildCount);
        Assert.Same(before, source.Sprite);
        Assert.Equal(40, game.SaveData.Money);
    }
}
