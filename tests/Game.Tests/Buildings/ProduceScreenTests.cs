/*
 * Checks the produce screen together with a station and the player: cooking time, taps, the
 * progress display, the recipe choice and the hint pictures. With one open recipe, Interact starts
 * cooking at once; with two that use the same input, the screen asks first and holds one brought
 * item until the player chooses or closes. Most tests go through Kitchen, which has the single
 * recipe, and the choice tests build their own fixture with two. Recipes, stations and the screen
 * are set up before Start, and the player's items are added after it.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

/// <summary>
/// Shares its collection with the producer tests, so the two classes do not run at the same time.
/// </summary>
[Collection("Saved state")]
public class ProduceScreenTests
{
    private static readonly Vector2 Anywhere = new(360, 300);

    private static (LevelFixture f, DropConvertorBuild station, ProduceScreen screen, Recipe juice) Kitchen(
        float pulse = 0.4f, params Recipe[] more)
    {
        var f = new LevelFixture(carriedStack: false);
        // Four seconds of cooking and one second saved per tap are the numbers behind the timings
        // and percentages in the tests that use this kitchen.
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice, cookingTime: 4f, perTap: 1f);
        var recipes = new[] { juice }.Concat(more).ToArray();
        f.OpenFromStart(recipes);
        var station = f.Station("press", recipes);
        var screen = f.ProduceScreen(pulse);
        f.Start();
        // Two tomatoes, so that a test can see one used and one left.
        f.Player.AddToStore(f.Tomato, 2, null);
        return (f, station, screen, juice);
    }

    /// <summary>Cooks at the station, tapping once a second when asked; answers the seconds until the dish reached the player.</summary>
    private static float CookAndTime(LevelFixture f, DropConvertorBuild station, bool tapEverySecond)
    {
        // The clock is read before Interact, so the measured time includes any delay in starting.
        double start = f.World.TimeExact;
        station.Interact();
        double nextTap = start + 1;
        bool done = f.Host.RunUntil(() =>
        {
            if (f.Player.Store[f.Juice] > 0) return true;
            // The small margin keeps rounding in the summed clock from pushing a tap to the next
            // frame. The next tap is counted from the planned time, not the real one, so delays do
            // not add up.
            if (tapEverySecond && f.World.TimeExact >= nextTap - 1e-6)
            {
                f.Host.Tap(Anywhere);
                nextTap += 1;
            }
            return false;
        }, 10f);
        Assert.True(done);
        return (float)(f.World.TimeExact - start);
    }

    [Fact]
    public void Without_taps_the_dish_comes_after_the_cooking_time_and_with_a_tap_a_second_after_about_half()
    {
        var (f, station, screen, _) = Kitchen();
        float alone = CookAndTime(f, station, tapEverySecond: false);
        Assert.InRange(alone, 4f, 4.05f);
        Assert.False(screen.Container.ActiveSelf);
        Assert.False(station.IsUsed);
        Assert.Null(screen.Ui.SelectedRecipe);
        Assert.True(f.Player.IsCanMove);

        // A new kitchen, because the first one already holds a juice and the wait would end at
        // once.
        var (g, other, _, _) = Kitchen();
        float tapped = CookAndTime(g, other, tapEverySecond: true);
        // The tap at one second brings progress to 1 + 1 = 2, and the tap at two seconds to 3 + 1
        // = 4, the whole cooking time. The rest of the range allows for a few frames.
        Assert.InRange(tapped, 2f, 2.1f);
        Assert.Equal(1, g.Player.Store[g.Juice]);
        Assert.Equal(1, g.Player.Store[g.Tomato]);
    }

    [Fact]
    public void The_dish_fills_and_the_percentage_counts_up_past_a_hundred_on_the_last_frame()
    {
        var (f, station, screen, _) = Kitchen();
        station.Interact();
        Assert.Equal("0%", screen.Percent.Content);
        // Two of four seconds give half a fill and 50%.
        f.Host.RunSeconds(2f);
        Assert.InRange(screen.Fill.FillAmount, 0.49f, 0.51f);
        Assert.Equal("50%", screen.Percent.Content);
        Assert.Same(f.Juice.Icon, screen.Fill.Sprite); // no picture of its own: the dish's

        f.Host.RunSeconds(1.5f);
        f.Host.Tap(Anywhere);
        // Progress is 3.5 + 1 = 4.5 of 4 seconds, or 112.5%. The fill stops at 1, but the text is
        // not capped and rounds to 113%. The overlay stays up for this frame and closes, with the
        // dish delivered, on the next.
        f.Host.RunFrames(1); // 3.5 s cooked plus a tap: past the end
        Assert.Equal(1f, screen.Fill.FillAmount);
        Assert.Equal("113%", screen.Percent.Content);
        Assert.True(screen.Container.ActiveSelf);
        f.Host.RunFrames(1);
        Assert.False(screen.Container.ActiveSelf);
        Assert.Equal(1, f.Player.Store[f.Juice]);
    }

    [Fact]
    public void Space_cooks_like_a_tap_and_taps_while_the_game_is_paused_cook_nothing()
    {
        var (f, station, screen, _) = Kitchen();
        station.Interact();
        f.Host.RunSeconds(2f);
        Assert.Equal("50%", screen.Percent.Content);

        f.World.TimeScale = 0f; // paused: the click is on the pause panel
        // The tap still reaches the host, so this shows that the screen itself ignores taps while
        // time stands still.
        f.Host.Tap(Anywhere);
        f.Host.RunFrames(2);
        Assert.Equal("50%", screen.Percent.Content);

        f.World.TimeScale = 1f;
        f.Host.SetKey(Key.Space, true);
        f.Host.RunFrames(1);
        f.Host.SetKey(Key.Space, false);
        // Two seconds plus one saved by the key is 3 of 4, or 0.75, with a little room for the
        // frame that ran. The tap made during the pause would have brought it to a full dish.
        Assert.InRange(screen.Fill.FillAmount, 0.74f, 0.77f);
    }

    [Fact]
    public void Taps_burst_and_several_within_one_pulse_start_one_work_pulse()
    {
        var (f, station, screen, _) = Kitchen(pulse: 0.5f);
        var pose = f.Player.GameObject.AddComponent<Animator>();
        // Fills the player's animator from scene-style data. Without it the pulse could not be
        // read from the pose below.
        f.Data(f.Player, """{ "animator": "#player" }""");
        station.Interact();

        f.Host.Tap(Anywhere);
        f.Host.RunFrames(2);
        Assert.True(screen.Ui.IsPulsing);
        Assert.True(pose.GetBool("IsWork"));
        // The animator gets the station's kind of work as the number of its enum value.
        Assert.Equal((float)WorkAnimation.Mixer, pose.GetFloat("WorkIndex"));
        f.Host.RunSeconds(0.2f);
        f.Host.Tap(Anywhere);
        f.Host.RunSeconds(0.2f);
        // Both taps leave a burst, although the second one starts no new pulse.
        Assert.Equal(2, screen.Bursts.ChildCount);

        // About 0.55 seconds have passed since the first tap. Had the second tap, at about 0.2,
        // restarted the pulse, it would still be running until about 0.7.
        f.Host.RunSeconds(0.15f); // half a second after the first tap: over, the second tap did not lengthen it
        Assert.False(screen.Ui.IsPulsing);
        Assert.False(pose.GetBool("IsWork"));

        // The next tap starts a fresh pulse that runs its full length.
        f.Host.RunSeconds(0.05f);
        f.Host.Tap(Anywhere);
        f.Host.RunSeconds(0.3f);
        Assert.True(screen.Ui.IsPulsing);
        Assert.True(pose.GetBool("IsWork"));
    }

    [Fact]
    public void Closing_the_choice_gives_back_exactly_the_brought_item_and_frees_the_station()
    {
        var f = new LevelFixture(carriedStack: false);
        // Both recipes take a tomato, so the station cannot decide alone and has to open the
        // choice.
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice);
        var sauce = LevelFixture.CookingRecipe(f.Tomato, f.Sauce);
        f.OpenFromStart(juice, sauce);
        var station = f.Station("press", juice, sauce);
        var screen = f.ProduceScreen();
        f.Start();
        f.Player.AddToStore(f.Tomato, 3, null);

        // As the player's standing does it: the station opens the choice, then gets what it takes.
        station.Interact();
        f.Player.MarkGiveDrop(station, true);
        f.Host.RunSeconds(0.5f);
        // Half a second of giving hands over one tomato and no more, although the player still has
        // two.
        Assert.Equal(2, f.Player.Store[f.Tomato]);
        Assert.False(f.Player.IsCanMove);

        screen.Ui.CloseSelectItem();
        Assert.Equal(3, f.Player.Store[f.Tomato]);
        // The tomato is back in the store's count at once, while its scene object is still at the
        // station with the player as its target.
        var back = f.Scene.FindComponents<DropObject>().Where(d => d.TargetPlayer == f.Player).ToList();
        Assert.Equal(f.Tomato, back.Single().DropInfo);
        Assert.Equal(station.ReceivePoint.Position, back.Single().Transform.Position);
        Assert.False(station.IsUsed);
        Assert.False(screen.Container.ActiveSelf);
        Assert.True(f.Player.IsCanMove);

        f.Host.RunSeconds(1f);
        // The flight has ended by now. The count must stay at 3, because the item was already
        // added when the choice closed.
        Assert.Equal(3, f.Player.Store[f.Tomato]);
    }

    [Fact]
    public void Choosing_a_recipe_cooks_it_from_the_one_brought_item()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice, cookingTime: 1f);
        var sauce = LevelFixture.CookingRecipe(f.Tomato, f.Sauce, cookingTime: 1f);
        f.OpenFromStart(juice, sauce);
        var station = f.Station("press", juice, sauce);
        var screen = f.ProduceScreen();
        f.Start();
        f.Player.AddToStore(f.Tomato, 3, null);
        station.Interact();
        f.Player.MarkGiveDrop(station, true);
        f.Host.RunSeconds(0.5f);

        // The buttons stand in the order of the recipes, so child 1 is the sauce.
        screen.Items.GetChild(1).GameObject.GetComponent<ProduceUIItem>()!.Button!.Click();
        Assert.Same(sauce, screen.Ui.SelectedRecipe);
        Assert.True(screen.Progress.ActiveSelf);
        Assert.False(screen.Select.ActiveSelf);
        f.Host.RunSeconds(1.5f);
        Assert.Equal(1, f.Player.Store[f.Sauce]);
        // The tomato given before the choice is the one cooked; choosing a recipe takes no second
        // one.
        Assert.Equal(2, f.Player.Store[f.Tomato]);
        Assert.False(station.IsUsed);
    }

    [Fact]
    public void The_hand_hint_pulses_from_the_first_frame_and_the_overlay_starts_hidden()
    {
        var (f, _, screen, _) = Kitchen();
        Assert.False(screen.Container.ActiveSelf);
        var hand = screen.Progress.Transform.Find("hand")!;
        f.Host.RunSeconds(0.3f);
        // The hand shrinks from 1 to about 0.8 in 0.3 seconds and grows back in the next 0.3. It
        // does so while the overlay is hidden, so the pulse does not wait for the screen to open.
        Assert.InRange(hand.LocalScale.X, 0.79f, 0.82f);
        f.Host.RunSeconds(0.3f);
        Assert.InRange(hand.LocalScale.X, 0.98f, 1.02f);
        f.Host.RunSeconds(0.3f);
        Assert.InRange(hand.LocalScale.X, 0.79f, 0.82f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_hint_shows_its_pictures_and_the_multi_output_marker_only_for_several(int outputs, bool marker)
    {
        var f = new LevelFixture(carriedStack: false);
        var root = f.Add("tip");
        var tip = root.AddComponent<ProduceUITip>();
        var input = LevelFixture.Child(root, "input").AddComponent<Image>();
        var right = LevelFixture.Child(root, "right");
        var multi = LevelFixture.Child(root, "multi");
        // The template builds a new element for each picture. Ref gives the text that stands for
        // it in the data below, where double braces insert a value and single ones are plain JSON.
        var element = f.Ref(new Template("element", _ =>
        {
            var go = new GameObject("element");
            go.AddComponent<Image>();
            f.Data(go.AddComponent<ProduceUITipElement>(), """{ "icon": "#element" }""", go);
            return go;
        }));
        f.Data(tip, $$"""
            { "inputImage": "#tip/input", "rightContainer": "#tip/right", "visualForMultiOutputObject": "#tip/multi",
              "elementTemplate": {{element}} }
            """);
        f.Start();

        // The first call shows two pictures so that the second has something to replace. In the
        // case with one output, a leftover picture would make the list below too long.
        tip.SetTip(f.Tomato.Icon, [f.Juice.Icon, f.Soup.Icon]);
        f.Host.RunFrames(1);
        var pictures = new[] { f.Juice.Icon, f.Soup.Icon }.Take(outputs).ToArray();
        tip.SetTip(f.Orange.Icon, pictures);
        // One frame passes before the children are compared, so that elements removed by the
        // second call are gone from the container.
        f.Host.RunFrames(1);

        Assert.Equal(f.Orange.Icon, input.Sprite);
        Assert.Equal(pictures, right.Transform.Children.Select(c => c.GameObject.GetComponent<ProduceUITipElement>()!.Icon!.Sprite));
        Assert.Equal(marker, multi.ActiveSelf);
    }
}
