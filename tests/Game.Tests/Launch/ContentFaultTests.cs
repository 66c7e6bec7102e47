/*
 * Runs the launcher on content folders that are each broken in one way, and checks the exit code
 * and the error text. A case copies the real content, damages the copy in the switch, and launches
 * a headless run on it with a new data folder. The fault's name in the row selects the damage, so
 * a new row needs a matching case; without one the run would get intact content.
 */
using System.Text;
using SnackStack;

namespace SnackStack.Game.Tests;

/// <summary>Broken content folders: each one is refused with exit 3, naming the file and the JSON path, also without a window.</summary>
public class ContentFaultTests
{
    /// <summary>
    /// Each case gets its own full copy, so the damage never reaches the real content or another
    /// case.
    /// </summary>
    private static string CopyOfContent()
    {
        var content = TestFolders.NotMadeYet("snack-content-");
        foreach (var file in Directory.GetFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(RepoPaths.Content, file));
            // File.Copy does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return content;
    }

    /// <summary>
    /// Replaces every occurrence of the text. The text must be present, or else the case would
    /// silently run on unchanged content.
    /// </summary>
    private static void Edit(string content, string file, string from, string to)
    {
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    private static string HugeList(int n) => "[" + string.Join(",", Enumerable.Repeat("{\"Name\":\"x\",\"Clip\":\"coin\"}", n)) + "]";

    /// <summary>
    /// The file in a row is the one the error must name, which is not always the one damaged. The
    /// undefined clip is written into templates/audio.json but reported against the scene, and the
    /// deleted picture is reported against the item that names it.
    /// </summary>
    [Theory]
    [InlineData("a scene without objects", "scenes/Start.json", "$", "objects")]
    [InlineData("a number too large", "templates/cover.json", "transitionTime", "too large")]
    [InlineData("invalid UTF-8 in a scene", "scenes/Start.json", "$ (line 7)", "UTF-8")]
    [InlineData("a sound clip that is not defined", "scenes/Level 1.json", "components.sounds[1].Clip", "no sound clip 'no_such_clip'")]
    [InlineData("a sound definition that does not parse", "audio/coin.json", "$", "coin")]
    [InlineData("a picture that does not parse", "art/icons/coin.svg", "$", "SVG")]
    [InlineData("a picture that is named but missing", "assets/items/orange.json", "icon", "art/icons/orange.svg")]
    [InlineData("a list of a hundred thousand entries", "templates/audio.json", "$.object.components[0].sounds", "more than 10000")]
    public void Broken_content_exits_3_naming_the_file_and_the_json_path_without_a_window(string fault, string file, string path, string message)
    {
        var content = CopyOfContent();
        switch (fault)
        {
            case "a scene without objects": File.WriteAllText(Path.Combine(content, file), "{}"); break;
            // 1e400 is well-formed JSON, but lies beyond the largest double, about 1.8e308.
            case "a number too large": Edit(content, file, "\"transitionTime\": 1,", "\"transitionTime\": 1e400,"); break;
            case "invalid UTF-8 in a scene":
                var bytes = File.ReadAllBytes(Path.Combine(content, file)).ToList();
                // The index counts characters but is used as a byte position; the two agree as
                // long as the text before the name is ASCII.
                int at = Encoding.UTF8.GetString([.. bytes]).IndexOf("InitSceneController", StringComparison.Ordinal);
                // 0xC3 opens a two-byte sequence, and 0x28 cannot be its second byte.
                bytes.InsertRange(at, [0xC3, 0x28]);
                File.WriteAllBytes(Path.Combine(content, file), [.. bytes]);
                break;
            case "a sound clip that is not defined": Edit(content, "templates/audio.json", "\"Clip\": \"coin\"", "\"Clip\": \"no_such_clip\""); break;
            case "a sound definition that does not parse": File.WriteAllText(Path.Combine(content, file), "{\"name\": \"coin\", \"parts\": ["); break;
            case "a picture that does not parse": File.WriteAllText(Path.Combine(content, file), "<svg xmlns=\"http://www.w3.org/2000/svg\"><g></svg"); break;
            case "a picture that is named but missing": File.Delete(Path.Combine(content, "art/icons/orange.svg")); break;
            // The long list takes over the name "sounds", and the old array moves to "x", which
            // keeps the JSON well formed. The fault is then the length alone: 100,000 entries
            // against a limit of 10,000.
            case "a list of a hundred thousand entries": Edit(content, file, "\"sounds\": [", $"\"sounds\": {HugeList(100_000)}, \"x\": ["); break;
        }
        var data = RepoPaths.NewDataDir();
        var o = new StringWriter();
        var e = new StringWriter();

        int code = Launcher.Run(["--headless", "--frames", "600", "--bot", "--data-dir", data, "--content", content], o, e);

        // The error text goes into the failure message, since a wrong exit code alone would not
        // show which check answered.
        Assert.True(code == 3, $"{fault}: exit {code}, {e}");
        Assert.Contains(file, e.ToString());
        Assert.Contains(path, e.ToString());
        Assert.Contains(message, e.ToString());
    }
}
