/*
 * Runs a GameHost over a front end that draws nothing and checks which frames it counts as play.
 * ShouldStop doubles as the script: it reads the frame count, changes the scene at set frames and
 * finally ends the run.
 */
using System.Numerics;
using SnackStack.Platform.Tests.UI;

namespace SnackStack.Platform.Tests.Hosting;

public class PlayFrameTests
{
    private sealed class StillFrontend : IFrontend
    {
        public bool ShouldClose => false;
        public float NextFrameDelta() => 1f / 60;
        public void Draw(World world) { }
        public void Present() { }
        public void Poll(InputState input) { }
    }

    [Fact]
    public void Frames_under_the_loading_cover_or_of_a_level_coming_up_are_not_counted_as_play()
    {
        var ui = new UiFixture();
        var cover = ui.Box("cover", size: new Vector2(720, 1280));
        var fade = cover.GameObject.AddComponent<CanvasGroup>();
        ui.World.Ui().ScreenCover = cover.GameObject.AddComponent<Image>();
        var host = new GameHost(ui.World, new StillFrontend());
        const int settling = LevelChangeFrames.FramesAfterActivation;
        host.ShouldStop = () =>
        {
            long frame = ui.World.FrameCount;
            if (frame == 10) fade.Alpha = 0.4f;                                 // frames 1-10 under the whole cover, 11-20 under it fading
            if (frame == 20) cover.GameObject.SetActive(false);                 // 21-30 play
            if (frame == 30) ui.World.Scenes.Activate(new Scene("next level")); // 31-90 its coming up, 91-100 play
            return frame >= 30 + settling + 10;
        };
        host.Run();

        // The phase timings take in the whole run, covered frames included.
        Assert.Equal(30 + settling + 10, host.Phases.Frame.Count);
        // Ten frames between the cover going and the level change, and ten after the new level has
        // settled. A cover that is merely fading, at alpha 0.4, still keeps frames 11 to 20 out.
        Assert.Equal(20, host.PlayFrames.Count);
        Assert.Equal(settling, host.LevelChanges.Frames.Count);
    }
}
