/*
 * Checks the skin catalogue in two ways. The shipped catalogue is read from the default asset
 * root, each look in it is built into meshes whose geometry and colours are measured, and its
 * groups are compared with the kinds of page the game expects. Small hand-written catalogues, each
 * breaking one rule, then go through the same Check call and must fail with a message that names
 * the reason.
 */
using System.Numerics;
using Brimble.Engine.Assets;

namespace Brimble.Game.Tests.skins;

/// <summary>The generated ball models of the shipped catalogue and the catalogue's own checks.</summary>
public sealed class SkinMeshTests
{
    private static SkinCatalogueDefinition Shipped() =>
        new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SkinCatalogueDefinition>("Skins/Catalogue");

    [Fact]
    public void Every_shipped_look_builds_a_closed_outward_model_that_fits_the_ball_and_shades_in_tones_on_the_balls()
    {
        var catalogue = Shipped();
        catalogue.Check("Skins/Catalogue");
        Assert.True(catalogue.AllSkins.Count() >= 40);
        foreach (var skin in catalogue.AllSkins)
        {
            var meshes = SkinMeshes.Build(skin.look, skin.name);
            var panel = meshes.Panel;
            Assert.Null(panel.Validate());
            Assert.InRange(panel.TriangleCount, 60, 12000);
            var v = panel.Vertices;
            var t = panel.Triangles;
            float inward = 0f, total = 0f;
            // The ball's centre is the origin, so a triangle faces outwards when its normal points
            // the same way as its middle. The cross product's length is twice the triangle's area,
            // but both sums carry that factor and it cancels in the ratio. Less than one percent
            // may face inwards, so a few small folds do not fail a look.
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]];
                var n = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
                var middle = (a + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                float area = n.Length();
                total += area;
                if (Vector3.Dot(n, middle) < 0f) inward += area;
            }
            Assert.True(inward < total * 0.01f, $"{skin.name}: {inward / total:P1} of the surface faces inwards");
            float far = v.Max(p => p.Length()), near = v.Min(p => p.Length());
            Assert.True(far <= 1.12f && near >= 0.85f, $"{skin.name}: the model reaches from {near} to {far}, not round the ball");
            // Both meshes share one vertex array and differ in their colours: equal grey tones of
            // at least 0.6 on the ball, the look's own colours on the panel.
            Assert.Same(panel.Vertices, meshes.Ball.Vertices);
            Assert.All(meshes.Ball.Colors, c => Assert.True(c.R == c.G && c.G == c.B && c.R >= 0.6f, $"{skin.name}: the ball's tone {c} is not a light shade"));
            int colours = skin.look.colors.Count;
            Assert.All(panel.Colors, c => Assert.Contains(c, skin.look.colors.Take(colours)));
        }
    }

    [Fact]
    public void The_catalogue_has_three_common_pages_a_rare_page_of_gifts_and_a_legendary_page_with_every_effect()
    {
        var groups = Shipped().groups;
        Assert.True(groups.Count(g => !g.unlockWithGifts && !g.legendarySkinsGroup) >= 3);
        var rare = Assert.Single(groups, g => g.unlockWithGifts);
        Assert.All(rare.skins, s => Assert.True(s.openFromChest || s.dailyBonus));
        var legendary = Assert.Single(groups, g => g.legendarySkinsGroup);
        // Both sides are in ascending order and compared element by element, so an effect that is
        // missing or used by two skins fails, as does a skin of type None.
        Assert.Equal(Enum.GetValues<SphereController.LegendarySkinType>().Where(t => t != SphereController.LegendarySkinType.None), legendary.skins.Select(s => s.type).Order());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { """{ "groups": [] }""", "no group" },
        { """{ "groups": [ { "name": "A", "skins": [ { "ID": 1, "selected": true }, { "ID": 1 } ] } ] }""", "used twice" },
        { """{ "groups": [ { "name": "A", "skins": [ { "ID": 1 } ] } ] }""", "exactly one" },
        { """{ "groups": [ { "name": "A", "skins": [ { "ID": 1, "selected": true, "legendarySkin": true, "type": "Star" } ] } ] }""", "legendary group" },
        { """{ "groups": [ { "name": "A", "unlockWithGifts": true, "skins": [ { "ID": 1, "selected": true } ] } ] }""", "chest-only" },
        { """{ "groups": [ { "name": "A", "skins": [ { "ID": 1, "selected": true, "look": { "colors": [] } } ] } ] }""", "colour" },
        { """{ "groups": [ { "name": "A", "skins": [ { "ID": 1, "selected": true, "dailyBonus": true, "unlockDay": 2 } ] } ] }""", "ordinary" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_catalogue_the_game_cannot_play_by_is_refused_saying_why(string json, string why)
    {
        var d = System.Text.Json.JsonSerializer.Deserialize<SkinCatalogueDefinition>(json, AssetLibrary.JsonOptions)!;
        // A skin written without colours would trip the colour check before the rule its row is
        // about, so it is given white. The row that spells out an empty colors list keeps it and
        // must be refused for that.
        foreach (var s in d.AllSkins) if (s.look.colors.Count == 0 && !json.Contains("\"colors\"", StringComparison.Ordinal)) s.look.colors.Add(Brimble.Engine.Color.White);
        var e = Assert.Throws<AssetException>(() => d.Check("Skins/Test"));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }
}
