/*
 * Checks the shipped sound list of the first level, how AudioManager plays and stops sounds by
 * name, and how the saved switches silence sound and vibration. Level loads a real level with the
 * "audio" preference set beforehand, and the tests then compare clip names recorded by the game's
 * sound fake in Played, Looping and Stopped. Callers use sound names such as "cook", but the
 * records hold clip names such as "sizzle".
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class AudioTests
{
    private static readonly string[] AskedFor =
        ["money", "cook", "cook_tap", "order_complete", "new_recipe", "level_finish_1", "level_finish_2", "new_equip", "build"];

    /// <summary>A level with the shipped sound list, started.</summary>
    private static (TestGame game, AudioManager audio) Level(bool soundOn = true)
    {
        // The preference has to be written before Load, because the start sound is already played
        // by the time Load returns.
        var game = new TestGame(save: p => p.SetInt("audio", soundOn ? 1 : 0)).Load("Level 1");
        return (game, game.Find<AudioManager>());
    }

    [Fact]
    public void The_sound_list_has_every_sound_the_game_asks_for_each_with_a_clip_definition()
    {
        var (_, audio) = Level();
        var names = audio.Sounds.Select(s => s.Name).ToHashSet();
        Assert.All(AskedFor.Append(audio.PlayOnStart), n => Assert.Contains(n, names));
        Assert.All(audio.Sounds, s =>
        {
            // A clip's definition is found by file name, and the "name" inside it must repeat the
            // clip, so renaming one without the other fails here.
            var file = Path.Combine(RepoPaths.Content, "audio", s.Clip + ".json");
            Assert.True(File.Exists(file), $"sound {s.Name} plays {s.Clip}, which has no definition");
            using var definition = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal(s.Clip, definition.RootElement.GetProperty("name").GetString());
        });
        Assert.True(audio.Sounds.Single(s => s.Name == "cook").Loop, "cooking sizzles until the screen closes");
        // Three entries share this one name on purpose: Play picks among them, which gives the
        // varied chops tested below.
        Assert.Equal(3, audio.Sounds.Count(s => s.Name == "cook_tap"));
    }

    [Fact]
    public void The_start_sound_starts_with_the_level_and_loops_when_sound_is_on()
    {
        var (game, audio) = Level();
        var start = audio.Sounds.First(s => s.Name == audio.PlayOnStart);
        Assert.Equal([start.Clip], game.Sound.Played);
        Assert.Contains(start.Clip, game.Sound.Looping);
    }

    [Fact]
    public void Taps_play_one_of_the_three_chops_at_random_and_every_one_comes_up()
    {
        var (game, audio) = Level();
        // The start sound is already in Played, so the count taken here lets the test look at the
        // taps alone.
        int before = game.Sound.Played.Count;
        // With even, independent picks, the chance that 30 taps miss one of the three clips is
        // about 3 × (2/3)^30, or under 1 in 50,000.
        for (int i = 0; i < 30; i++) audio.Play("cook_tap");
        var played = game.Sound.Played.Skip(before).ToList();
        Assert.Equal(30, played.Count);
        Assert.Equal(["chop_1", "chop_2", "chop_3"], played.Distinct().Order());
        Assert.True(played.Zip(played.Skip(1)).Any(p => p.First != p.Second), "variants come in random order");
    }

    [Fact]
    public void An_unknown_name_plays_nothing()
    {
        var (game, audio) = Level();
        int before = game.Sound.Played.Count;
        // This differs from a listed name only in its capitals, so the lookup must be
        // case-sensitive.
        audio.Play("Cook_Tap");
        audio.Play("applause");
        Assert.Equal(before, game.Sound.Played.Count);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("applause"));
    }

    [Fact]
    public void With_sound_off_nothing_starts_but_stopping_still_stops()
    {
        var (game, audio) = Level(soundOn: false);
        audio.Play("cook");
        audio.Play("money");
        Assert.Empty(game.Sound.Played);
        audio.Stop("cook");
        // Nothing was playing, yet the stop still reaches the sound service: the switch holds back
        // Play but not Stop.
        Assert.Contains("sizzle", game.Sound.Stopped);
    }

    [Fact]
    public void Switching_sound_off_mid_level_stops_new_sounds_only()
    {
        var (game, audio) = Level();
        audio.Play("cook");
        game.SaveData.IsAudio = false;
        audio.Play("money");
        Assert.DoesNotContain("coin", game.Sound.Played);
        // The cooking loop started before the switch keeps running, since changing the setting
        // stops nothing by itself.
        Assert.Empty(game.Sound.Stopped);
    }

    [Theory]
    [InlineData(true, new[] { HapticPreset.LightImpact, HapticPreset.Success })]
    [InlineData(false, new HapticPreset[0])]
    public void Vibration_plays_presets_only_while_switched_on(bool vibrationOn, HapticPreset[] felt)
    {
        var game = new TestGame(save: p => p.SetInt("vibro", vibrationOn ? 1 : 0));
        VibrationAdapter.Vibrate(game.World, HapticPreset.LightImpact);
        VibrationAdapter.Vibrate(game.World, HapticPreset.Success);
        Assert.Equal(felt, game.Haptics.History);
    }
}
