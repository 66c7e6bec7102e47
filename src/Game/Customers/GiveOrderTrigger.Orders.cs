namespace SnackStack.Game;

/// <summary>Making up orders from what the level can produce now.</summary>
public partial class GiveOrderTrigger
{
    private DrawRange? drawRange;

    private DrawRange Draw => drawRange ??= World.Random.Range;

    /// <summary>A super counter asks for one dish the level cannot make yet; the others for a weighted order.</summary>
    public List<DropCount> CreateOrderForCustomer(bool isIgnoreBlacklist) =>
        customerType == CustomerType.Super ? CreateSuperOrder() : CreateOrder(isIgnoreBlacklist);

    /// <summary>The weighted order over the dishes the level's stations can make now; possibly empty.</summary>
    public List<DropCount> CreateOrder(bool isIgnoreBlacklist)
    {
        if (levelController == null) return new List<DropCount>();
        var blacklist = isIgnoreBlacklist ? null : OrderComposer.Blacklist(levelController.AllCustomers, limitSameOrders);
        var candidates = new List<DropInfo>();
        foreach (var station in levelController.ConvertorBuilds)
        {
            var recipes = station.Recipes;
            for (int i = 0; i < recipes.Count; i++)
            {
                var output = recipes[i].Output;
                if (output == null || output.Price <= 0 || !levelController.CheckCanCreateDrop(output)) continue;
                if (blacklist != null && blacklist.Contains(output)) continue;
                candidates.Add(output);
            }
        }
        return OrderComposer.ComposeWeighted(candidates, levelController.WeightLimit, levelController.SingleItemLimit, Draw);
    }

    /// <summary>One unlocked dish that no building chain of the level makes yet, or an empty order.</summary>
    public List<DropCount> CreateSuperOrder()
    {
        if (levelController == null) return new List<DropCount>();
        var level = levelController;
        return OrderComposer.ComposeSuper(level.OpenRecipes, level.CurrentCompleteOrders, level.CheckCanCreateDrop);
    }
}
