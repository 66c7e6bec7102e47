/*
 * Builds a throwaway content folder, writes one scene file into it from the constructor's
 * arguments, and loads that scene into a headless TestGame. Construction ends with one frame
 * already stepped, so tests start from a running level. The properties and helpers then find the
 * level's live objects by component type or by node path, which ties them to the node names in the
 * scene text and the shared templates.
 */
using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Boosters;

/// <summary>
/// A small level scene written as scene data: a level controller, the player, a HUD container holding the
/// shipped countdown bar and offer panel, the shipped booster popup, an ads screen and a booster controller
/// with the boosters a test gives. It is loaded through the content loader from a content folder that
/// shares the real templates, art and assets.
/// </summary>
internal sealed class BoosterFixture
{
    public const string SceneName = "Boosters Test";

    /// <summary>
    /// The delays and the cooldown are in seconds of game time. A test silences a part it does not
    /// want by giving it a delay longer than the test runs, such as a nextDelay of 10000 for no
    /// timed offers.
    /// </summary>
    public BoosterFixture(bool isNeedBoosters = true, float hideDelay = 10, float nextDelay = 20, float interCooldown = 60,
        string boosters = Money + "," + Speed, SimulatedAdSettings? ads = null, int seed = 1, bool withCounters = false)
    {
        // A folder of its own for each fixture lets tests write a scene of the same name without
        // overwriting each other's. CreateDirectory below makes this root too, since it creates
        // missing parents.
        var root = TestFolders.NotMadeYet("snack-boosters-");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // Links avoid copying the assets, but a write through one of them would land in the real
        // content folder. The scenes folder is a real one, so the test scene stays out of it.
        foreach (var shared in new[] { "templates", "assets", "art", "audio" })
            Directory.CreateSymbolicLink(Path.Combine(root, shared), Path.Combine(RepoPaths.Content, shared));
        // The file must exist before Load, and its name must match the scene name passed there.
        File.WriteAllText(Path.Combine(root, "scenes", SceneName + ".json"),
            Scene(isNeedBoosters, hideDelay, nextDelay, interCooldown, boosters, withCounters));
        Game = new TestGame(seed, root, ads ?? Instant);
        Game.Load(SceneName);
        // The first frame is run here, so tests see the countdown already started: with a 60 s
        // cooldown the bar reads 59 as soon as the constructor returns.
        Game.Host.Step();
    }

    /// <summary>Ads that are ready and loaded at once and short: rewarded 2 s, interstitial 1 s, closed early after half a second.</summary>
    public static SimulatedAdSettings Instant => new()
    {
        InitDelay = 0, LoadDelay = 0, RewardedLength = 2, InterstitialLength = 1, InterstitialCooldown = 0, CloseEarlyAfter = 0.5f,
    };

    /// <summary>
    /// These are JSON objects kept as text and pasted into the scene's "boosters" list. Several are
    /// joined with a comma, and being constants they can form the constructor's default value.
    /// </summary>
    public const string Money = """{ "Type": "Money", "IsNeedTimer": true, "Icon": "boosters/money", "Time": 30, "Name": "booster_money", "Label": "Double cash", "IsCanShow": true, "GetText": "Get x2" }""";
    public const string Speed = """{ "Type": "MoveSpeed", "IsNeedTimer": true, "Icon": "boosters/speed", "Time": 30, "Name": "booster_speed", "Label": "Fast feet", "IsCanShow": true, "GetText": "Run" }""";
    public const string Vip = """{ "Type": "VIP", "IsNeedTimer": false, "Icon": "boosters/vip", "Time": 3, "Name": "booster_vip", "Label": "VIP guest", "IsCanShow": true, "GetText": "Call" }""";

    public TestGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Game.World;
    /// <summary>
    /// The component is looked up again at each use, so a test that needs to compare the same
    /// object over time must keep its own reference.
    /// </summary>
    public BoostersController Boosters => Game.Find<BoostersController>();
    public PlayerMoveController Player => Game.Find<PlayerMoveController>();
    public LevelUIController Hud => Game.Find<LevelUIController>();
    public InterProgressBar Bar => Hud.InterProgressBar!;
    /// <summary>
    /// The scene declares the popup inactive, so the search has to include inactive objects or it
    /// would find nothing before the popup opens.
    /// </summary>
    public BoosterPopup Popup => World.Scenes.ActiveScene!.FindComponent<BoosterPopup>(includeInactive: true)!;
    public Text BarText => Bar.Transform.Find("text")!.GameObject.GetComponent<Text>()!;
    /// <summary>
    /// The offers panel is a sibling of the bar, so it is reached through the bar's parent.
    /// </summary>
    public GameObject Offers => Bar.Transform.Parent!.Find("offers")!.GameObject;

