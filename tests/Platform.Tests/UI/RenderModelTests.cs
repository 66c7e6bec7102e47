/*
 * Checks the state that a renderer would read from the world: animator parameters, progress arcs,
 * lists of visible shapes, particles and cameras. Nothing is drawn; a headless host advances time
 * in fixed steps, and the tests read the components afterwards. Changes of activity show at once,
 * while destroyed objects and camera movement are checked after a step.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class RenderModelTests
{
    [Fact]
    public void A_trigger_stays_pending_until_consumed_and_reports_how_long_ago_it_fired()
    {
        var host = new HeadlessHost();
        var animator = host.World.CreateObject("customer").AddComponent<Animator>();
        // A trigger that never fired reports infinity, so a check such as "less than a second ago"
        // is false without a special case.
        Assert.Equal(float.PositiveInfinity, animator.TimeSinceTrigger("StartCheer"));
        Assert.False(animator.GetBool("IsRun"));

        animator.SetTrigger("StartCheer");
        animator.SetFloat("Cheer", 0.25f);
        // Thirty frames make half a second, as the host runs 60 frames to the second.
        host.RunFrames(30);

        Assert.Equal(0.5f, animator.TimeSinceTrigger("StartCheer"), 3);
        Assert.Equal(0.25f, animator.GetFloat("Cheer"));
        // A parameter written as a float can be read back as an integer under the same name.
        animator.SetFloat("WorkIndex", 2f);
        Assert.Equal(2, animator.GetInteger("WorkIndex"));
        // Consuming takes the trigger away, so one firing is acted on once and the second call
        // gets false.
        Assert.True(animator.ConsumeTrigger("StartCheer"));
        Assert.False(animator.ConsumeTrigger("StartCheer"));

        // A reset drops a trigger before anyone has consumed it.
        animator.SetTrigger("StartCheer");
        animator.ResetTrigger("StartCheer");
        Assert.False(animator.IsTriggerPending("StartCheer"));
    }

    /// <summary>
    /// The sweep is 360 minus the angle, held between 0 and 360: 270 leaves 90, while -20 and 400
    /// are cut to a full and an empty arc.
    /// </summary>
    [Theory]
    [InlineData(360, 0f)]
    [InlineData(270, 90f)]
    [InlineData(0, 360f)]
    [InlineData(-20, 360f)]
    [InlineData(400, 0f)]
    public void The_progress_arc_fills_what_its_material_angle_leaves(int arc, float sweep)
    {
        var host = new HeadlessHost();
        var shared = new Material();
        var a = host.World.CreateObject("oven").AddComponent<ProgressArcRenderer>();
        var b = host.World.CreateObject("grill").AddComponent<ProgressArcRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy, so the value reaches neither the
        // shared material nor the second arc, which stays empty.
        a.Material.SetInt("_Arc2", arc);

        Assert.Equal(sweep, a.SweepDegrees);
        Assert.Equal(0f, b.SweepDegrees);
        Assert.False(shared.HasInt("_Arc2"));
    }

    [Fact]
    public void Renderers_are_listed_only_while_active_and_enabled()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("crate");
        var shape = go.AddComponent<ShapeRenderer>();
        // The list is fetched once and keeps up with later changes, so the same variable is read
        // throughout.
        var shapes = host.World.Render().Shapes;
        Assert.Equal(1, shapes.Count);

        go.SetActive(false);
        Assert.Equal(0, shapes.Count);
        go.SetActive(true);
        shape.Enabled = false;
        Assert.Equal(0, shapes.Count);
        shape.Enabled = true;
        host.World.Destroy(go);
        // Destruction is checked after a step, once the object has been removed.
        host.Step();
        Assert.Equal(0, shapes.Count);
    }

    [Fact]
    public void A_renderer_is_visible_only_while_it_its_object_and_every_ancestor_are_on_and_alive()
    {
        var host = new HeadlessHost();
        var shop = host.World.CreateObject("shop");
        var storeroom = host.World.CreateObject("storeroom");
        var crate = host.World.CreateObject("crate", host.World.CreateObject("shelf", shop.Transform).Transform);
        var shape = crate.AddComponent<ShapeRenderer>();
        Assert.True(shape.IsVisible);

        shop.SetActive(false);
        Assert.False(shape.IsVisible);
        // The crate is switched off while its ancestor is off too. Turning the shop back on must
        // not revive it, because its own flag still says off.
        crate.SetActive(false);
        shop.SetActive(true);
        Assert.False(shape.IsVisible);
        crate.SetActive(true);
        Assert.True(shape.IsVisible);

        // The crate moves under a parent that is already off, so changing the parent has to update
        // visibility just as switching an object does.
        storeroom.SetActive(false);
        crate.Transform.SetParent(storeroom.Transform);
        Assert.False(shape.IsVisible);
        crate.Transform.SetParent(shop.Transform);
        shape.Enabled = false;
        Assert.False(shape.IsVisible);
        shape.Enabled = true;
        Assert.True(shape.IsVisible);

        // Destroying the top object also takes the crate two levels below it, and the renderer
        // reference held here must then report not visible.
        host.World.Destroy(shop);
        host.Step();
        Assert.False(shape.IsVisible);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_without_touching_the_game_random_sequence()
    {
        // Returns the first number the game draws from a fixed seed, with or without an effect
        // played beforehand. Equal results show that particles do not use up the game's random
        // numbers, which would change a seeded run.
        float GameDraw(bool withEffect)
        {
            var host = new HeadlessHost(seed: 3);
            if (withEffect)
            {
                var go = host.World.CreateObject("steam");
                // The object stays off while the effect is set up, so that playing starts with
                // these values when it is switched on; the ten particles are there at once, before
                // any frame has run.
                go.SetActive(false);
                var p = go.AddComponent<ParticleSystem>();
                p.BurstCount = 10;
                p.StartLifetime = 0.5f;
                go.SetActive(true);
                Assert.Equal(10, p.ParticleCount);
                // Ten frames are about 0.17 seconds, well within the lifetime of 0.5.
                host.RunFrames(10);
                Assert.True(p.IsPlaying);
                Assert.All(p.LiveParticles.ToArray(), x => Assert.True(x.Position.Y > 0));
                host.RunSeconds(1.1f);
                Assert.False(p.IsPlaying);
                Assert.Equal(0, p.ParticleCount);
            }
            return host.World.Random.Value;
        }

        Assert.Equal(GameDraw(false), GameDraw(true));
    }

    [Fact]
    public void A_looping_effect_keeps_playing_until_stopped()
    {
        var host = new HeadlessHost();
        var p = host.World.CreateObject("smoke").AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = true;
        p.Duration = 0.5f;
        p.StartLifetime = 0.3f;
        p.Play();
        // Two seconds are four times the duration, so without looping the emission would have
        // ended.
        host.RunSeconds(2);
        Assert.True(p.IsEmitting);

        // Stopping ends the emission, but particles already in the air live on; waiting 0.5
        // seconds outlasts their lifetime of 0.3.
        p.Stop();
        host.RunSeconds(0.5f);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void World_to_screen_and_back_to_the_ground_meet_and_plus_x_is_to_the_right()
    {
        var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(720, 1280);
        var camera = host.World.CreateObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        // The camera stands above and behind the origin and looks at it, so the origin projects to
        // the middle of the screen.
        camera.Transform.Position = new Vector3(0, 10, -8);
        camera.Transform.LookAt(Vector3.Zero);

        var origin = camera.WorldToScreen(Vector3.Zero);
        Assert.Equal(360f, origin.X, 2);
        Assert.Equal(640f, origin.Y, 2);

        // The point lies on the ground at height 0, which is what lets the ray back through its
        // screen position find it again. Being further away, it appears higher and so has a
        // smaller y.
        var point = new Vector3(3, 0, 2);
        var screen = camera.WorldToScreen(point);
        Assert.True(screen.X > 360f && screen.Y < 640f, "right of and further up than the centre");
        Assert.True(screen.Z > 0);
        var back = camera.ScreenToGround(new Vector2(screen.X, screen.Y))!.Value;
        Assert.Equal(point.X, back.X, 3);
        Assert.Equal(point.Y, back.Y, 3);
        Assert.Equal(point.Z, back.Z, 3);
        Assert.Same(camera, Camera.Main(host.World));
    }

    [Fact]
    public void The_main_camera_follows_the_live_follow_camera_and_glides_to_a_new_one()
    {
        var host = new HeadlessHost();
        var camera = host.World.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BlendTime = 1f;
        var player = host.World.CreateObject("player");
        var zone = host.World.CreateObject("zone");
        zone.Transform.Position = new Vector3(10, 0, 10);

        var game = host.World.CreateObject("game camera").AddComponent<FollowCamera>();
        game.Follow = player.Transform;
        game.LookAt = player.Transform;
        // Without damping the camera reaches its target within one step, so the position can be
        // compared exactly.
        game.Damping = 0;
        host.Step();
        // The first follow camera is taken over at once, without a blend, even though BlendTime is
        // one second.
        Assert.Equal(game.FollowOffset, camera.Transform.Position);

        player.Transform.Position = new Vector3(2, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(2, 0, 0) + game.FollowOffset, camera.Transform.Position);

        var focus = host.World.CreateObject("new zone camera").AddComponent<FollowCamera>();
        focus.Follow = zone.Transform;
        focus.LookAt = zone.Transform;
        // Switching off the first follow camera makes the other one live, and that change starts
        // the glide.
        game.GameObject.SetActive(false);
        host.Step();
        Assert.True(camera.IsBlending);
        // Slightly longer than the blend time of one second, so the glide has finished.
        host.RunSeconds(1.1f);
        Assert.False(camera.IsBlending);
        var expected = zone.Transform.Position + focus.FollowOffset;
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-3f);
        var lookingAt = camera.WorldToScreen(zone.Transform.Position);
        Assert.Equal(camera.ScreenSize.X / 2, lookingAt.X, 1);
    }
}
