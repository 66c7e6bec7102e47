/*
 * Loads an interface from JSON scene data and checks that it lays out, finds its materials and
 * sprite, and reacts to a tap. A temporary content folder holds the scene, two materials and one
 * picture. The sprite reader has to be registered with the library before the scene is built,
 * because it turns the path in the JSON into a Sprite. The second test puts bad paths into the
 * same scene and expects the build to be refused.
 */
using System.Numerics;
using SnackStack.Platform;
using SnackStack.Platform.Tests.Content;

namespace SnackStack.Platform.Tests.UI;

public class UiSceneDataTests
{
    /// <summary>
    /// The button's click target is an object that appears later in the data, so references have to
    /// work regardless of order.
    /// </summary>
    private const string Hud = """
    {
      "objects": [
        { "name": "hud", "components": [ { "type": "Canvas", "SortingOrder": 2 } ], "children": [
          { "name": "joystick", "components": [ { "type": "Joystick", "Radius": 90 } ] },
          { "name": "buy", "components": [
            { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "AnchoredPosition": [0, 40], "SizeDelta": [240, 90] },
            { "type": "Image", "Sprite": "icons/coin", "Material": "@materials/grey", "CornerRadius": 16 },
            { "type": "Button", "OnClick": [ { "target": "#oven/ParticleSystem", "method": "Play" } ] }
          ] }
        ] },
        { "name": "oven", "components": [ { "type": "ProgressArcRenderer", "Radius": 0.8, "SharedMaterial": "@materials/arc" },
          { "type": "ParticleSystem", "PlayOnAwake": false, "Loop": true } ] }
      ]
    }
    """;

    /// <summary>
    /// Writes the scene with the given sprite path in place of the coin. The coin picture is always
    /// present, so a failed load comes from the path and not from an empty art folder.
    /// </summary>
    private static TempContent Content(string sprite) => new TempContent()
        .With("scenes/Hud.json", Hud.Replace("icons/coin", sprite))
        .With("assets/materials/grey.json", """{ "type": "Material", "Kind": "Grey" }""")
        .With("assets/materials/arc.json", """{ "type": "Material", "Color": "#ffcc00" }""")
        .With("art/icons/coin.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"/>");

    [Fact]
    public void An_interface_written_in_scene_data_lays_out_and_taps()
    {
        using var content = Content("icons/coin");
        var library = content.Library();
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        var host = new HeadlessHost(1, library);
        Assert.True(host.World.Scenes.LoadScene("Hud"));

        var image = host.World.Scenes.ActiveScene!.FindRoot("hud")!.Find("buy")!.GetComponent<Image>()!;
        Assert.Equal("icons/coin", image.Sprite!.Path);
        // The grey look comes from the Kind in the material file that the image refers to.
        Assert.True(image.IsGrey);
        // The button is centred in 720, so it starts at (720 - 240) / 2 = 240; its bottom edge is
        // 40 above the screen's, and its height of 90 puts the top at 1150.
        Assert.Equal(new Rect(240, 1280 - 40 - 90, 240, 90), image.RectTransform.ScreenRect);

        var steam = host.World.Scenes.ActiveScene!.FindRoot("oven")!.GetComponent<ParticleSystem>()!;
        // PlayOnAwake is off in the data, so the effect playing later can be put down to the tap.
        Assert.False(steam.IsPlaying);
        host.Tap(image.RectTransform.DrawRect.Center);
        host.RunFrames(2);
        Assert.True(host.World.Input.PointerOverUi);
        Assert.True(steam.IsPlaying);
        Assert.Equal(1, host.World.Render().Arcs.Count);
    }

    /// <summary>
    /// The cases are a path that climbs out of the folder, an absolute path, and a well-formed path
    /// with no picture behind it.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("icons/missing")]
    public void A_sprite_outside_the_art_folder_or_without_a_picture_stops_the_load(string sprite)
    {
        using var content = Content(sprite);
        var library = content.Library();
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));

        // A bad value gives a null scene and an error instead of an exception, and the error's
        // path leads to the field at fault.
        var scene = library.Build("Hud", new World(), out var error);

        Assert.Null(scene);
        Assert.Contains("Sprite", error!.JsonPath);
    }
}
