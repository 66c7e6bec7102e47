/*
 * Checks the hint panel that tells the player where to bring the carried item and what it leads
 * to. Build sets up a kitchen with real recipes and stations, and Tip supplies a minimal hint
 * template for the panel to copy. Tests then change the player's store and read the panel back as
 * text through Kitchen.Tips. Build must finish its data before Start, and calling it again with
 * the same preferences stands for a restart.
 */
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

public class HintPanelTests
{
    /// <summary>One hint of the panel: the item's picture, and a row of pictures of what it becomes.</summary>
    private static Template Tip(LevelFixture f)
    {
        // Registers the template with the fixture and keeps the reference text, which is inserted
        // into the hint's data below.
        var element = f.Ref(new Template("element", _ =>
        {
            var e = new GameObject("element");
            e.AddComponent<Image>();
            return e;
        }));
        return new Template("tip", _ =>
        {
            var go = new GameObject("tip");
            // The child has to exist before the data is applied, because the data refers to it by
            // path.
            LevelFixture.Child(go, "right");
            go.AddComponent<Image>();
            // Applied inside the factory, so a new hint is bound to its own picture and row.
            f.Data(go.AddComponent<ProduceUITip>(), $$"""{ "inputImage": "#tip", "rightContainer": "#tip/right", "elementTemplate": {{element}} }""", go);
            return go;
        });
    }

    private sealed class Kitchen
    {
        public LevelFixture F = null!;
        public GameObject Panel = null!;
        public DropInfo Dough = null!, Pizza = null!, Pie = null!;
        public Sprite Oven = new("icons/oven"), Slicer = new("icons/slicer"), Pies = new("icons/pies"), Till = new("icons/till");

        /// <summary>Each hint as "input: output, output".</summary>
        public List<string> Tips() =>
            Panel.Transform.Children.Select(t => t.GameObject.GetComponent<ProduceUITip>()!)
                .Select(t => t.InputImage!.Sprite?.Path + ": " + string.Join(", ", t.RightContainer!.Children.Select(c => c.GameObject.GetComponent<Image>()!.Sprite?.Path)))
                .ToList();
    }

    /// <summary>Tomatoes go to a slicer that makes dough; two ovens make pizza and pie of dough; pies have a group picture.</summary>
    private static Kitchen Build(MemoryPreferences? prefs = null)
    {
        var k = new Kitchen { F = new LevelFixture(prefs) };
        var f = k.F;
        k.Dough = LevelFixture.Item("dough", 0);
        k.Pizza = LevelFixture.Item("pizza", 8, new Sprite("icons/pizza"));
        k.Pie = LevelFixture.Item("pie", 6, new Sprite("icons/pie"));
        var slice = LevelFixture.Recipe(f.Tomato, k.Dough);
        var pizza = LevelFixture.Recipe(k.Dough, k.Pizza);
        // The third argument is the group picture; hints show it in place of the pie's own icon.
        var pie = LevelFixture.Recipe(k.Dough, k.Pie, k.Pies);
        f.Data(f.Vault, $$"""{ "allRecipes": {{f.Refs([slice, pizza, pie])}} }""");
        f.OpenFromStart(slice, pizza, pie);
        Station(f, "slicer", "Slicer", k.Slicer, slice);
        Station(f, "oven 1", "Oven", k.Oven, pizza, pie);
        // The second oven repeats the first one's kind, icon and recipes, which lets a test see
        // that two equal stations still give one hint.
        Station(f, "oven 2", "Oven", k.Oven, pizza, pie);
        k.Panel = f.Add("hints");
        // Comes after the panel is added, since the data names it as #hints.
        f.Data(f.Player, $$"""
            { "createFromHandTipContainer": "#hints", "produceUITipTemplate": {{f.Ref(Tip(f))}}, "soldItemsPlaceIcon": "{{k.Till.Path}}" }
            """);
        f.Start();
        return k;
    }

    private static void Station(LevelFixture f, string name, string kind, Sprite icon, params Recipe[] recipes)
    {
        f.Data(f.Add(name).AddComponent<DropConvertorBuild>(), $$"""
            { "recipes": {{f.Refs(recipes)}}, "buildName": "{{kind}}", "buildIcon": "{{icon.Path}}" }
            """);
    }

    [Fact]
    public void A_raw_item_points_to_the_station_that_takes_it_next_with_what_can_be_made()
    {
        var k = Build();
        k.F.Player.AddToStore(k.F.Tomato, 1, null);

        Assert.True(k.Panel.ActiveSelf);
        // The hint pairs the next station with the final dishes: tomato goes to the slicer, dough
        // leads on to pizza and pie, and the dough in between is not shown.
        Assert.Equal(["icons/slicer: icons/pizza, icons/pies"], k.Tips());
    }

    [Fact]
    public void The_hints_stay_as_they_are_while_the_first_item_and_what_it_leads_to_stay()
    {
        var k = Build();
        k.F.Player.AddToStore(k.F.Tomato, 1, null);
        // Keeps the hint objects, not their text, so the comparison below also fails if equal
        // hints are rebuilt.
        var shown = k.Panel.Transform.Children.Select(c => c.GameObject).ToList();

        k.F.Player.AddToStore(k.F.Tomato, 2, null);
        k.F.Player.AddToStore(k.Dough, 1, null);
        Assert.Equal(shown, k.Panel.Transform.Children.Select(c => c.GameObject));

        // Takes all three tomatoes (1 + 2), leaving dough as the first item. Its next station is
        // the oven, so the hints are replaced and the old objects are detached from the panel.
        k.F.Player.RemoveFromStore(k.F.Tomato, 3, true);
        Assert.Equal(["icons/oven: icons/pizza, icons/pies"], k.Tips());
        Assert.All(shown, t => Assert.Null(t.Transform.Parent));
    }

    [Fact]
    public void An_intermediate_item_gets_one_hint_per_kind_of_station()
    {
        var k = Build();
        k.F.Player.AddToStore(k.Dough, 1, null);
        Assert.Equal(["icons/oven: icons/pizza, icons/pies"], k.Tips());
    }

    [Fact]
    public void A_finished_item_that_nothing_processes_gets_only_the_hidden_selling_hint()
    {
        var k = Build();
        k.F.Player.AddToStore(k.Pizza, 1, null);
        // The hint exists but the panel is inactive, so its content and its visibility have to be
        // checked apart.
        Assert.Equal(["icons/till: icons/coin"], k.Tips());
        Assert.False(k.Panel.ActiveSelf);

        k.F.Player.RemoveFromStore(k.Pizza, 1, true);
        Assert.Empty(k.Tips());
        Assert.False(k.Panel.ActiveSelf);
    }

    [Fact]
    public void After_a_restart_the_panel_shows_the_station_hints_for_the_carried_items_before_the_store_changes()
    {
        var k = Build();
        k.F.Player.AddToStore(k.F.Tomato, 1, null);
        var before = k.Tips();

        // Nothing is added to the store here: the hints must come from the items restored out of
        // the saved preferences during Start.
        var again = Build(k.F.Prefs);
        // Rules out the case where both lists are empty and would compare as equal.
        Assert.Single(again.Tips());
        Assert.Equal(before, again.Tips());
        Assert.True(again.Panel.ActiveSelf);
    }
}
