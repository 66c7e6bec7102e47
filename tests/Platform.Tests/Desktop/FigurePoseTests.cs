/*
 * Checks the poses FigurePose.Of computes from an animator's parameters and the world's time.
 * Figure supplies a host and an animator that has been through one step; a test sets parameters,
 * advances the host and samples the pose. Lift and Hand reduce the matrices to a height and a
 * pointing direction, so the tests state what a pose looks like and mostly avoid exact matrices.
 */
using System.Numerics;
using SnackStack.Platform.Raylib;

namespace SnackStack.Platform.Tests.Desktop;

public class FigurePoseTests
{
    /// <summary>
    /// The fixed seed keeps runs repeatable, and the single step lets the new component enter the
    /// world before a test touches it.
    /// </summary>
    private static (HeadlessHost host, Animator animator) Figure()
    {
        var host = new HeadlessHost(seed: 2);
        var animator = host.World.CreateObject("cook").AddComponent<Animator>();
        host.Step();
        return (host, animator);
    }

    /// <summary>
    /// Transforming the origin leaves just the matrix's translation, so Y is how far the body is
    /// off the ground.
    /// </summary>
    private static float Lift(FigurePose pose) => Vector3.Transform(Vector3.Zero, pose.Body).Y;

    /// <summary>How far an arm that hangs down points forward (+z) or up (+y) in the pose.</summary>
    private static Vector3 Hand(Matrix4x4 arm) => Vector3.TransformNormal(-Vector3.UnitY, arm);

    [Fact]
    public void A_cheer_jumps_with_raised_arms_for_about_a_second_then_the_figure_rests()
    {
        var (host, animator) = Figure();
        animator.SetTrigger("StartCheer");
        host.RunSeconds(0.25f);
        var cheering = FigurePose.Of(animator, host.World.Time);

        // The trigger must have been consumed by now; one still pending could start the cheer
        // again.
        Assert.False(animator.IsTriggerPending("StartCheer"));
        Assert.True(Lift(cheering) > 0.2f);
        Assert.True(Hand(cheering.LeftArm).Y > 0.8f && Hand(cheering.RightArm).Y > 0.8f);

        // With the 0.25 s already run, this ends a quarter of a second after the cheer's length,
        // when the hands must hang again (Y near -1).
        host.RunSeconds(FigurePose.CheerSeconds);
        var after = FigurePose.Of(animator, host.World.Time);
        Assert.True(Lift(after) < 0.01f);
        Assert.True(Hand(after.LeftArm).Y < -0.9f);
    }

    [Theory]
    [InlineData("IsStack")]
    [InlineData("IsWork")]
    public void Carrying_and_working_hold_the_hands_forward(string parameter)
    {
        var (host, animator) = Figure();
        animator.SetBool(parameter, true);
        // Ten samples, seven frames apart, catch the motion at different phases, so the hands must
        // stay forward throughout and not at one lucky moment.
        for (int i = 0; i < 10; i++)
        {
            host.RunFrames(7);
            var pose = FigurePose.Of(animator, host.World.Time);
            Assert.True(Hand(pose.LeftArm).Z > 0.6f && Hand(pose.RightArm).Z > 0.6f);
        }
    }

    [Fact]
    public void Running_bobs_the_body_and_a_disabled_animator_stands_still()
    {
        var (host, animator) = Figure();
        animator.SetBool("IsRun", true);
        var lifts = new List<float>();
        // The bob is measured as the spread between highest and lowest lift over 40 steps, so
        // neither the phase nor the resting height matters.
        for (int i = 0; i < 40; i++) { host.Step(); lifts.Add(Lift(FigurePose.Of(animator, host.World.Time))); }
        Assert.True(lifts.Max() - lifts.Min() > 0.04f);

        animator.Enabled = false;
        Assert.Equal(Matrix4x4.Identity, FigurePose.Of(animator, host.World.Time).Body);
    }

    [Fact]
    public void Every_kind_of_station_work_has_its_own_motion_with_both_hands_in_front()
    {
        var motions = new List<List<Matrix4x4>>();
        for (int kind = 0; kind <= 5; kind++)
        {
            var (host, animator) = Figure();
            // The same offset for every kind means that a difference between two recorded motions
            // comes from WorkIndex alone.
            animator.SetFloat("Offset", 0.5f);
            animator.SetBool("IsWork", true);
            animator.SetFloat("WorkIndex", kind);
            var seen = new List<Matrix4x4>();
            for (int i = 0; i < 12; i++)
            {
                host.RunFrames(5);
                var pose = FigurePose.Of(animator, host.World.Time);
                Assert.True(Hand(pose.LeftArm).Z > 0.6f && Hand(pose.RightArm).Z > 0.6f, $"kind {kind}");
                seen.Add(pose.LeftArm);
                seen.Add(pose.RightArm);
            }
            motions.Add(seen);
        }
        // Compares each pair once, 15 pairs for the six kinds. Two motions count as alike only if
        // all 24 recorded matrices are equal.
        for (int a = 0; a < motions.Count; a++)
            for (int b = a + 1; b < motions.Count; b++)
                Assert.False(motions[a].SequenceEqual(motions[b]), $"kinds {a} and {b} move alike");
    }

    [Fact]
    public void A_standing_figure_idles_in_the_way_its_idle_number_gives()
    {
        // Builds a new figure per call, so the seconds count from the same start and samples do
        // not affect one another.
        Matrix4x4 BodyAt(int way, float seconds)
        {
            var (host, animator) = Figure();
            animator.SetFloat("Offset", 0.25f);
            animator.SetFloat("Idle", way);
            host.RunSeconds(seconds);
            return FigurePose.Of(animator, host.World.Time).Body;
        }
        // Looking about turns the body; shifting the weight tips it sideways; plain breathing does neither.
        static float Yaw(Matrix4x4 m) => MathF.Atan2(m.M31, m.M33);
        // M12 is the height the body's sideways axis gains, zero while upright. Yaw above reads
        // where the forward axis points, also zero for an unturned body.
        static float Tip(Matrix4x4 m) => MathF.Abs(m.M12);
        // A swaying motion can pass through zero at any one moment, so the largest of three
        // samples is used.
        var times = new[] { 0.6f, 1.3f, 2.1f };
        Assert.True(times.Max(s => MathF.Abs(Yaw(BodyAt(1, s)))) > 0.1f);
        Assert.True(times.Max(s => Tip(BodyAt(2, s))) > 0.03f);
        Assert.True(times.Max(s => MathF.Abs(Yaw(BodyAt(0, s))) + Tip(BodyAt(0, s))) < 1e-3f);
    }
}
