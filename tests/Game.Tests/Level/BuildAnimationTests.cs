/*
 * Drives a building's animation component and a particle that removes itself, stepping game time
 * and reading scales, positions, flags and sounds. Build lays out an oven with its parts, wires
 * them into BuildAnimation by object path and starts the level. Tests then call the component and
 * move time on with RunSeconds. The processing particle test makes its own template and does not
 * use Shop.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Level;

public class BuildAnimationTests
{
    /// <summary>
    /// The null! fields are filled by Build, so a Shop is usable only when it comes from there.
    /// </summary>
    private sealed class Shop
    {
        public LevelFixture F = new();
        public BuildAnimation Anim = null!;
        public Animator Machine = null!, Cook = null!;
        public ParticleSystem Steam = null!;
        public GameObject Sign = null!, Body = null!;
    }

    private static readonly Template Burst = new("burst", _ =>
    {
        var go = new GameObject("burst");
        go.AddComponent<ParticleSystem>().Duration = 0.5f;
        return go;
    });

    private static Shop Build()
    {
        var s = new Shop();
        var root = s.F.Add("oven", new Vector3(2, 0, 3));
        s.Body = new GameObject("body");
        s.Body.Transform.SetParent(root.Transform, false);
        // The scale is deliberately not 1 on all axes, so a bounce that ended at a plain (1, 1, 1)
        // would be noticed.
        s.Body.Transform.LocalScale = new Vector3(1, 2, 1);
        s.Sign = new GameObject("sign");
        s.Sign.Transform.SetParent(root.Transform, false);
        s.Machine = s.Body.AddComponent<Animator>();
        s.Cook = root.AddComponent<Animator>();
        s.Steam = root.AddComponent<ParticleSystem>();
        s.Steam.Loop = true;
        s.Anim = root.AddComponent<BuildAnimation>();
        // The paths can be resolved only once the objects and their components exist, so this
        // follows the setup above. "#oven" serves two settings: it gives an Animator for
        // workerAnimators and a ParticleSystem for particleSystems.
        s.F.Data(s.Anim, $$"""
            { "animators": ["#oven/body"], "workerAnimators": ["#oven"], "particleSystems": ["#oven"], "hideOnCreateAnimation": ["#oven/sign"],
              "bounceTransform": "#oven/body", "createParticleTemplate": {{s.F.Ref(Burst)}}, "buySoundId": "buy" }
            """);
        s.F.Start();
        return s;
    }

    private static (bool animators, bool particles, bool workers) State(Shop s) =>
        (s.Machine.Enabled, s.Steam.IsEmitting, s.Cook.GetBool("IsWork"));

    [Fact]
    public void A_building_starts_idle_and_switching_twice_is_switching_once()
    {
        var s = Build();
        Assert.Equal((false, false, false), State(s));
        s.Anim.ToggleOnAnimations();
        s.Anim.ToggleOnAnimations();
        Assert.Equal((true, true, true), State(s));
        s.Anim.ToggleOffAnimations();
        s.Anim.ToggleOffAnimations();
        Assert.Equal((false, false, false), State(s));
    }

    [Fact]
    public void Bounces_leave_the_part_at_its_creation_size()
    {
        var s = Build();
        s.Anim.Bounce();
        s.F.Host.RunSeconds(0.1f);
        Assert.NotEqual(new Vector3(1, 2, 1), s.Body.Transform.LocalScale);
        // The second bounce starts while the first still has the body scaled. If it took that size
        // as the one to return to, the body would not end at (1, 2, 1).
        s.Anim.Bounce();
        s.F.Host.RunSeconds(1f);
        Assert.Equal(new Vector3(1, 2, 1), s.Body.Transform.LocalScale);
    }

    [Fact]
    public void The_creation_flourish_ends_after_its_time_with_the_sign_back_a_sound_and_a_burst()
    {
        var s = Build();
        var root = s.Anim.Transform;
        s.Anim.CreateAnimation();
        Assert.False(s.Sign.ActiveSelf);

        // The oven rises from 0 to about 2 within 0.4 seconds. At 1.1 seconds the flourish is
        // still running, and by 1.2 it has ended, so its length lies between those two.
        s.F.Host.RunSeconds(0.4f);
        Assert.InRange(root.Position.Y, 1.9f, 2.01f);
        s.F.Host.RunSeconds(0.7f);
        Assert.False(s.Sign.ActiveSelf);
        Assert.DoesNotContain("buy", s.F.Sounds.Played);

        s.F.Host.RunSeconds(0.1f);
        Assert.True(s.Sign.ActiveSelf);
        Assert.Contains("buy", s.F.Sounds.Played);
        // Small tolerances absorb rounding from the animation. A quaternion dot product near 1
        // means the oven has turned back to its starting rotation.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 3), root.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, root.Rotation) > 0.9999f);
        var burst = s.F.Scene.FindRoot("burst");
        Assert.NotNull(burst);
        Assert.Equal(new Vector3(2), burst!.Transform.LocalScale);

        // The burst's system lasts 0.5 seconds, so after 0.6 more it must have left the scene.
        s.F.Host.RunSeconds(0.6f);
        Assert.Null(s.F.Scene.FindRoot("burst"));
    }

    [Fact]
    public void A_processing_particle_plays_once_and_removes_itself()
    {
        var f = new LevelFixture().Start();
        ParticleSystem? sparks = null;
        var template = new Template("puff", _ =>
        {
            var go = new GameObject("puff");
            var main = go.AddComponent<ParticleSystem>();
            main.PlayOnAwake = false;
            main.Duration = 0.3f;
            var child = new GameObject("sparks");
            child.Transform.SetParent(go.Transform, false);
            sparks = child.AddComponent<ParticleSystem>();
            sparks.PlayOnAwake = false;
            f.Data(go.AddComponent<ProcessingParticle>(), """{ "particleSystem": "#puff", "particle": "#puff/sparks" }""", go);
            return go;
        });

        var puff = f.World.Instantiate(template);
        // Both systems have PlayOnAwake off, so emission here shows that ProcessingParticle
        // started the sparks.
        Assert.True(sparks!.IsEmitting);
        // At 0.25 seconds the 0.3 second system is still running; at 0.35 it is over and the whole
        // object must be gone.
        f.Host.RunSeconds(0.25f);
        Assert.True(puff.IsAlive);
        f.Host.RunSeconds(0.1f);
        Assert.False(puff.IsAlive);
    }
}
