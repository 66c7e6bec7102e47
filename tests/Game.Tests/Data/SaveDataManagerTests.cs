/*
 * Pins down the save format: the keys, the stored types, the exact JSON text and how damaged
 * values are read. Each test works on a SaveDataManager over in-memory preferences and an
 * in-memory log, so it can look at the stored value, the number of flushes and the messages. xUnit
 * makes a new instance of the class for each test, so no test sees another's save. Changing an
 * expected key or text here means that progress already saved under the old form would no longer
 * be read.
 */
using System.Globalization;
using SnackStack.Platform;
using static SnackStack.Game.Tests.Data.CatalogFixture;

namespace SnackStack.Game.Tests.Data;

public class SaveDataManagerTests
{
    /// <summary>
    /// A fixed clock, handed to the manager through UtcNow, so that the default of seven days ago
    /// can be compared exactly.
    /// </summary>
    private static readonly DateTime now = new(2026, 3, 12, 18, 30, 0, DateTimeKind.Utc);
    private static readonly DropInfo fries = Item("Fries", 5), juice = Item("Orange Juice", 3);

    private readonly MemoryPreferences prefs = new();
    private readonly MemoryLog log = new();
    private readonly SaveDataManager save;

    /// <summary>
    /// The catalog knows just these two items; any other saved name is a stranger to it.
    /// </summary>
    public SaveDataManagerTests() => save = new SaveDataManager(prefs, Vault([fries, juice]), log) { UtcNow = () => now };

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.Equal(0, save.Money);
        Assert.Equal(1, save.LastLevel);
        Assert.Equal(0, save.LastTutorialStep);
        Assert.Equal(0, save.CompleteOrdersCount);
        Assert.True(save.IsAudio);
        Assert.True(save.IsVibro);
        Assert.False(save.IsRateUsComplete);
        // With no date stored, the last showing counts as a week before the clock's now.
        Assert.Equal(now.AddDays(-7), save.RateUsLastShow);
        Assert.Empty(save.OpenRecipes);
        Assert.Empty(save.PlayerStore);
        Assert.Empty(save.LevelDropObjects);
        Assert.Empty(save.LastProcessingDrop);
        // Reading defaults must neither write them to the preferences nor log anything.
        Assert.Empty(prefs.Values);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row gives the key, a write through the property, and the integer expected in the
    /// preferences. The written values differ from the defaults, so the switches that start on are
    /// turned off here.
    /// </summary>
    public static TheoryData<string, Action<SaveDataManager>, int> Scalars => new()
    {
        { "money", s => s.Money = 120, 120 },
        { "last_level", s => s.LastLevel = 7, 7 },
        { "last_tutorial_step", s => s.LastTutorialStep = 3, 3 },
        { "COMPLETE_ORDERS_COUNT", s => s.CompleteOrdersCount = 12, 12 },
        { "RATE_US_COMPLETE", s => s.IsRateUsComplete = true, 1 },
        { "audio", s => s.IsAudio = false, 0 },
        { "vibro", s => s.IsVibro = false, 0 },
    };

