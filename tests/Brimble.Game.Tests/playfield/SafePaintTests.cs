using System.Text.Json;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The colour-blind-safe paint against every ground it can be laid on: every shipped colour
/// pack's every paint, on every platform's ground colour, stays clearly apart for the usual vision
/// and for protanopia, deuteranopia and tritanopia; and the simulation itself behaves.
/// </summary>
public sealed class SafePaintTests
{
    private static readonly AssetLibrary Assets = new(AssetLibrary.DefaultRoot);

    /// <summary>Every ground colour written in the platform definitions (ordinary, bonus and word platforms).</summary>
    private static List<Color> Grounds()
    {
        var found = new HashSet<Color>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetLibrary.DefaultRoot, "Platforms"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Collect(doc.RootElement, found);
        }
        // A variant that writes no ground colour takes the definition's own default.
        found.Add(new PlatformVariantDefinition().groundColor);
        return found.ToList();

        static void Collect(JsonElement e, HashSet<Color> into)
        {
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "groundColor" && p.Value.ValueKind == JsonValueKind.String) into.Add(Color.FromHex(p.Value.GetString()!));
                    else Collect(p.Value, into);
                }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Collect(item, into);
        }
    }

    public static TheoryData<string> Packs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetLibrary.DefaultRoot, "ColorPacks"), "*.json"))
            data.Add("ColorPacks/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void Every_paint_of_the_pack_stays_clearly_apart_from_every_ground_for_every_colour_vision(string path)
    {
        var d = Assets.ReadDefinition<ColorPackDefinition>(path);
        var pack = new ColorPack { name = path, paintColors = d.balls.Select(b => b.paint).ToList(), ballColors = d.balls.Select(b => b.ball).ToList() };
        var grounds = Grounds();
        Assert.True(grounds.Count >= 5, "the platforms' ground colours were not found");
        var failures = new List<string>();
        for (int i = 0; i < pack.paintColors.Count; i++)
            foreach (var ground in grounds)
            {
                var paint = SafePaint.Paint(pack, i, ground, safe: true);
                foreach (var vision in ColorVision.All)
                {
                    float distance = ColorVision.Distance(paint, ground, vision);
                    if (distance < ColorVision.MinimumDistance) failures.Add($"paint {i} ({pack.paintColors[i]}) on {ground}, {vision}: {distance:0.0}");
                }
                // The safe paint keeps its hue: only darker, never another colour.
                var a = ColorVision.Lab(pack.paintColors[i]);
                var b = ColorVision.Lab(paint);
                Assert.True(b.X <= a.X + 0.5f, $"paint {i} got lighter");
                if (MathF.Sqrt(a.Y * a.Y + a.Z * a.Z) > 20f)
                    Assert.True(MathF.Abs(MathF.Atan2(a.Z, a.Y) - MathF.Atan2(b.Z, b.Y)) < 0.35f, $"paint {i} of {path} changed its hue");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_simulation_keeps_greys_and_merges_what_each_deficiency_confuses()
    {
        foreach (var vision in ColorVision.All)
        {
            var grey = new Color(0.5f, 0.5f, 0.5f);
            Assert.True(ColorVision.Distance(grey, ColorVision.Simulate(grey, vision)) < 1.5f, $"{vision} changes a grey");
            Assert.True(ColorVision.Distance(Color.White, Color.Black, vision) > 95f, $"{vision} loses black against white");
        }
        // Pale cyan on a white ground is what the missing red cones lose.
        var cyan = Color.FromHex("#5CE1E6");
        Assert.True(ColorVision.Distance(cyan, Color.FromHex("#F5F7FA"), ColorVisionDeficiency.Protanopia) < ColorVision.MinimumDistance);
        // Red against green is plain to the usual eye and nearly gone without red or green cones.
        var red = Color.FromHex("#D03A2F");
        var green = Color.FromHex("#6C8C1E");
        Assert.True(ColorVision.Distance(red, green) > 50f);
        Assert.True(ColorVision.Distance(red, green, ColorVisionDeficiency.Deuteranopia) < 20f);
        Assert.True(ColorVision.Distance(red, green, ColorVisionDeficiency.Protanopia) < ColorVision.Distance(red, green) / 2f);
        // Yellow against pale grey-blue is what tritanopia loses: it keeps only the lightness.
        var yellow = Color.FromHex("#FFD447");
        var pale = Color.FromHex("#F5F7FA");
        Assert.True(ColorVision.Distance(yellow, pale, ColorVisionDeficiency.Tritanopia) < ColorVision.Distance(yellow, pale) / 2f);
    }

    [Fact]
    public void The_materials_take_the_safe_paint_and_their_own_colours_back()
    {
        var pack = new ColorPack
        {
            paintColors = [Color.FromHex("#5CE1E6"), Color.FromHex("#1565C0")],
            ballColors = [Color.FromHex("#85E9ED"), Color.FromHex("#1E88E5")],
            ballPaintMaterials = [new Material(ShaderNames.Paint), new Material(ShaderNames.Paint)],
            ballMaterials = [new Material(ShaderNames.Lit), new Material(ShaderNames.Lit)],
        };
        var ground = Color.FromHex("#F5F7FA");
        SafePaint.Apply(pack, ground, safe: true);
        Assert.True(ColorVision.WorstDistance(pack.ballPaintMaterials[0].Color, ground) >= ColorVision.MinimumDistance);
        Assert.True(ColorVision.Lab(pack.ballMaterials[0].Color).X < ColorVision.Lab(pack.ballColors[0]).X, "the ball darkens with its paint");
        Assert.Equal(pack.paintColors[1], pack.ballPaintMaterials[1].Color);
        SafePaint.Apply(pack, ground, safe: false);
        Assert.Equal(pack.paintColors[0], pack.ballPaintMaterials[0].Color);
        Assert.Equal(pack.ballColors[0], pack.ballMaterials[0].Color);
    }
}
