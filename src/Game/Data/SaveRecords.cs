namespace SnackStack.Game;

// The records of the saved lists. Their JSON is part of the save format: members are written by name in
// the order declared here ({"Count":3,"DropName":"Fries"}), so neither names nor order may change.

/// <summary>The wrapper of every saved list: {"Elements":[...]}.</summary>
public sealed class SaveContainer<T>
{
    public List<T> Elements { get; set; } = new();
}

/// <summary>One kind of item and how many, by the item's name.</summary>
public sealed class StoreData
{
    public StoreData() { }

    public StoreData(string dropName, int count)
    {
        DropName = dropName;
        Count = count;
    }

    public int Count { get; set; }
    public string DropName { get; set; } = "";
}

/// <summary>What has been paid into one build zone so far, one record per item.</summary>
public sealed class LevelDrops
{
    public string Id { get; set; } = "";
    public List<StoreData> Store { get; set; } = new();
}

/// <summary>The stacks of one processing building.</summary>
public sealed class LastProcessing
{
    public string Id { get; set; } = "";
    public int Input { get; set; }
    public int Output { get; set; }
}
