/*
 * Checks that zone data which cannot work stops the scene load with an error pointing at the file
 * and the JSON setting, and that valid data loads. Both tests write a scene with ShopScene and ask
 * LoadError for the outcome.
 */
using System.Numerics;
using static SnackStack.Game.Tests.Zones.ShopScene;

namespace SnackStack.Game.Tests.Zones;

public class ZoneContentTests
{
    /// <summary>
    /// The scene's own objects take indexes 0 to 8, so the first zone is objects[9], and an object
    /// added to ShopScene shifts these paths. In the last case the settings repeat id and the later
    /// value counts, so b claims a's id. An empty last text accepts any message.
    /// </summary>
    public static readonly TheoryData<string, string, string> BadZones = new()
    {
        {
            Zone("kiosk", Vector3.Zero, Price(("money", 5), ("orange", 0))),
            "$.objects[9].components[0].openDropCount[1].Count", "at least 1"
        },
        {
            Zone("kiosk", Vector3.Zero, "\"prevOpenBuilds\": [\"#bench\"]") + "," + Thing("bench", Vector3.One),
            "$.objects[9].components[0].prevOpenBuilds[0]", ""
        },
        {
            Zone("a", Vector3.Zero, "\"prevOpenBuilds\": [\"#b\"]") + "," + Zone("b", Vector3.One, "\"prevOpenBuilds\": [\"#a\"]"),
            "$.objects[9].components[0].prevOpenBuilds[0]", "loop"
        },
        {
            Zone("a", Vector3.Zero, "") + "," + Zone("b", Vector3.One, "\"id\": \"a\""),
            "$.objects[10].components[0].id", "second build zone"
        },
    };

    [Theory]
    [MemberData(nameof(BadZones))]
    public void Zone_data_that_cannot_work_stops_the_load_naming_the_file_and_the_setting(string zones, string path, string why)
    {
        using var shop = new ShopScene(zones);
        var error = shop.LoadError();
        Assert.NotNull(error);
        Assert.Equal($"scenes/{SceneName}.json", error.File);
        Assert.StartsWith(path, error.JsonPath);
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void A_sound_network_of_zones_loads()
    {
        using var shop = new ShopScene(Zone("a", Vector3.Zero, Price(("money", 5))) + "," + Zone("b", Vector3.One, "\"prevOpenBuilds\": [\"#a\"]"));
        Assert.Null(shop.LoadError());
    }
}
