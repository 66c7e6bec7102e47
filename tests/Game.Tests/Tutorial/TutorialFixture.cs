using SnackStack.Platform;

namespace SnackStack.Game.Tests.Tutorial;

/// <summary>
/// A small level written as scene data: a floor, the level, the player, a tutorial whose steps the test
/// writes, and whatever other objects the test adds. It loads through the content loader from a folder
/// that holds this scene beside the game's own scenes, assets and templates, so the steps are read exactly
/// as a level's are. The test parts below may be named in that data too.
/// </summary>
internal sealed class TutorialFixture
{
    public const string SceneName = "Tutorial Test";

    public TutorialFixture(string steps, string objects = "", int savedStep = 0, int money = 0, string tutorialObjects = "")
    {
        var root = TestFolders.NotMadeYet("snack-tutorial-");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        foreach (var folder in new[] { "assets", "templates", "art", "audio" })
            Directory.CreateSymbolicLink(Path.Combine(root, folder), Path.Combine(RepoPaths.Content, folder));
        foreach (var scene in Directory.GetFiles(Path.Combine(RepoPaths.Content, "scenes"), "*.json"))
            File.CreateSymbolicLink(Path.Combine(root, "scenes", Path.GetFileName(scene)), scene);
        File.WriteAllText(Path.Combine(root, "scenes", SceneName + ".json"), Scene(steps, objects, tutorialObjects));

        Game = new TestGame(contentRoot: root, save: prefs =>
        {
            prefs.SetInt(SaveDataManager.LAST_TUTORIAL_STEP, savedStep);
            prefs.SetInt(SaveDataManager.MONEY, money);
        });
        Game.Library.Types.Register(typeof(TutorialFixture).Assembly);
        Game.Load(SceneName);
        Tutorial = Game.Find<TutorialController>();
        Player = Game.Find<PlayerMoveController>();
        Level = Game.Find<LevelController>();
    }

    public TestGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public TutorialController Tutorial { get; }
    public PlayerMoveController Player { get; }
    public LevelController Level { get; }
    public Transform Arrow => Tutorial.Arrow!;
    public int SavedStep => Game.SaveData.LastTutorialStep;

    /// <summary>The step names sent to analytics so far, in order.</summary>
    public IEnumerable<string> StepsReported =>
        Game.Analytics.All.Where(e => e.Name == "tutorial").Select(e => (string)e.Parameters.Single(p => p.Key == "step_name").Value);

    public GameObject Object(string path) => Game.World.Scenes.ActiveScene!.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public DropInfo Item(string name) => Game.Library.GetAsset<DropInfo>("items/" + name, out _)!;

    /// <summary>Past the tutorial's short wait before its first step.</summary>
    public TutorialFixture Begin()
    {
        Host.RunSeconds(0.2f);
        return this;
    }

    private static string Scene(string steps, string objects, string tutorialObjects) => $$"""
        {
          "objects": [
            { "name": "floor", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "size": [40, 0.1, 40] } ] },
            { "name": "level", "components": [ { "type": "LevelController", "moneyDrop": "@items/money", "vaultManager": "@catalog/vault",
                "alreadyOpenRecipes": ["@recipes/press/orange_juice"] } ] },
            { "name": "player", "template": "player" },
            { "name": "spot", "position": [4, 0, 4], "components": [ { "type": "ReportingSpot", "tutorialPlace": "#spot/place" } ],
              "children": [ { "name": "place", "position": [0, 1, 0] } ] },
            { "name": "other spot", "position": [-4, 0, 4], "components": [ { "type": "ReportingSpot" } ] },
            {{objects}}
            { "name": "tutorial", "components": [ { "type": "TutorialController", "lineRenderer": "#tutorial/line",
                "lineEndPoint": "#tutorial/arrow", "player": "#player", "steps": [ {{steps}} ] } ],
              "children": [
                { "name": "line", "components": [ { "type": "LineRenderer" } ] },
                { "name": "arrow" },
                { "name": "hint 0" }, { "name": "hint 1" }, { "name": "hint 2" },
                { "name": "start", "components": [ { "type": "ScriptedStart" } ] },
                { "name": "start met", "components": [ { "type": "ScriptedStart", "isMet": true } ] },
                { "name": "end", "components": [ { "type": "ScriptedEnd" } ] },
                { "name": "end with arrow", "components": [ { "type": "ScriptedEnd", "arrowAt": "#other spot" } ] }
                {{tutorialObjects}}
              ] }
          ]
        }
        """;
}

/// <summary>A level object that reports to the tutorial when the test says so.</summary>
public sealed class ReportingSpot : TutorialCallback
{
    [Setting] private bool isDone;

    public override bool IsPreComplete => isDone;

    public void Report() => CallTutorialCallback();
}

/// <summary>A start condition met at once (<c>isMet</c>) or when the test says so.</summary>
public sealed class ScriptedStart : TutorialStartCondition
{
    [Setting] private bool isMet;

    private bool isWatching;

    public int Tracked { get; private set; }

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        Tracked++;
        if (isMet) Ready();
        else isWatching = true;
    }

    public override void ForceStop() => isWatching = false;

    public void Meet()
    {
        if (!isWatching) return;
        isWatching = false;
        Ready();
    }
}

/// <summary>An end condition that ends when the test says so, showing the arrow on <c>arrowAt</c> meanwhile.</summary>
public sealed class ScriptedEnd : TutorialEndCondition
{
    [Setting] private Transform? arrowAt;

    private Transform? arrow;
    private bool isWatching;

    public int Tracked { get; private set; }

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        Tracked++;
        this.arrow = arrow;
        isWatching = true;
        if (arrowAt == null) return;
        arrow.Position = arrowAt.Position;
        arrow.GameObject.SetActive(true);
    }

    public override void ForceStop()
    {
        isWatching = false;
        if (arrowAt != null) arrow?.GameObject.SetActive(false);
    }

    public void Finish(bool isSuccess)
    {
        if (!isWatching) return;
        ForceStop();
        Complete(isSuccess);
    }
}
