/*
 * Plays the saved level through LevelRehearsal.Play and checks its two outcomes: a played world
 * with a null fault, or null with a fault text.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

/// <summary>The window's rehearsal of the level it is about to load, on a throwaway world of its own.</summary>
public class LevelRehearsalTests
{
    private static LevelRehearsal.Setup SetupFor(string content, IPreferences save) =>
        new(content, GameSetup.Types(), null, LevelRehearsal.SaveOf(save), Seed: 1, new Vector2(720, 1280), Bot: true);

    [Fact]
    public void The_saved_level_is_played_on_a_copy_of_the_save_which_stays_as_it_was()
    {
        var save = new MemoryPreferences();
        save.SetInt(SaveDataManager.LAST_LEVEL, 7);
        save.SetInt(SaveDataManager.MONEY, 50);
        // ToDictionary takes a copy, so a change to the save during play would show in the later
        // comparison.
        var before = save.Values.ToDictionary();

        var played = LevelRehearsal.Play(SetupFor(RepoPaths.Content, save), out var fault);

        Assert.Null(fault);
        Assert.Equal("Level 3", played?.Scenes.ActiveScene?.Name); // level 7 plays the dairy farm bar again
        Assert.Equal(before, save.Values.ToDictionary());
        // Equal values alone would not reveal a write to disk, so the flush count is checked as
        // well.
        Assert.Equal(0, save.FlushCount);
    }

    [Fact]
    public void Content_that_cannot_be_read_is_not_played_and_its_file_is_named_without_an_exception()
    {
        // An empty folder serves as the content, so the file named in the fault is certain to be
        // missing.
        var empty = RepoPaths.NewDataDir();

        var played = LevelRehearsal.Play(SetupFor(empty, new MemoryPreferences()), out var fault);

        Assert.Null(played);
        Assert.Contains("levels/LoadLevelManager", fault);
    }
}