    /// <summary>The offers on screen now, in screen order.</summary>
    public List<BoosterUIElement> OnScreen()
    {
        var list = new List<BoosterUIElement>();
        // Both the object and its component must be alive, so a destroyed offer still listed as a
        // child is not counted. An offer that is sliding out does count while it lives; callers
        // that mind check IsLeaving.
        foreach (var child in Offers.Transform.Children)
            if (child.GameObject.IsAlive && child.GameObject.GetComponent<BoosterUIElement>() is { IsAlive: true } e) list.Add(e);
        return list;
    }

    public Text TimerText(BoosterUIElement offer) => offer.Transform.Find("panel/active/timer/text")!.GameObject.GetComponent<Text>()!;
    public Button OfferButton(BoosterUIElement offer) => offer.Transform.Find("panel/waiting")!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Reads the ad type and placement by position, so these events must carry them as their first
    /// two parameters, both strings. The query is lazy: each enumeration reads the analytics
    /// recorded up to then.
    /// </summary>
    public IEnumerable<(string Name, string AdType, string Placement)> AdEvents() =>
        Game.Analytics.All.Where(e => e.Name.StartsWith("video_ads_", StringComparison.Ordinal))
            .Select(e => (e.Name, (string)e.Parameters[0].Value, (string)e.Parameters[1].Value));

    private static string Scene(bool isNeedBoosters, float hideDelay, float nextDelay, float interCooldown, string boosters, bool withCounters)
    {
        // JSON needs a point as the decimal mark; under a culture with a decimal comma, a plain
        // ToString would write 0.5 as "0,5" and break the file.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        // An orange tree and a press, so that counters can compose juice orders; a plain counter and a VIP counter
        // whose spawn interval is too long for it to bring anyone by itself.
        string counters = !withCounters ? "" : """
            ,{ "name": "orange tree", "position": [-3, 0, 5], "template": "producer_raw", "components": [ { "type": "DropProcessingBuild", "id": "test_orange_tree" } ] },
            { "name": "juice press", "position": [1, 0, 5], "template": "station_press" },
            { "name": "counter", "position": [-2, 0, -4], "template": "order_counter", "components": [ { "type": "GiveOrderTrigger", "delayCheckPoints": 1000 } ] },
            { "name": "vip counter", "position": [3, 0, -4], "template": "order_counter", "components": [
                { "type": "GiveOrderTrigger", "customerType": "Vip", "isVip": true, "delayCheckPoints": 1000 } ] }
            """;
        // With two dollar signs, single braces are JSON and double braces are filled in. The flag
        // is spelled out as true or false because bool.ToString gives "True", which JSON does not
        // accept. The counters text brings its own leading comma, so the list stays valid when it
        // is empty. The multipliers of 3 for money and 2 for speed are the ones the popup tests
        // rely on.
        return $$"""
        {
          "objects": [
            { "name": "floor", "components": [ { "type": "BoxCollider", "size": [30, 0.1, 30] } ] },
            { "name": "level", "components": [ { "type": "LevelController", "moneyDrop": "@items/money", "weightLimit": 3, "singleItemLimit": 2,
                "alreadyOpenRecipes": ["@recipes/press/orange_juice"], "isNeedBoosters": {{(isNeedBoosters ? "true" : "false")}}, "vaultManager": "@catalog/vault" } ] },
            { "name": "player", "template": "player" },
            { "name": "hud", "components": [
                { "type": "Canvas" },
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "LevelUIController", "containerScreen": "#hud/container",
                  "interProgressBar": "#hud/container/boosters/inter bar/InterProgressBar",
                  "disableWithoutBoosters": ["#hud/container/boosters", "#hud/ads screen"] } ],
              "children": [
                { "name": "container", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } ],
                  "children": [ { "name": "boosters", "template": "hud_boosters" } ] },
                { "name": "ads screen", "components": [ { "type": "AdsScreen", "container": "#hud/container/boosters/inter bar",
                    "boosterPopup": "#hud/booster popup/BoosterPopup", "interProgressBar": "#hud/container/boosters/inter bar/InterProgressBar",
                    "interCooldown": {{F(interCooldown)}} } ] },
                { "name": "booster popup", "template": "booster_popup", "active": false, "components": [
                    { "type": "BoosterPopup", "boosterButtonsPanel": "#hud/container/boosters/offers/BoosterButtonsPanel" } ] }
              ] },
            { "name": "boosters", "components": [ { "type": "BoostersController", "containerTimedBooster": "#hud/container/boosters/offers",
                "boosterTemplate": "$booster_offer", "hideDelayTimedBooster": {{F(hideDelay)}}, "nextDelayTimedBooster": {{F(nextDelay)}},
                "moneyMultiplicationBooster": 3, "speedMultiplicationBooster": 2, "boosters": [ {{boosters}} ] } ] }
            {{counters}}
          ]
        }
        """;
    }
}
