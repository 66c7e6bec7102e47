/*
 * Pins down how JsonRecord turns records into text and back, and how EsDate formats and parses
 * dates. The write tests compare against exact JSON strings, so member order, spacing and escaping
 * are all part of the contract. The read tests feed good and broken text to TryRead, and one of
 * them takes System.Text.Json's own result as the expected answer. The private nested types exist
 * only as shapes to serialize, and no state is shared between tests. The date tests check a fixed
 * day-first pattern against literal strings and against the es-ES culture.
 */
using System.Globalization;

namespace SnackStack.Platform.Tests;

public sealed class JsonRecordTests
{
    // Shaped as the save's own records: plain public fields, a generic wrapper, a positional record.
    private sealed class SaveContainer<T> { public List<T> Elements = new(); }
    private sealed class StoreData { public int Count; public string DropName = ""; }
    private sealed class LevelDrops { public string Id = ""; public List<StoreData> Store = new(); }
    private sealed record LastProcessing(string Id, int Input, int Output);

    private class Base { public string Id { get; set; } = ""; }
    /// <summary>
    /// Mixes an inherited property with fields and properties in turn, so the expected text can
    /// only match if base members come first and the rest keep their declaration order, not fields
    /// and properties in separate groups.
    /// </summary>
    private sealed class Mixed : Base
    {
        public int Count;
        public string Label { get; set; } = "";
        public int Total;
        /// <summary>
        /// Computed and without a setter, so it must be absent from the written text.
        /// </summary>
        public string Shown => $"{Label} x{Count}";
    }

    [Fact]
    public void Records_are_written_in_declaration_order_without_spaces()
    {
        var store = new SaveContainer<StoreData> { Elements = { new() { Count = 3, DropName = "juice" }, new() { Count = 1, DropName = "Café \"Olé\"" } } };
        var drops = new SaveContainer<LevelDrops> { Elements = { new() { Id = "zone_1", Store = { new() { Count = 2, DropName = "money" } } } } };
        var mixed = new Mixed { Id = "a", Count = 2, Label = "b", Total = 9 };

        // Quotes inside a value are escaped, but é is written as it stands.
        Assert.Equal("{\"Elements\":[{\"Count\":3,\"DropName\":\"juice\"},{\"Count\":1,\"DropName\":\"Café \\\"Olé\\\"\"}]}", JsonRecord.Write(store));
        Assert.Equal("{\"Elements\":[{\"Id\":\"zone_1\",\"Store\":[{\"Count\":2,\"DropName\":\"money\"}]}]}", JsonRecord.Write(drops));
        // The members of a positional record come from its constructor parameters, and a zero such
        // as Output is still written.
        Assert.Equal("{\"Elements\":[{\"Id\":\"grill\",\"Input\":4,\"Output\":0}]}",
            JsonRecord.Write(new SaveContainer<LastProcessing> { Elements = { new("grill", 4, 0) } }));
        Assert.Equal("{\"Elements\":[\"juice\",\"burger\"]}", JsonRecord.Write(new SaveContainer<string> { Elements = { "juice", "burger" } }));
        Assert.Equal("{\"Elements\":[]}", JsonRecord.Write(new SaveContainer<string>()));
        Assert.Equal("{\"Id\":\"a\",\"Count\":2,\"Label\":\"b\",\"Total\":9}", JsonRecord.Write(mixed));
    }

    private sealed class Odd
    {
        public string? Name;
        public bool Open { get; set; }
        public long Big;
        public int[] Counts = [];
        public List<StoreData?> Items = new();
        public LevelDrops? Zone;
    }

    /// <summary>
    /// Hidden holds a non-null value, so its absence from the output shows the ignore attribute at
    /// work and not a skipped null.
    /// </summary>
    private sealed class Renamed
    {
        [System.Text.Json.Serialization.JsonPropertyName("n")] public int Count;
        [System.Text.Json.Serialization.JsonIgnore] public string Hidden = "x";
        public double Share = 0.5;
    }

    [Fact]
    public void Nulls_flags_long_numbers_arrays_and_the_serializer_own_attributes_are_written_as_the_serializer_does()
    {
        // 1L << 40 is 1099511627776, too big for an int, so a writer that narrowed to 32 bits
        // would fail here. The newline must come out as \n, while é, <, & and > stay raw, unlike
        // with System.Text.Json's default encoder.
        var odd = new Odd { Open = true, Big = 1L << 40, Counts = [1, 2], Items = { null, new() { Count = 1, DropName = "\u00e9\n<&>" } } };
        Assert.Equal("{\"Name\":null,\"Open\":true,\"Big\":1099511627776,\"Counts\":[1,2],\"Items\":[null,{\"Count\":1,\"DropName\":\"\u00e9\\n<&>\"}],\"Zone\":null}",
            JsonRecord.Write(odd));
        Assert.Equal("{\"n\":3,\"Share\":0.5}", JsonRecord.Write(new Renamed { Count = 3 }));
    }

    [Fact]
    public void Written_records_read_back_equal()
    {
        var text = JsonRecord.Write(new SaveContainer<LevelDrops> { Elements = { new() { Id = "z", Store = { new() { Count = 5, DropName = "Olé" } } } } });
        Assert.True(JsonRecord.TryRead<SaveContainer<LevelDrops>>(text, out var drops));
        // StoreData is a plain class with reference equality, so its members are compared one by
        // one; LastProcessing below is a record and compares by value.
        var paid = Assert.Single(Assert.Single(drops.Elements).Store);
        Assert.Equal((5, "Olé"), (paid.Count, paid.DropName));

        Assert.True(JsonRecord.TryRead<SaveContainer<LastProcessing>>("{\"Elements\":[{\"Id\":\"grill\",\"Input\":4,\"Output\":1}]}", out var stacks));
        Assert.Equal(new LastProcessing("grill", 4, 1), Assert.Single(stacks.Elements));
    }