    [Theory, MemberData(nameof(Scalars))]
    public void Each_scalar_is_an_integer_under_its_key_and_flushed_at_once(string key, Action<SaveDataManager> write, int stored)
    {
        write(save);

        // Single proves that the write touched no other key, and IsType that a switch is stored as
        // an integer and not as a boolean.
        Assert.Equal(stored, Assert.IsType<int>(Assert.Single(prefs.Values).Value));
        Assert.Equal(key, prefs.Values.Keys.Single());
        Assert.Equal(1, prefs.FlushCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_switch_is_on_exactly_when_its_integer_is_1(int stored, bool on)
    {
        // Of the four stored values only 1 means on; 2 and -1 read as off, so a test for "not
        // zero" would break this rule.
        prefs.SetInt("audio", stored);
        prefs.SetInt("vibro", stored);
        prefs.SetInt("RATE_US_COMPLETE", stored);

        Assert.Equal(on, save.IsAudio);
        Assert.Equal(on, save.IsVibro);
        Assert.Equal(on, save.IsRateUsComplete);
    }

    [Fact]
    public void Lists_are_saved_as_json_text_of_their_records_and_read_back()
    {
        save.PlayerStore = [new StoreData("Fries", 3), new StoreData("Café", 1)];
        save.OpenRecipes = ["Fries", "Orange Juice"];
        // The second zone sets no Store, yet it is saved with an empty array.
        save.LevelDropObjects = [new LevelDrops { Id = "zone 1", Store = [new StoreData("Money", 20)] }, new LevelDrops { Id = "zone 2" }];
        save.LastProcessingDrop = [new LastProcessing { Id = "potato field", Input = 2, Output = 4 }];

        // The text is compared whole, so the order of the fields counts, and é must be stored as
        // itself rather than as an escape.
        Assert.Equal("""{"Elements":[{"Count":3,"DropName":"Fries"},{"Count":1,"DropName":"Café"}]}""", prefs.GetString("player_store"));
        Assert.Equal("""{"Elements":["Fries","Orange Juice"]}""", prefs.GetString("OPEN_RECIPES"));
        Assert.Equal("""{"Elements":[{"Id":"zone 1","Store":[{"Count":20,"DropName":"Money"}]},{"Id":"zone 2","Store":[]}]}""", prefs.GetString("level_drop_objects"));
        Assert.Equal("""{"Elements":[{"Id":"potato field","Input":2,"Output":4}]}""", prefs.GetString("last_processing_drop"));
        // Four lists were assigned, with one flush for each.
        Assert.Equal(4, prefs.FlushCount);

        Assert.Equal([(3, "Fries"), (1, "Café")], save.PlayerStore.Select(r => (r.Count, r.DropName)));
        Assert.Equal(["Fries", "Orange Juice"], save.OpenRecipes);
        var zones = save.LevelDropObjects;
        Assert.Equal(["zone 1", "zone 2"], zones.Select(z => z.Id));
        Assert.Equal((20, "Money"), (zones[0].Store[0].Count, zones[0].Store[0].DropName));
        var stacks = Assert.Single(save.LastProcessingDrop);
        Assert.Equal(("potato field", 2, 4), (stacks.Id, stacks.Input, stacks.Output));
    }

    [Fact]
    public void An_empty_list_is_saved_as_an_empty_elements_array()
    {
        save.PlayerStore = [];
        // A null list is accepted and stored like an empty one.
        save.SaveListToJson<string>("OPEN_RECIPES", null);

        Assert.Equal("""{"Elements":[]}""", prefs.GetString("player_store"));
        Assert.Equal("""{"Elements":[]}""", prefs.GetString("OPEN_RECIPES"));
        Assert.Empty(save.PlayerStore);
        Assert.Empty(save.OpenRecipes);
    }

    [Fact]
    public void Every_read_is_a_copy_of_its_own()
    {
        save.PlayerStore = [new StoreData("Fries", 3)];
        string stored = prefs.GetString("player_store");

        var first = save.PlayerStore;
        var second = save.PlayerStore;
        // Changes both the list and a record inside it. If reads shared either of them, the second
        // list or a later read would show the extra entry or the count of 99.
        first.Add(new StoreData("Orange Juice", 1));
        first[0].Count = 99;

        Assert.Equal((3, "Fries"), (Assert.Single(second).Count, second[0].DropName));
        Assert.Equal(stored, prefs.GetString("player_store"));
        Assert.Equal(3, Assert.Single(save.PlayerStore).Count);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"Elements":[{"Count":"three","DropName":"Fries"}]}""")]
    [InlineData("""{"Elements":null}""")]
    [InlineData("""{"Elements":[{"Count":1,"DropName":"Fries"}""")]
    [InlineData("null")]
    [InlineData("")]
    public void A_list_that_does_not_parse_reads_empty_says_so_once_and_stays_until_rewritten(string text)
    {
        // The rows cover text that is no JSON, a count of the wrong type, null in place of the
        // list or of the whole document, and JSON that is cut short.
        prefs.SetString("player_store", text);

        Assert.Empty(save.PlayerStore);
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"player_store\"", line);
        // The unreadable text stays in the preferences; only the next write replaces it.
        Assert.Equal(text, prefs.GetString("player_store"));

        save.PlayerStore = [new StoreData("Fries", 1)];
        Assert.Equal(1, Assert.Single(save.PlayerStore).Count);
        // Still the one line from the failed read: neither the rewrite nor the good read adds
        // another.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_saved_item_the_catalog_does_not_know_is_skipped_and_the_rest_kept()
    {
        save.PlayerStore = [new StoreData("Fries", 3), new StoreData("Old Soda", 2), new StoreData("Orange Juice", 1)];

        var items = save.ReadStore(save.PlayerStore, SaveDataManager.PLAYER_STORE);

        // Names are resolved to the catalog's items, and the known ones keep their order and
        // counts around the skipped entry.
        Assert.Equal([(fries, 3), (juice, 1)], items.Select(i => (i.Drop, i.Count)));
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"Old Soda\"", line);
        Assert.Contains("\"player_store\"", line);
        Assert.Equal(3, save.PlayerStore.Count); // reading loses nothing saved
    }

    [Fact]
    public void The_rate_us_date_is_written_day_first_with_two_digits_and_read_back_unchanged()
    {
        // Day 5 and month 3 show up a swap of the two, and the single-digit parts show where zeros
        // are padded.
        var shown = new DateTime(2026, 3, 5, 7, 8, 9, DateTimeKind.Utc);
        save.RateUsLastShow = shown;

        // Day, month, minute and second are padded to two digits, but the hour is not.
        Assert.Equal("05/03/2026 7:08:09", prefs.GetString("RATE_US_LAST_SHOW"));
        Assert.Equal(1, prefs.FlushCount);
        Assert.Equal(shown, save.RateUsLastShow);
    }

    [Theory]
    [InlineData("05/03/2026 7:08:09", 2026, 3, 5, 7)]
    [InlineData("5/3/2026 7:08:09", 2026, 3, 5, 7)]
    [InlineData("31/12/2025 23:08:09", 2025, 12, 31, 23)]
    [InlineData("1/12/2025 0:08:09", 2025, 12, 1, 0)]
    public void The_rate_us_date_reads_with_or_without_leading_zeros(string text, int year, int month, int day, int hour)
    {
        // Minute and second are the same in every row, so the rows differ just in the date and the
        // hour.
        prefs.SetString("RATE_US_LAST_SHOW", text);

        // DateTime equality compares the ticks and ignores the Kind, so this says nothing about
        // UTC or local time.
        Assert.Equal(new DateTime(year, month, day, hour, 8, 9), save.RateUsLastShow);
    }

    [Fact]
    public void The_rate_us_date_reads_what_the_spanish_culture_itself_writes()
    {
        CultureInfo spanish;
        try { spanish = CultureInfo.GetCultureInfo("es-ES"); }
        catch (CultureNotFoundException) { return; } // no culture data on this machine: our own form is tested above
        var shown = new DateTime(2026, 3, 5, 7, 8, 9);
        // Uses the culture's own default date format, so the pattern comes from the machine's
        // culture data and not from this test.
        prefs.SetString("RATE_US_LAST_SHOW", shown.ToString(spanish));

        Assert.Equal(shown, save.RateUsLastShow);
    }

    [Fact]
    public void An_unreadable_rate_us_date_counts_as_a_week_ago_and_says_so()
    {
        // Read day first, the date part would be valid; it is the PM ending that does not fit the
        // 24-hour form.
        prefs.SetString("RATE_US_LAST_SHOW", "3/5/2026 7:08:09 PM");

        Assert.Equal(now.AddDays(-7), save.RateUsLastShow);
        Assert.Contains("\"RATE_US_LAST_SHOW\"", Assert.Single(log.Lines));
    }
}
