/*
 * Builds a HUD in code on top of LevelFixture's level, then fills the controller's settings from
 * data that finds the objects by path. Tests set the saved money after construction and before
 * Start, so that the counter opens on it.
 */
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.UI;

/// <summary>The tiny level of <see cref="LevelFixture"/> with a HUD: money counter, next-level button and screen.</summary>
public sealed class HudFixture
{
    public HudFixture()
    {
        Level = new LevelFixture();
        Level.World.Injector.DeclareSceneSingleton(typeof(LevelUIController));
        var root = Level.Add("hud");
        root.AddComponent<Canvas>();
        Hud = root.AddComponent<LevelUIController>();
        var container = Child(root, "container");
        MoneyText = Child(container, "money").AddComponent<Text>();

        NextLevelButton = Child(container, "next level");
        NextLevelButton.AddComponent<Image>();
        // Clicks reach the controller through these listeners, so a test can go through the button
        // instead of calling the method itself.
        NextLevelButton.AddComponent<Button>().OnClick.AddListener(Hud.ShowNextLevelScreen);

        NextLevelScreen = Child(root, "next level screen");
        var buy = Child(NextLevelScreen, "buy");
        BuyImage = buy.AddComponent<Image>();
        BuyButton = buy.AddComponent<Button>();
        BuyButton.OnClick.AddListener(Hud.StartNextLevel);
        PriceText = Child(NextLevelScreen, "price").AddComponent<Text>();

        // Must come after the objects are built, and the paths must match the names given above.
        // The "buy" path is used twice, once for its Button and once for its Image.
        Level.Data(Hud, $$"""
            { "containerScreen": "#hud/container", "moneyText": "#hud/container/money", "nextLevelButton": "#hud/container/next level",
              "nextLevelContainer": "#hud/next level screen", "nextLevelBuyButton": "#hud/next level screen/buy",
              "nextLevelPriceText": "#hud/next level screen/price", "nextLevelButtonImages": ["#hud/next level screen/buy"],
              "grayscaleMaterial": {{Level.Ref(Grey)}} }
            """);
    }

    public LevelFixture Level { get; }
    public LevelUIController Hud { get; }
    public Text MoneyText { get; }
    public GameObject NextLevelButton { get; }
    public GameObject NextLevelScreen { get; }
    public Button BuyButton { get; }
    public Image BuyImage { get; }
    public Text PriceText { get; }
    /// <summary>
    /// Set by an initializer, which runs before the constructor body, so the material exists when
    /// the data above refers to it.
    /// </summary>
    public Material Grey { get; } = new() { Kind = MaterialKind.Grey };
    public HeadlessHost Host => Level.Host;

    public HudFixture Start()
    {
        Level.Start();
        return this;
    }

    /// <summary>
    /// The name given here becomes a segment of the paths in the HUD's data.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
