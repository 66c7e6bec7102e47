/*
 * Covers the loot pop-up, the floating count shown when items arrive. A template built in code
 * wires up its text and icon, and the tests either drive LootEffect directly or let the player
 * spawn it from AddToStore. Time is advanced through the host, so merging and expiry depend on the
 * seconds run between receipts.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

public class PopUpTests
{
    private static Template PopUp(LevelFixture f) => new("loot", _ =>
    {
        var go = new GameObject("loot");
        LevelFixture.Child(go, "text").AddComponent<Text>();
        go.AddComponent<SpriteRenderer>();
        f.Data(go.AddComponent<LootEffect>(), """{ "text": "#loot/text", "icon": "#loot" }""", go);
        return go;
    });

    private static List<LootEffect> Shown(LevelFixture f) =>
        f.Scene.Roots.Select(r => r.GetComponent<LootEffect>()).OfType<LootEffect>().Where(e => e.IsAlive).ToList();

    [Fact]
    public void Fill_then_increment_counts_up_from_the_shown_number()
    {
        var f = new LevelFixture().Start();
        var effect = f.World.Instantiate(PopUp(f)).GetComponent<LootEffect>()!;
        effect.Fill(f.Money, 3, true);
        Assert.Equal("-3", effect.Text!.Content);
        // The count goes on from the 3 behind "-3", not from minus three: 3 + 2 gives "+5", and
        // the sign turns with it.
        effect.IncrementCount(2);
        Assert.Equal("+5", effect.Text.Content);
        Assert.Equal("icons/coin", effect.GetComponent<SpriteRenderer>()!.Sprite!.Path);
    }

    [Fact]
    public void Money_pop_up_counts_items_before_the_income_factor_and_adds_later_receipts()
    {
        var f = new LevelFixture();
        f.Data(f.Player, $$"""{ "lootEffectTemplate": {{f.Ref(PopUp(f))}} }""");
        var cam = f.Add("camera", new Vector3(0, 10, -8));
        cam.Tag = "MainCamera";
        cam.Transform.Rotation = MathUtil.FromEuler(50, 0, 0);
        cam.AddComponent<Camera>();
        f.Start();
        f.Player.ApplyIncomeCoefficient(1.5f);

        f.Player.AddToStore(f.Money, 3, null);
        f.Host.RunSeconds(0.5f);
        f.Player.AddToStore(f.Money, 2, null);

        var shown = Assert.Single(Shown(f));
        Assert.Equal("+5", shown.Text!.Content);
        // Income is applied per receipt: 3 * 1.5 = 4.5 is credited as 4 and 2 * 1.5 as 3, while
        // the pop-up adds the raw 3 + 2.
        Assert.Equal(4 + 3, f.Save.Money);
        Assert.True(Vector3.Dot(shown.Transform.Forward, cam.Transform.Forward) < -0.99f, "it faces the viewer");
        Assert.Contains("money", f.Sounds.Played);

        // It rises for a second and fades, then goes; the next receipt makes a new one.
        f.Host.RunSeconds(0.6f);
        // This is 1.1 seconds after the first receipt and 0.6 after the second, so adding to a
        // pop-up does not restart its life.
        Assert.Empty(Shown(f));
        f.Player.AddToStore(f.Money, 1, null);
        Assert.Equal("+1", Assert.Single(Shown(f)).Text!.Content);
    }
}
