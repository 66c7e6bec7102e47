/*
 * Checks the easing curves at their start, middle and end, and the two curves with an unusual
 * shape at points between.
 */
namespace SnackStack.Platform.Tests.Tweens;

public class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Runs_from_zero_through_its_midpoint_to_one(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(atHalf, Eases.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Out_back_overshoots_and_out_bounce_lands_three_times_before_the_end()
    {
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f) > 1.05f);
        // The bounce touches 1 at each of these times. At 2.25 / 2.75, midway between the second
        // and third landing, it dips to 0.9375, which is 1 - 1/16.
        foreach (float landing in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
            Assert.Equal(1f, Eases.Evaluate(Ease.OutBounce, landing), 4);
        Assert.Equal(0.9375f, Eases.Evaluate(Ease.OutBounce, 2.25f / 2.75f), 4);
    }
}
