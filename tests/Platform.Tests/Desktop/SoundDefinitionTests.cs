/*
 * Checks how sound JSON becomes a SoundDefinition and how ClipSynth renders one to samples.
 * Parsing gives either a definition or null with an error that carries file, JSON path and
 * message, and the tests pin both outcomes. The folder tests go through
 * RaylibSoundPlayer.LoadDefinitions, which adds the rule that a name may occur only once across
 * files.
 */
using SnackStack.Platform.Raylib;
using SnackStack.Platform.Tests.Window;

namespace SnackStack.Platform.Tests.Desktop;

public class SoundDefinitionTests
{
    [Fact]
    public void Parts_play_one_after_another_unless_placed_and_the_clip_lasts_until_the_last_ends()
    {
        var def = SoundDefinition.Parse("""
            {"name":"chime","parts":[
              {"wave":"sine","from":880,"to":1320,"seconds":0.1,"volume":0.5},
              {"wave":"triangle","from":660,"seconds":0.2},
              {"noise":true,"at":0,"from":3000,"seconds":0.05}]}
            """, "audio/chime.json", out var error);

        Assert.Null(error);
        Assert.Equal("chime", def!.Name);
        // A part without "at" starts where the part before it ends, so the triangle starts at 0.1,
        // while the noise is placed at 0. The clip lasts to the latest end, 0.1 + 0.2 = 0.3, not
        // to the end of the last part listed, 0.05.
        Assert.Equal(new[] { 0f, 0.1f, 0f }, def.Parts.Select(p => p.Start));
        Assert.Equal(Waveform.Noise, def.Parts[2].Wave);
        Assert.Equal(0.3f, def.Duration, 4);

        var pcm = ClipSynth.Render(def);
        Assert.Equal((int)MathF.Ceiling(0.3f * ClipSynth.SampleRate), pcm.Length);
        // Sounding in the middle, and faded to silence at the very end by the release.
        Assert.True(pcm.Skip(pcm.Length / 4).Take(2000).Max(s => Math.Abs((int)s)) > 3000);
        Assert.True(Math.Abs((int)pcm[^1]) < 200);
    }

    /// <summary>
    /// The path points at the narrowest place to blame: a field of an indexed part, the list, or
    /// "$" when the text is not JSON at all. Two parts of 6 seconds follow each other to 12, so
    /// that error sits on the list and not on either part.
    /// </summary>
    [Theory]
    [InlineData("{\"parts\":[]}", "$.parts", "at least one part")]
    [InlineData("{\"parts\":[{\"wave\":\"kazoo\"}]}", "$.parts[0].wave", "sine, square")]
    [InlineData("{\"parts\":[{\"from\":-5}]}", "$.parts[0].from", "frequency")]
    [InlineData("{\"parts\":[{\"seconds\":0.1}],\"loudness\":2}", "$.loudness", "unknown field")]
    [InlineData("{\"parts\":[{\"seconds\":6},{\"seconds\":6}]}", "$.parts", "more than")]
    [InlineData("{\"parts\":[{\"seconds\":0.1,}", "$", "not valid JSON")]
    public void Bad_sound_data_names_the_file_and_the_place(string json, string path, string message)
    {
        Assert.Null(SoundDefinition.Parse(json, "audio/bad.json", out var error));
        Assert.Equal(("audio/bad.json", path), (error!.File, error.JsonPath));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Every_shipped_sound_loads_and_the_demo_ones_are_there()
    {
        var defs = RaylibSoundPlayer.LoadDefinitions(Path.Combine(WindowSmokeTests.ContentFolder(), "audio"), out var error);

        Assert.Null(error);
        foreach (var name in new[] { "money", "cook_tap", "order_complete", "click", "pop" })
            Assert.Contains(defs!, d => d.Name == name);
        Assert.All(defs!, d => Assert.InRange(d.Duration, 0.01f, SoundDefinition.MaxSeconds));
    }

    [Fact]
    public void Two_files_with_one_sound_name_are_a_content_error()
    {
        var dir = Directory.CreateTempSubdirectory("snackstack-audio-");
        try
        {
            // A part with no fields is accepted on its defaults, which leaves the shared name as
            // the one error. It is reported against b.json, the later file by name, and under
            // "audio/" whatever the folder is really called.
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), "{\"name\":\"pop\",\"parts\":[{}]}");
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), "{\"name\":\"pop\",\"parts\":[{}]}");
            Assert.Null(RaylibSoundPlayer.LoadDefinitions(dir.FullName, out var error));
            Assert.Equal(("audio/b.json", "$.name"), (error!.File, error.JsonPath));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
