/*
 * Checks how a level number, which grows without end, is mapped to one of a limited number of
 * scenes, and how that scene is named. The mapping is tested on managers made in code; the last
 * test reads the real level list and builds each scene it promises.
 */
namespace SnackStack.Game.Tests;

public class LoadLevelManagerTests
{
    [Theory]
    // ten levels, two of them tutorials: 3..10 repeat after level 10
    [InlineData(10, 2, new[] { 1, 2, 10, 11, 18, 19, 26 }, new[] { 1, 2, 10, 3, 10, 3, 10 })]
    // no tutorial levels: every level repeats
    [InlineData(5, 0, new[] { 5, 6, 10, 11 }, new[] { 5, 1, 5, 1 })]
    // the shipped game: five levels, the first a tutorial
    [InlineData(5, 1, new[] { 1, 5, 6, 9, 10, 12, 13 }, new[] { 1, 5, 2, 5, 2, 4, 5 })]
    public void Levels_past_the_last_cycle_through_the_levels_after_the_tutorials(int total, int tutorial, int[] levels, int[] scenes)
    {
        // With 10 levels and 2 tutorials the cycle is 3 to 10, eight long: level 11 gives 3, 18
        // gives 10, and 19 gives 3 again.
        var manager = LoadLevelManager.Create(total, tutorial);
        Assert.Equal(scenes, levels.Select(manager.GetLevelToLoad).ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_damaged_saved_level_below_1_plays_the_first_level(int level) =>
        Assert.Equal(1, LoadLevelManager.Create(5, 1).GetLevelToLoad(level));

    [Fact]
    public void Scene_names_are_level_and_the_plain_number() =>
        Assert.Equal(["Level 1", "Level 12", "Level 105"], new[] { 1, 12, 105 }.Select(LoadLevelManager.SceneName));

    [Fact]
    public void The_shipped_level_list_has_a_scene_for_every_level()
    {
        var game = new TestGame();
        var manager = game.Library.GetAsset<LoadLevelManager>("levels/LoadLevelManager", out var error);
        Assert.Null(error);
        Assert.Equal(5, manager!.TotalLevels);
        Assert.Equal(1, manager.TutorialLevels);
        for (int n = 1; n <= manager.TotalLevels; n++)
        {
            // Builds the scene without activating it, so a missing or broken scene file fails here
            // with the loader's error as the message.
            var scene = game.Library.Build(LoadLevelManager.SceneName(n), game.World, out var sceneError);
            Assert.True(scene != null, sceneError?.ToString());
        }
    }
}
