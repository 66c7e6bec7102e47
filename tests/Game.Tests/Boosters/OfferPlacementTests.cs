/*
 * Loads the real first level at several screen sizes and checks that the booster offer card, the
 * gift countdown, the order row and the freezer pad do not overlap. The scene runs until an offer
 * appears, layouts are then refreshed, and the UI rectangles are compared with the pad's floor
 * square projected through the camera.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Boosters;

/// <summary>Where the booster offers sit over the first level's shop, on the real content.</summary>
[Collection("Saved state")]
public class OfferPlacementTests
{
    [Theory]
    [InlineData(692, 1231)] // the first window on a 1400-pixel-high screen
    [InlineData(530, 943)]  // the first window on a 1920x1080 screen
    [InlineData(720, 1280)]
    public void An_offer_card_leaves_the_freezer_pad_at_the_right_of_the_shop_in_sight(int width, int height)
    {
        var game = new TestGame().Load("Level 1");
        game.World.ScreenSize = new Vector2(width, height);
        var scene = game.World.Scenes.ActiveScene!;
        for (int second = 0; second < 120 && scene.FindComponent<BoosterUIElement>() == null; second++) game.Host.RunSeconds(1f);
        game.Host.RunSeconds(1f); // slid in

        var offer = scene.FindComponent<BoosterUIElement>()!;
        game.World.Ui().UpdateLayouts(); // as the window does before it draws
        // Inactive graphics are left out, since a hidden one would enlarge the card's rectangle
        // with space the player never sees covered.
        var card = Union(offer.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject.ActiveInHierarchy).Select(g => g.RectTransform.DrawRect));
        var pad = PadOnScreen(game, game.World.Scenes.ActiveScene!.Find("freezer zone")!.Transform.Position);

        Assert.True(Apart(card, pad), $"the offer at {card} covers the pad at {pad}");
        var countdown = game.Find<LevelUIController>().InterProgressBar!.GameObject.GetComponent<RectTransform>()!.DrawRect;
        Assert.True(Apart(countdown, card), $"the gift countdown at {countdown} runs into the offer at {card}");
        var orders = game.Find<LevelUIController>().Transform.Find("container/orders")!.GameObject.GetComponent<RectTransform>()!.DrawRect;
        // Stricter than Apart: the row must end before both others begin along Y, so lying beside
        // them is not enough.
        Assert.True(orders.YMax <= countdown.Y && orders.YMax <= card.Y, $"the order row at {orders} runs into the countdown or the offer");
    }

    /// <summary>The zone's 2 by 2 pad on the floor, as the camera shows it.</summary>
    private static Rect PadOnScreen(TestGame game, Vector3 centre)
    {
        var camera = game.World.Scenes.ActiveScene!.FindComponent<Camera>()!;
        var corners = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) }
            .Select(c => camera.WorldToScreen(centre + c)).Select(p => new Vector2(p.X, p.Y)).ToList();
        // Takes the smallest and largest X and Y of the four projected corners, so the rectangle
        // encloses the pad even where the camera view skews it.
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// Touching edges count as apart: a rectangle ending at X 10 is clear of one starting at X 10.
    /// </summary>
    private static bool Apart(Rect a, Rect b) => a.YMax <= b.Y || a.Y >= b.YMax || a.XMax <= b.X || a.X >= b.XMax;

    private static Rect Union(IEnumerable<Rect> rects)
    {
        var list = rects.ToList();
        return Rect.FromMinMax(list.Select(r => r.Min).Aggregate(Vector2.Min), list.Select(r => r.Max).Aggregate(Vector2.Max));
    }
}
