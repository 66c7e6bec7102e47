using System.Numerics;
using SnackStack.Platform.Raylib;

namespace SnackStack.Platform.Tests.Desktop;

public class SpriteBatchTests
{
    private const uint Bubble = 1, Icon = 2;

    /// <summary>A unit square on screen at (x, y); the view is the identity, so world x and y are the screen's.</summary>
    private static void Square(SpriteBatch batch, uint texture, float x, float y)
    {
        var identity = Matrix4x4.Identity;
        batch.Add(texture, new(x, y + 1, 0), new(x, y, 0), new(x + 1, y, 0), new(x + 1, y + 1, 0), default, identity);
    }

    [Fact]
    public void Signs_apart_are_grouped_by_texture_while_each_icon_stays_over_its_own_bubble()
    {
        var batch = new SpriteBatch();
        Square(batch, Bubble, 0, 0);    // 0: one sign's bubble
        Square(batch, Icon, 0.2f, 0.2f); // 1: its icon
        Square(batch, Bubble, 5, 0);    // 2: another sign, far away
        Square(batch, Icon, 5.2f, 0.2f); // 3

        Assert.Equal(new[] { 0, 2, 1, 3 }, batch.Order());
    }

    [Fact]
    public void A_sprite_over_one_of_another_texture_is_never_moved_before_it()
    {
        var batch = new SpriteBatch();
        Square(batch, Bubble, 0, 0);      // 0
        Square(batch, Icon, 0.5f, 0);     // 1: over 0
        Square(batch, Bubble, 1.2f, 0);   // 2: over 1 only, so after it, though 0 has its texture
        Square(batch, Icon, 9, 9);        // 3: over nothing, joins 1

        Assert.Equal(new[] { 0, 1, 3, 2 }, batch.Order());
    }
}
