using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The saved game: every key the game keeps in the preference store, read from the store on every access
/// and flushed to disk on every write, so what is on disk is always current and nothing waits for a pause
/// or a quit. Scalars are stored as integers or strings, lists as one JSON text per key, items by name.
/// <para>
/// One instance per running game, made by the composition root over the platform's store and the catalog
/// and bound into the world's injector (<c>world.Injector.Bind(saveData)</c>); components take it with
/// <c>[Inject] private SaveDataManager saveData = null!;</c>. An instance rather than class-level state, so
/// that two worlds (two tests side by side) never share a save.
/// </para>
/// </summary>
public sealed class SaveDataManager
{
    public const string MONEY = "money";
    public const string LAST_LEVEL = "last_level";
    public const string LAST_TUTORIAL_STEP = "last_tutorial_step";
    public const string COMPLETE_ORDERS_COUNT = "COMPLETE_ORDERS_COUNT";
    public const string OPEN_RECIPES = "OPEN_RECIPES";
    public const string PLAYER_STORE = "player_store";
    public const string LEVEL_DROP_OBJECTS = "level_drop_objects";
    public const string LAST_PROCESSING_DROP = "last_processing_drop";
    public const string RATE_US_LAST_SHOW = "RATE_US_LAST_SHOW";
    public const string RATE_US_COMPLETE = "RATE_US_COMPLETE";
    public const string AUDIO = "audio";
    public const string VIBRO = "vibro";

    private readonly IPreferences preferences;
    private readonly GameVaultManager vault;
    private readonly ILog log;

    public SaveDataManager(IPreferences preferences, GameVaultManager vault, ILog log)
    {
        this.preferences = preferences;
        this.vault = vault;
        this.log = log;
    }

    /// <summary>The clock behind the rate-us panel; tests set their own, and a recorded or replayed session its game-time clock.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public int Money { get => preferences.GetInt(MONEY, 0); set => SetInt(MONEY, value); }

    /// <summary>The number of the level being played, counting up without end.</summary>
    public int LastLevel { get => preferences.GetInt(LAST_LEVEL, 1); set => SetInt(LAST_LEVEL, value); }

    public int LastTutorialStep { get => preferences.GetInt(LAST_TUTORIAL_STEP, 0); set => SetInt(LAST_TUTORIAL_STEP, value); }

    /// <summary>Orders completed in this level.</summary>
    public int CompleteOrdersCount { get => preferences.GetInt(COMPLETE_ORDERS_COUNT, 0); set => SetInt(COMPLETE_ORDERS_COUNT, value); }

    /// <summary>Names of the dishes of every recipe unlocked so far, over all levels.</summary>
    public List<string> OpenRecipes { get => GetListFromJson<string>(OPEN_RECIPES); set => SaveListToJson(OPEN_RECIPES, value); }

    /// <summary>What the player carries.</summary>
    public List<StoreData> PlayerStore { get => GetListFromJson<StoreData>(PLAYER_STORE); set => SaveListToJson(PLAYER_STORE, value); }

    /// <summary>What has been paid into each build zone of this level.</summary>
    public List<LevelDrops> LevelDropObjects { get => GetListFromJson<LevelDrops>(LEVEL_DROP_OBJECTS); set => SaveListToJson(LEVEL_DROP_OBJECTS, value); }

    /// <summary>The stacks of every processing building, of every level.</summary>
    public List<LastProcessing> LastProcessingDrop { get => GetListFromJson<LastProcessing>(LAST_PROCESSING_DROP); set => SaveListToJson(LAST_PROCESSING_DROP, value); }

    /// <summary>
    /// When the rate-us panel was last shown; a week ago when it never was (or the text is unreadable).
    /// Written and read back as it is, with no shift between local time and UTC.
    /// </summary>
    public DateTime RateUsLastShow
    {
        get
        {
            if (!preferences.HasKey(RATE_US_LAST_SHOW)) return UtcNow().AddDays(-7);
            var text = preferences.GetString(RATE_US_LAST_SHOW, "");
            if (EsDate.TryParse(text, out var value)) return value;
            log.Warning($"Saved game: \"{RATE_US_LAST_SHOW}\" holds \"{text}\", which is not a date; taking a week ago");
            return UtcNow().AddDays(-7);
        }
        set
        {
            preferences.SetString(RATE_US_LAST_SHOW, EsDate.Format(value));
            preferences.Flush();
        }
    }

    public bool IsRateUsComplete { get => GetBool(RATE_US_COMPLETE, false); set => SetBool(RATE_US_COMPLETE, value); }
    public bool IsAudio { get => GetBool(AUDIO, true); set => SetBool(AUDIO, value); }
    public bool IsVibro { get => GetBool(VIBRO, true); set => SetBool(VIBRO, value); }

    /// <summary>
    /// The list saved under <paramref name="key"/>, parsed anew: the caller owns it, and changing it changes
    /// nothing saved until it is written back. Empty when the key is absent, or when its text does not parse
    /// (said once in the log; the text stays until the next write of the key replaces it).
    /// </summary>
    public List<T> GetListFromJson<T>(string key)
    {
        if (!preferences.HasKey(key)) return new List<T>();
        if (!JsonRecord.TryRead<SaveContainer<T>>(preferences.GetString(key, ""), out var container) || container.Elements == null)
        {
            log.Warning($"Saved game: the list under \"{key}\" does not parse; it reads as empty until it is saved again");
            return new List<T>();
        }
        container.Elements.RemoveAll(static e => e is null);
        return container.Elements;
    }

    /// <summary>Saves the whole list under <paramref name="key"/> as {"Elements":[...]} and flushes.</summary>
    public void SaveListToJson<T>(string key, List<T>? value)
    {
        preferences.SetString(key, JsonRecord.Write(new SaveContainer<T> { Elements = value ?? new List<T>() }));
        preferences.Flush();
    }

    /// <summary>
    /// The items that saved records name, in order, with their counts. A name the catalog does not know
    /// (an item since removed from the game) is skipped with one line in the log; the rest is kept.
    /// </summary>
    public List<DropCount> ReadStore(IEnumerable<StoreData> records, string key)
    {
        var items = new List<DropCount>();
        foreach (var record in records)
        {
            if (record == null) continue;
            var info = vault.GetDropInfoByName(record.DropName);
            if (info == null)
            {
                log.Warning($"Saved game: \"{key}\" names the item \"{record.DropName}\", which the catalog does not know; skipped");
                continue;
            }
            items.Add(new DropCount(info, record.Count));
        }
        return items;
    }

    private void SetInt(string key, int value)
    {
        preferences.SetInt(key, value);
        preferences.Flush();
    }

    // True exactly when the stored integer is 1; a missing key gives the default.
    private bool GetBool(string key, bool byDefault) => preferences.HasKey(key) ? preferences.GetInt(key, 0) == 1 : byDefault;

    private void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
}
