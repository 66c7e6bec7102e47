using System.Text.Json.Serialization;

namespace SnackStack.Game;

// The records of the saved lists. Their JSON is part of the save format: member names and their order are
// fixed ({"Count":3,"DropName":"Fries"}), so every member carries its place.

/// <summary>The wrapper of every saved list: {"Elements":[...]}.</summary>
public sealed class SaveContainer<T>
{
    [JsonPropertyOrder(0)] public List<T> Elements { get; set; } = new();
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

    [JsonPropertyOrder(0)] public int Count { get; set; }
    [JsonPropertyOrder(1)] public string DropName { get; set; } = "";
}

/// <summary>What has been paid into one build zone so far, one record per item.</summary>
public sealed class LevelDrops
{
    [JsonPropertyOrder(0)] public string Id { get; set; } = "";
    [JsonPropertyOrder(1)] public List<StoreData> Store { get; set; } = new();
}

/// <summary>The stacks of one processing building.</summary>
public sealed class LastProcessing
{
    [JsonPropertyOrder(0)] public string Id { get; set; } = "";
    [JsonPropertyOrder(1)] public int Input { get; set; }
    [JsonPropertyOrder(2)] public int Output { get; set; }
}
