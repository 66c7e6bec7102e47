namespace SnackStack.Game;

/// <summary>A uniform random integer in [minInclusive, maxExclusive).</summary>
public delegate int DrawRange(int minInclusive, int maxExclusive);

/// <summary>
/// How a counter makes up an order: the weighted order (a random target weight filled with at most two
/// kinds of dish) and the super order (one dish the level cannot make yet). Pure, so the odd corners of
/// the draw can be checked with scripted dice.
/// </summary>
public static class OrderComposer
{
    /// <summary>
    /// Stops a fill that cannot reach its target (dishes of no weight and no single-item limit),
    /// far beyond any order a customer could carry.
    /// </summary>
    public const int MaxDraws = 1000;

    /// <summary>
    /// The weighted order. Candidates may repeat: a dish offered twice is drawn twice as often.
    /// Empty without candidates, or when the overshoot step takes back its only unit.
    /// </summary>
    public static List<DropCount> ComposeWeighted(IReadOnlyList<DropInfo> candidates, int weightLimit, int singleItemLimit, DrawRange draw)
    {
        var order = new List<DropCount>(2);
        if (candidates.Count == 0) return order;

        int lightest = int.MaxValue;
        foreach (var c in candidates) lightest = Math.Min(lightest, c.Weight);
        int target = draw(lightest, (int)Math.Min((long)weightLimit + 1, int.MaxValue));

        int weight = 0;
        DropCount? last = null;
        for (int draws = 0; weight < target && draws < MaxDraws; draws++)
        {
            var drawn = candidates[draw(0, candidates.Count)];
            var entry = Find(order, drawn);
            // The limit looks at the drawn dish only, before a third kind is folded into one of the two.
            if (entry != null && entry.Count >= singleItemLimit) break;
            if (entry == null && order.Count == 2) entry = order[draw(0, 2)];
            if (entry == null)
            {
                entry = new DropCount { Drop = drawn, Count = 0 };
                order.Add(entry);
            }
            entry.Count++;
            last = entry;
            weight += entry.Drop.Weight;
        }

        if (weight > target && last != null)
        {
            if (last.Count == 1) order.Remove(last);
            else last.Count--;
        }
        return order;
    }

    /// <summary>
    /// The super order: the unlocked, priced dish with the earliest unlock count that the level has no
    /// building chain for yet, one of it; empty when there is none.
    /// </summary>
    public static List<DropCount> ComposeSuper(IReadOnlyList<RecipeOpen> openRecipes, int completeOrders, Func<DropInfo, bool> canCreate)
    {
        DropInfo? best = null;
        int bestOpenCount = 0;
        foreach (var open in openRecipes)
        {
            var output = open.Recipe?.Output;
            if (output == null || output.Price <= 0 || open.OpenCount > completeOrders || canCreate(output)) continue;
            if (best != null && open.OpenCount >= bestOpenCount) continue;
            best = output;
            bestOpenCount = open.OpenCount;
        }
        var order = new List<DropCount>(1);
        if (best != null) order.Add(new DropCount { Drop = best, Count = 1 });
        return order;
    }

    /// <summary>
    /// The dishes that at least <paramref name="limitSameOrders"/> open entries already ask for. Only
    /// dishes somebody still waits for can be on it, whatever the limit.
    /// </summary>
    public static HashSet<DropInfo> Blacklist(IEnumerable<Customer> customers, int limitSameOrders)
    {
        var waiting = new Dictionary<DropInfo, int>();
        foreach (var customer in customers)
            foreach (var entry in customer.OrderList)
                if (entry.Count > 0) waiting[entry.Drop] = waiting.GetValueOrDefault(entry.Drop) + 1;
        var blacklist = new HashSet<DropInfo>();
        foreach (var (drop, entries) in waiting)
            if (entries >= limitSameOrders) blacklist.Add(drop);
        return blacklist;
    }

    private static DropCount? Find(List<DropCount> order, DropInfo drop)
    {
        foreach (var e in order)
            if (ReferenceEquals(e.Drop, drop)) return e;
        return null;
    }
}
