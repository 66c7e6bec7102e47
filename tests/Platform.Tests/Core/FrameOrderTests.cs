/*
 * Records a single frame in a journal and checks the order in which input, physics, updates,
 * sequences, tweens and removals come. Stage logs its callbacks and two endless sequences, Victim
 * logs its removal, and the button, the tween and AfterFrame add to the same list. Everything is
 * set up and warmed up before the journal is attached, so the list holds just the last step.
 */
using System.Collections;
using System.Numerics;
using SnackStack.Platform.Tests.Physics;
using SnackStack.Platform.Tests.UI;

namespace SnackStack.Platform.Tests.Core;

public class FrameOrderTests
{
    private sealed class Stage : Component
    {
        /// <summary>
        /// Null until the recorded frame. That silences Log and also keeps Update from destroying
        /// the victim during the warm-up.
        /// </summary>
        public List<string>? Journal;
        public GameObject? Victim;

        private void Log(string what) => Journal?.Add(what);

        protected internal override void FixedUpdate() => Log("FixedUpdate");
        protected internal override void OnTriggerEnter(Collider other) => Log("trigger");
        protected internal override void LateUpdate() => Log("LateUpdate");

        protected internal override void Update()
        {
            Log("Update");
            // Asked for during Update, yet "destroyed" is expected after LateUpdate: the removal
            // waits for the end of the frame.
            if (Journal != null) World.Destroy(Victim);
        }

        public IEnumerator EachFrame()
        {
            while (true)
            {
                // The wait comes before the log, so an entry is written only when the sequence is
                // resumed, not when it is started.
                yield return null;
                Log("sequence");
            }
        }

        public IEnumerator EachPhysicsStep()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                Log("sequence after physics");
            }
        }
    }

    private sealed class Victim : Component
    {
        /// <summary>
        /// The victim reads the journal through the stage, so one assignment switches recording on
        /// for both.
        /// </summary>
        public Stage Stage = null!;
        protected internal override void OnDestroy() => Stage.Journal?.Add("destroyed");
    }

    [Fact]
    public void A_frame_runs_input_physics_updates_sequences_tweens_late_updates_and_removals_in_that_order()
    {
        var ui = new UiFixture();
        var world = ui.World;
        // The order of this list is part of the check; the journal below shows its effect within a
        // frame.
        Assert.Equal(["UiSystem", "ScreenKeys", "PhysicsWorld", "NavigationSystem", "SequenceRunner", "TweenManager", "RenderRegistry"],
            world.Systems.Select(s => s.ToString()));

        var journal = new List<string>();
        bool recording = false;
        var (button, _) = ui.Button("buy", position: new Vector2(0, -300));
        button.OnClick.AddListener(() => journal.Add("click"));
        var zone = FloorScene.Box(world, "zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var stage = zone.GameObject.AddComponent<Stage>();
        stage.Victim = world.CreateObject("victim");
        stage.Victim.AddComponent<Victim>().Stage = stage;
        stage.StartSequence(stage.EachFrame());
        stage.StartSequence(stage.EachPhysicsStep());
        float value = 0f;
        world.Tweens.To(null, () => value, v => { value = v; if (recording) journal.Add("tween"); }, 1f, 10f);
        world.AfterFrame += () => { if (recording) journal.Add("after frame"); };
        // Lets both sequences reach their first wait and the tween get going before anything is
        // recorded.
        ui.Host.RunFrames(3);

        // The press lands now, the release (and so the click) in the recorded frame; the walker steps in
        // between, so its first physics step reports it. A frame of 0.02 s holds exactly one physics step.
        ui.Host.Tap(UiFixture.CenterOf(button));
        world.Step(World.FixedDeltaTime);
        FloorScene.Walker(world, "walker", Vector3.Zero);
        stage.Journal = journal;
        recording = true;
        world.Step(World.FixedDeltaTime);
        recording = false;

        // Checked first, so an error in a callback is reported as such and not as a missing
        // journal entry.
        Assert.Null(world.FirstError);
        Assert.Equal(["click", "FixedUpdate", "trigger", "sequence after physics", "Update", "sequence", "tween", "LateUpdate",
            "destroyed", "after frame"], journal);
    }
}
