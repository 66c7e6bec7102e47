/*
 * Checks when PlacementKeeper asks for the window's placement to be saved, and that saving leaves
 * one file that reads back equal. The keeper has no clock of its own: the tests pass it a
 * placement and a time in seconds on each simulated frame, and times must carry on from one call
 * to the next. Frames counts how often it says yes.
 */
using SnackStack.Platform.Raylib;

namespace SnackStack.Platform.Tests.Desktop;

public class PlacementKeeperTests
{
    private static readonly WindowPlacement Opened = new(300, 40, 600, 1000, false);

    /// <summary>Frames of 1/60 s from <paramref name="from"/> with the same placement; how many of them asked to write.</summary>
    private static int Frames(PlacementKeeper keeper, WindowPlacement placement, double from, double seconds)
    {
        int writes = 0;
        for (double t = from; t < from + seconds; t += 1 / 60.0)
            if (keeper.ShouldWrite(placement, t)) writes++;
        return writes;
    }

    [Fact]
    public void The_window_as_it_opened_is_not_written_again()
    {
        var keeper = new PlacementKeeper(Opened);
        Assert.Equal(0, Frames(keeper, Opened, 0, 5));
    }

    [Fact]
    public void A_resize_is_written_once_when_it_has_settled_and_not_on_every_frame_of_the_drag()
    {
        var keeper = new PlacementKeeper(Opened);
        int writesWhileDragging = 0;
        // The height shrinks by 5 each frame, from 1000 to 705, so the placement never rests long
        // enough to be written.
        for (int frame = 0; frame < 60; frame++)
            if (keeper.ShouldWrite(Opened with { Height = 1000 - frame * 5 }, frame / 60.0)) writesWhileDragging++;
        Assert.Equal(0, writesWhileDragging);

        var settled = Opened with { Height = 1000 - 59 * 5 };
        // The last change came at 59/60 s, so this stretch stops about 0.03 s before the settling
        // time is over. The next call carries on from there and must bring exactly one write.
        Assert.Equal(0, Frames(keeper, settled, 1.0, PlacementKeeper.SettleSeconds - 0.05));
        Assert.Equal(1, Frames(keeper, settled, 1.0 + PlacementKeeper.SettleSeconds - 0.05, 5));
    }

    [Fact]
    public void A_move_and_then_full_screen_are_each_written_and_going_back_to_the_written_one_writes_nothing()
    {
        var keeper = new PlacementKeeper(Opened);
        var moved = Opened with { X = 500 };
        Assert.Equal(1, Frames(keeper, moved, 0, 2));
        Assert.Equal(1, Frames(keeper, moved with { FullScreen = true }, 2, 2));
        // This placement was written before, but full screen has been written since, so it counts
        // as a change again.
        Assert.Equal(1, Frames(keeper, moved, 4, 2));

        // Tells the keeper what was saved without its asking. Opened then matches the last written
        // placement, and the frames after it ask for nothing.
        keeper.Written(Opened); // as the window closes
        Assert.Equal(0, Frames(keeper, Opened, 6, 2));
    }

    [Fact]
    public void A_written_placement_leaves_no_temporary_file_beside_it()
    {
        using var dir = new TempFolder();
        Assert.True(Opened.Save(dir.Path, new MemoryLog()));
        // Comparing the whole folder listing catches a leftover under any name.
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Equal(Opened, WindowPlacement.Load(dir.Path, new MemoryLog()));
    }
}