    /// <summary>
    /// Every member starts with a non-default value, so a member missing from the text can be told
    /// from one that was reset: reading {} must leave 7, "f", "n" and one item. Fixed has no
    /// setter, so a "g" in the text must not replace it.
    /// </summary>
    private sealed class Kept
    {
        public int Count = 7;
        public string Fixed { get; } = "f";
        public string Name { get; set; } = "n";
        public List<StoreData> Items { get; set; } = [new() { Count = 1 }];
    }

    /// <summary>
    /// The cases cover unknown members, escaped names, nulls, wrong types and trailing text. In the
    /// third, "count" differs in case and is ignored, and the last "Count" wins, giving 6. The
    /// value 2147483648 is one above int.MaxValue, so that text is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"Count\":2,\"Name\":\"a\",\"Items\":[{\"Count\":4,\"DropName\":\"b\"},null]}")]
    [InlineData("{\"Name\":null,\"Items\":null,\"Extra\":{\"deep\":[1,{\"x\":2}]},\"Fixed\":\"g\"}")]
    [InlineData("{\"count\":3,\"Count\":5,\"Count\":6}")]
    [InlineData("{\"N\\u0061me\":\"escaped \\\"name\\\"\"}")]
    [InlineData("{}")]
    [InlineData(" { \"Count\" : -1 } ")]
    [InlineData("{\"Count\":1.5}")]
    [InlineData("{\"Count\":2147483648}")]
    [InlineData("{\"Name\":3}")]
    [InlineData("{\"Items\":{}}")]
    [InlineData("{\"Count\":1} {}")]
    [InlineData("{\"Count\":1,}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Records_are_read_as_the_serializer_reads_them(string text)
    {
        // Without IncludeFields the serializer would skip the public field Count and the
        // comparison would mean nothing.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        Kept? expected;
        // A JsonException and the literal text null both end as a null expectation, and TryRead
        // must answer false to either.
        try { expected = System.Text.Json.JsonSerializer.Deserialize<Kept>(text, options); }
        catch (System.Text.Json.JsonException) { expected = null; }

        bool read = JsonRecord.TryRead<Kept>(text, out var kept);

        Assert.Equal(expected != null, read);
        if (expected == null) return;
        Assert.Equal((expected.Count, expected.Fixed, expected.Name), (kept!.Count, kept.Fixed, kept.Name));
        // Items are projected to tuples because StoreData compares by reference. The ?. keeps a
        // null list distinct from a list holding a null element, which becomes (null, null).
        Assert.Equal(expected.Items?.Select(i => (i?.Count, i?.DropName)), kept.Items?.Select(i => (i?.Count, i?.DropName)));
    }

    /// <summary>
    /// Null, empty, mistyped and cut-off text must all give false; an exception escaping from
    /// TryRead fails the test.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("{\"Elements\":5}")]
    [InlineData("{\"Elements\":[{\"Count\":\"three\"}]}")]
    [InlineData("{\"Elements\":[")]
    public void Bad_text_reads_as_false(string? text)
    {
        Assert.False(JsonRecord.TryRead<SaveContainer<StoreData>>(text, out _));
    }
}

public sealed class EsDateTests
{
    /// <summary>
    /// Day and month are both below 13, so swapping them would still give a valid date, 3 May, and
    /// only the comparison would reveal it.
    /// </summary>
    private static readonly DateTime March5 = new(2026, 3, 5, 7, 8, 9);

    [Theory]
    [InlineData("05/03/2026 7:08:09")]   // the form we write
    [InlineData("5/3/2026 7:08:09")]     // the culture's own general form
    [InlineData(" 05/03/2026 07:08:09 ")]
    public void Both_forms_read_back_unchanged(string text)
    {
        Assert.True(EsDate.TryParse(text, out var value));
        Assert.Equal(March5, value);
        Assert.Equal(DateTimeKind.Unspecified, value.Kind);
    }

    [Fact]
    public void Writes_day_month_year_with_two_digits_and_24_hour_time()
    {
        // Day and month are padded to two digits but the hour is not: 7, not 07.
        Assert.Equal("05/03/2026 7:08:09", EsDate.Format(March5));
        // A UTC value is written with its own clock reading, with no shift to local time.
        Assert.Equal("22/12/2026 23:01:02", EsDate.Format(new DateTime(2026, 12, 22, 23, 1, 2, DateTimeKind.Utc)));
    }

    [Fact]
    public void Agrees_with_the_es_ES_culture()
    {
        var es = CultureInfo.GetCultureInfo("es-ES");
        var utc = new DateTime(2026, 12, 22, 23, 1, 2, DateTimeKind.Utc);

        Assert.Equal(utc.ToString(EsDate.Pattern, es), EsDate.Format(utc));
        Assert.True(EsDate.TryParse(March5.ToString(es), out var general));
        Assert.Equal(March5, general);
        // DateTime equality ignores Kind, so the parsed value equals the UTC one as long as the
        // clock reading is the same.
        Assert.Equal(utc, DateTime.Parse(EsDate.Format(utc), es));
    }

    /// <summary>
    /// Covers an ISO date, a day that February does not have, and a valid date spoiled by a
    /// trailing PM.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2026-03-05T07:08:09")]
    [InlineData("31/02/2026 7:08:09")]
    [InlineData("03/05/2026 7:08:09 PM")]
    public void Other_text_does_not_parse(string? text)
    {
        Assert.False(EsDate.TryParse(text, out _));
    }
}
