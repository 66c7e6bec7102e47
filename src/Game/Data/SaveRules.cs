using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// What each key of the saved game may hold, checked once as the save is opened: a key of the wrong type
/// or a list that does not parse takes its default, numbers out of range are brought back into it, and
/// saved counts are held to what a level can carry, so that a damaged or edited save never hangs the start
/// or makes money. Keys the game does not know are left as they are.
/// </summary>
public static class SaveRules
{
    /// <summary>More of one item than any holder of a level keeps; past it a saved count is damage.</summary>
    public const int MaxSavedCount = 1000;

    public static object? Check(string key, object value, out string? problem)
    {
        problem = null;
        switch (key)
        {
            case SaveDataManager.MONEY:
            case SaveDataManager.LAST_TUTORIAL_STEP:
            case SaveDataManager.COMPLETE_ORDERS_COUNT:
                return AtLeast(key, value, 0, out problem);
            case SaveDataManager.LAST_LEVEL:
                return AtLeast(key, value, 1, out problem);
            case SaveDataManager.RATE_US_COMPLETE:
            case SaveDataManager.AUDIO:
            case SaveDataManager.VIBRO:
                return value is int ? value : WrongType(key, "an integer", out problem);
            case SaveDataManager.RATE_US_LAST_SHOW:
                if (value is not string date) return WrongType(key, "a date", out problem);
                if (EsDate.TryParse(date, out _)) return value;
                problem = $"\"{key}\" holds \"{date}\", which is not a date; it takes its default";
                return null;
            case SaveDataManager.OPEN_RECIPES:
                return List<string>(key, value, out problem, static names => names.RemoveAll(n => n == null) > 0);
            case SaveDataManager.PLAYER_STORE:
                return List<StoreData>(key, value, out problem, static items => HoldCounts(items));
            case SaveDataManager.LEVEL_DROP_OBJECTS:
                return List<LevelDrops>(key, value, out problem, static zones =>
                {
                    bool changed = zones.RemoveAll(z => z == null) > 0;
                    foreach (var zone in zones)
                    {
                        if (zone.Store == null) { zone.Store = new List<StoreData>(); changed = true; }
                        changed |= DropEmpty(zone.Store);
                    }
                    return changed;
                });
            case SaveDataManager.LAST_PROCESSING_DROP:
                return List<LastProcessing>(key, value, out problem, static stacks =>
                {
                    bool changed = stacks.RemoveAll(s => s == null) > 0;
                    foreach (var s in stacks)
                    {
                        int input = Math.Clamp(s.Input, 0, MaxSavedCount), output = Math.Clamp(s.Output, 0, MaxSavedCount);
                        changed |= input != s.Input || output != s.Output;
                        (s.Input, s.Output) = (input, output);
                    }
                    return changed;
                });
            default:
                return value;
        }
    }

    private static object? AtLeast(string key, object value, int min, out string? problem)
    {
        problem = null;
        if (value is not int i) return WrongType(key, "an integer", out problem);
        if (i >= min) return value;
        problem = $"\"{key}\" holds {i}, below {min}; it is {min} now";
        return min;
    }

    private static object? WrongType(string key, string what, out string? problem)
    {
        problem = $"\"{key}\" does not hold {what}; it takes its default";
        return null;
    }

    private static object? List<T>(string key, object value, out string? problem, Func<List<T>, bool> repair)
    {
        problem = null;
        if (value is not string text || !JsonRecord.TryRead<SaveContainer<T>>(text, out var container) || container.Elements == null)
        {
            problem = $"\"{key}\" does not hold a list that reads; it takes its default (empty)";
            return null;
        }
        if (!repair(container.Elements)) return value;
        problem = $"\"{key}\" holds negative counts, records of no item or counts past {MaxSavedCount}; those records are dropped or held to it";
        return JsonRecord.Write(container);
    }

    private static bool HoldCounts(List<StoreData> items)
    {
        bool changed = DropEmpty(items);
        foreach (var item in items)
            if (item.Count > MaxSavedCount) { item.Count = MaxSavedCount; changed = true; }
        return changed;
    }

    // A record of a negative count, or of no item, can hold nothing: it goes, the rest stays. A count of 0 is
    // the game's own (a zone keeps one per price item, paid or not) and stays as it is.
    private static bool DropEmpty(List<StoreData> items) =>
        items.RemoveAll(i => i == null || i.Count < 0 || string.IsNullOrEmpty(i.DropName)) > 0;
}
