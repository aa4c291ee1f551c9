/*
 * Loads the shipped content and starts the game to check that skins look different and that
 * wearing one changes the racer by the next frame. The second class feeds small JSON texts to the
 * skin and wheel parsers and expects a ContentException whose Entry names the faulty place.
 * Nothing is shared between tests; each builds its own game, table or text.
 */
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Player;

public sealed class SkinLookTests
{
    [Fact]
    public void Every_shipped_skin_dresses_the_racer_its_own_way()
    {
        var skins = SkinLoader.Load(ContentPaths.Find());
        Assert.True(skins.Length >= 12);
        // Distinct pairs are counted, so two skins may share a hat as long as their extras differ.
        Assert.Equal(skins.Length, skins.Select(s => (s.hat, s.extra)).Distinct().Count());
        Assert.Equal(skins.Length, skins.Select(s => s.body).Distinct().Count());
        Assert.Equal(6, skins.Take(6).Select(s => s.hat).Distinct().Count());
    }

    [Fact]
    public void Wearing_a_skin_recolours_the_racer_and_shows_only_its_hat_and_extra_the_same_frame()
    {
        using var game = TestGame.AtHome();
        var racer = PlayerControler.ins!;
        var look = racer.body!.GetComponent<SkinLook>()!;
        var skins = GameManager.ins!.skins;
        Assert.Equal(skins[0], look.Shown);

        // Ending on 0 shows that the parts of skin 9 are put away again, not only that new ones
        // appear.
        foreach (var id in new[] { 4, 9, 0 })
        {
            MenuSkin.Wear(id);
            game.Frame();
            var skin = skins[id];
            Assert.Equal(skin, look.Shown);
            var shown = look.parts.Where(p => p.Value.activeSelf).Select(p => p.Key).ToHashSet();
            // "none" has no part to show and is dropped; comparing whole sets also catches a part
            // left on from the previous skin.
            Assert.Equal(new[] { skin.hat, skin.extra }.Where(n => n != "none").ToHashSet(), shown);
            Assert.All(look.suit, m => Assert.Equal(SkinLoader.ParseColor(skin.body), m.color));
        }
    }
}

public sealed class SkinAndWheelContentTests
{
    /// <summary>
    /// Builds six valid skins in which only index 3 takes the arguments, so an error about them
    /// must name [3].
    /// </summary>
    private static string Skins(string hat, string extra) =>
        "[" + string.Join(",", Enumerable.Range(0, 6).Select(i =>
            $$"""{ "name": "S{{i}}", "avt": "a{{i}}", "mesh": "racer", "material": "m{{i}}", "hat": "{{(i == 3 ? hat : "cap")}}", "extra": "{{(i == 3 ? extra : "none")}}" }""")) + "]";

    [Theory]
    [InlineData("sombrero", "none", "[3].hat")]
    [InlineData("crown", "jetpack", "[3].extra")]
    public void A_skin_wearing_something_the_racer_lacks_is_a_content_error_naming_it(string hat, string extra, string entry)
    {
        var e = Assert.Throws<ContentException>(() => SkinLoader.Parse(Skins(hat, extra), "skins.json"));
        Assert.Equal(entry, e.Entry);
        Assert.Contains("use one of", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_skins_sharing_a_card_picture_is_a_content_error()
    {
        // Index 4 now repeats the picture of index 1, and the error is expected on the later of
        // the two.
        var json = Skins("cap", "none").Replace("\"a4\"", "\"a1\"", StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => SkinLoader.Parse(json, "skins.json"));
        Assert.Equal("[4].avt", e.Entry);
    }

    [Theory]
    [InlineData("""{ "timeTotalSpin": 0, "gifts": [ { "Amount": 5, "chance": 1 }, { "Amount": 5, "chance": 1 } ] }""", "timeTotalSpin")]
    [InlineData("""{ "gifts": [ { "Amount": 5, "chance": 1 } ] }""", "gifts")]
    [InlineData("""{ "gifts": [ { "Amount": 5, "chance": 0 }, { "Amount": 5, "chance": 0 } ] }""", "gifts")]
    [InlineData("""{ "gifts": [ { "Amount": 0, "chance": 1 }, { "Amount": 5, "chance": 1 } ] }""", "gifts[0].Amount")]
    [InlineData("""{ "gifts": [ { "Amount": 5, "chance": -2 }, { "Amount": 5, "chance": 1 } ] }""", "gifts[0].chance")]
    public void A_wheel_table_that_cannot_drive_the_wheel_is_a_content_error_naming_the_entry(string json, string entry)
    {
        var e = Assert.Throws<ContentException>(() => WheelTable.Parse(json, "wheel.json"));
        Assert.Equal(entry, e.Entry);
    }

    [Fact]
    public void The_shipped_wheel_gives_each_slot_its_position_as_id()
    {
        var table = WheelTable.Load(ContentPaths.Find());
        var gifts = table.CreateGifts();
        Assert.Equal(Enumerable.Range(0, gifts.Count), gifts.Select(g => g.id));
        Assert.Equal(20f, table.timeTotalSpin);
    }
}
