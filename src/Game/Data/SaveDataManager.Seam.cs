/*
 * Keeps saved progress in the preference store, integers directly and each list as one JSON text
 * under its key. Getters read the store on every access and setters flush after every write, so
 * nothing is cached here. The record classes at the end are the elements of the saved lists.
 */
using System.Text.Json;
using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the saved-state owner replaces this with the real key table and JSON records.
public static partial class SaveDataManager
{
    public static int Money { get => Preferences.GetInt("money", 0); set => SetInt("money", value); }
    public static int LastTutorialStep { get => Preferences.GetInt("last_tutorial_step", 0); set => SetInt("last_tutorial_step", value); }
    public static int CompleteOrdersCount { get => Preferences.GetInt("COMPLETE_ORDERS_COUNT", 0); set => SetInt("COMPLETE_ORDERS_COUNT", value); }

    /// <summary>
    /// Each read parses a new list, so adding to the result saves nothing until the list is
    /// assigned back.
    /// </summary>
    public static List<string> OpenRecipes { get => GetList<string>("OPEN_RECIPES"); set => SaveList("OPEN_RECIPES", value); }
    public static List<StoreData> PlayerStore { get => GetList<StoreData>("player_store"); set => SaveList("player_store", value); }
    public static List<LevelDrops> LevelDropObjects { get => GetList<LevelDrops>("level_drop_objects"); set => SaveList("level_drop_objects", value); }

    private static void SetInt(string key, int value) { Preferences.SetInt(key, value); Preferences.Flush(); }

    private static List<T> GetList<T>(string key)
    {
        if (!Preferences.HasKey(key)) return new List<T>();
        // A JSON null, null Elements or malformed text all read as an empty list; the stored text
        // stays until the key is next saved.
        try { return JsonSerializer.Deserialize<SaveContainer<T>>(Preferences.GetString(key))?.Elements ?? new List<T>(); }
        catch (JsonException) { return new List<T>(); }
    }

    private static void SaveList<T>(string key, List<T> value)
    {
        Preferences.SetString(key, JsonSerializer.Serialize(new SaveContainer<T> { Elements = value }));
        Preferences.Flush();
    }

    /// <summary>
    /// The property name is part of the saved format, {"Elements":[...]}; renaming it would make
    /// existing saves read as empty, with no exception.
    /// </summary>
    private sealed class SaveContainer<T> { public List<T> Elements { get; set; } = new(); }
}

public partial class StoreData
{
    public int Count { get; set; }
    /// <summary>
    /// Also a JSON key: if renamed, records already saved would load with the default "".
    /// </summary>
    public string DropName { get; set; } = "";
}

public partial class LevelDrops
{
    public string Id { get; set; } = "";
    public List<StoreData> Store { get; set; } = new();
}
