/*
 * Checks the order in which UiDrawQueue plays back queued pictures and texts. Calls are numbered
 * from 0 as they are queued, and Order returns those numbers regrouped by texture, except where an
 * overlap forces the queued order.
 */
using System.Numerics;
using Raylib_cs;
using SnackStack.Platform.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace SnackStack.Platform.Tests.Desktop;

public class UiDrawQueueTests
{
    private static readonly Texture2D Card = new() { Id = 11, Width = 64, Height = 64 };
    private static readonly Texture2D Icon = new() { Id = 12, Width = 64, Height = 64 };
    private static readonly Font Digits = new() { Texture = new Texture2D { Id = 13, Width = 256, Height = 256 } };

    private static void OrderCard(UiDrawQueue queue, float x)
    {
        queue.Picture(Card, new Rectangle(0, 0, 64, 64), new Rectangle(x, 0, 140, 90), default);
        queue.Picture(Icon, new Rectangle(0, 0, 64, 64), new Rectangle(x + 40, 10, 58, 58), default);
        queue.Text(Digits, [(byte)'2', 0], new Vector2(x + 80, 50), 22, 0, 12, default);
    }

    [Fact]
    public void Cards_side_by_side_are_drawn_texture_by_texture_each_with_its_icon_and_count_on_top()
    {
        var queue = new UiDrawQueue();
        OrderCard(queue, 0);
        OrderCard(queue, 160);

        // Card one is calls 0 to 2 and card two calls 3 to 5. The second starts at x 160, past the
        // first's right edge at 140, so nothing overlaps and equal textures pair up.
        Assert.Equal(new[] { 0, 3, 1, 4, 2, 5 }, queue.Order());
    }

    [Fact]
    public void A_card_laid_over_another_cards_count_waits_for_that_count()
    {
        var queue = new UiDrawQueue();
        OrderCard(queue, 0);
        // A popup card over the first card's count: it shares the card texture but must come after the text.
        queue.Picture(Card, new Rectangle(0, 0, 64, 64), new Rectangle(70, 40, 200, 200), default);

        // Call 3 has the texture of call 0, but its rectangle from (70, 40) covers the text at
        // (80, 50), so it cannot join call 0.
        Assert.Equal(new[] { 0, 1, 2, 3 }, queue.Order());
    }
}
