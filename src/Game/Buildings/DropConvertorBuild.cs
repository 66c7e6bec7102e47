using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A kitchen station: turns one input item into one dish by recipe. The player cooks here through the
/// produce screen; a worker's item starts a countdown after which the dish flies back to the worker.
/// It holds no stock: whatever is handed in is used at once.
/// </summary>
public sealed class DropConvertorBuild : DropStoreChangesObserver, IInteractable, IConvertorKind
{
    [Setting] private Recipe[] recipes = [];
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private Transform? inputPoint;
    [Setting] private Transform? outputPoint;
    [Setting] private Sprite? buildIcon;
    [Setting] private string buildName = "";
    [Setting] private Transform? moveTargetPoint;
    [Setting] private WorkAnimation workAnimation = WorkAnimation.Work;
    [Setting] private BuildAnimation? buildAnimation;
    [Setting] private Template? tapParticle;

    [Inject(Optional = true)] private ProduceUIController? produceUIController;
    [Inject] private LevelController? levelController;
    [Inject] private PlayerMoveController? playerMoveController;

    // The open recipes only change with the order count, so the list is rebuilt only then; it is
    // never cleared under a caller that is still walking it (the level's queries recurse).
    private readonly List<Recipe> openRecipes = new();
    private int openRecipesForOrders = -1;

    /// <summary>Taken by the player or a worker; cleared only by the level controller's FreeConvertor.</summary>
    public bool IsUsed { get; set; }

    public override Transform ReceivePoint => inputPoint ?? base.ReceivePoint;
    public Template? TapParticle => tapParticle;
    public WorkAnimation WorkAnimation => workAnimation;
    public Transform MoveTargetPoint => moveTargetPoint ?? GameObject.Transform;
    public Transform OutputPoint => outputPoint ?? GameObject.Transform;
    public Sprite? BuildIcon => buildIcon;
    public string BuildName => buildName;

    /// <summary>Every recipe the station knows, open or not, in display order.</summary>
    public IReadOnlyList<Recipe> AllRecipes => recipes;

    /// <summary>The recipes open now: all of them without a level, else those the level has made available.</summary>
    public IReadOnlyList<Recipe> Recipes
    {
        get
        {
            if (levelController == null) return recipes;
            int orders = levelController.CurrentCompleteOrders;
            if (orders != openRecipesForOrders)
            {
                openRecipesForOrders = orders;
                openRecipes.Clear();
                foreach (var r in recipes)
                    if (levelController.IsRecipeAvailable(r)) openRecipes.Add(r);
            }
            return openRecipes;
        }
    }

    protected override void Start() => levelController?.AddToConvertors(this);

    /// <summary>One of each item some recipe here takes, open or not.</summary>
    public override int NeedDropCount(DropInfo dropInfo)
    {
        foreach (var r in recipes)
            if (ReferenceEquals(r.Input, dropInfo)) return 1;
        return 0;
    }

    /// <summary>The player steps on: cook the only recipe for what it brought, or let it choose.</summary>
    public bool Interact()
    {
        var inputItem = FirstTakenCarriedItem();
        if (inputItem == null || produceUIController == null) return true;
        List<Recipe>? candidates = null;
        foreach (var r in Recipes)
            if (ReferenceEquals(r.Input, inputItem)) (candidates ??= new()).Add(r);
        if (candidates == null) return true;
        IsUsed = true;
        if (candidates.Count >= 2) produceUIController.ShowSelectItem(this, candidates, inputItem);
        else produceUIController.StartProduce(this, candidates[0]);
        return true;
    }

    public void BotInteract(Worker worker) { }

    public override void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        base.AddToStore(dropInfo, count, owner);
        if (produceUIController?.SelectedRecipe != null && owner is PlayerMoveController player)
        {
            player.Stop();
        }
        else if (owner is Worker worker)
        {
            worker.SetWorkState(true, workAnimation);
            var recipe = RecipeFor(worker.CurrentNeedDrop);
            StartSequence(WorkerDelay(worker, recipe?.WorkerProcessingTime ?? 0f));
            ToggleOnBuildAnimation();
        }
        buildAnimation?.Bounce();
        CallTutorialCallback();
    }

    /// <summary>A worker's cooking: after the recipe's time the dish appears at the output and flies to the worker.</summary>
    public IEnumerator WorkerDelay(Worker worker, float delay)
    {
        yield return Wait.Seconds(delay);
        worker.SetWorkState(false, WorkAnimation.Work);
        ToggleOffBuildAnimation();
        if (levelController != null) levelController.FreeConvertor(this);
        else IsUsed = false;
        var dish = worker.CurrentNeedDrop;
        if (dish == null || !worker.IsAlive) yield break;
        var item = CreateItem(dish);
        buildAnimation?.Bounce();
        item?.SetTarget(worker, 1, false, this);
    }

    /// <summary>The player's cooking is done: the dish appears at the output and flies to the player.</summary>
    public void GivePlayerWorkResult()
    {
        var recipe = produceUIController?.SelectedRecipe;
        if (recipe == null || playerMoveController == null) return;
        var item = CreateItem(recipe.Output);
        playerMoveController.SetWorkState(false, WorkAnimation.Work);
        playerMoveController.StartMove();
        buildAnimation?.Bounce();
        item?.SetTarget(playerMoveController, 1, false, this);
    }

    public void ToggleOnBuildAnimation() => buildAnimation?.ToggleOnAnimations();

    public void ToggleOffBuildAnimation() => buildAnimation?.ToggleOffAnimations();

    /// <summary>The first item the player carries, in store order, that this station takes.</summary>
    private DropInfo? FirstTakenCarriedItem()
    {
        if (playerMoveController == null) return null;
        foreach (var (drop, count) in playerMoveController.Store)
            if (count > 0 && NeedDropCount(drop) > 0) return drop;
        return null;
    }

    private Recipe? RecipeFor(DropInfo? output)
    {
        foreach (var r in recipes)
            if (ReferenceEquals(r.Output, output)) return r;
        return null;
    }

    private Drop? CreateItem(DropInfo drop)
    {
        var template = vaultManager?.GetDropByInfo(drop);
        if (template == null) return null;
        return World.Instantiate(template, OutputPoint.Position, Quaternion.Identity).GetComponent<Drop>();
    }
}
