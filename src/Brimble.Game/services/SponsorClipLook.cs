using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;

namespace Brimble.Game;

/// <summary>
/// What one showing of the clip is drawn with: a platform of the game's catalogue (its ground,
/// colours and ball starts) and one of its colour packs (background, balls, paint, coins).
/// </summary>
public sealed class SponsorClipLook
{
    public string platformName = "";
    public PlatformGround ground = null!;
    public Color groundColor = new(0.97f, 0.96f, 0.94f);
    public Color rimColor = Color.White;

    /// <summary>Where the balls start, on the ground's (x, z) plane.</summary>
    public List<Vector2> ballStarts = new();

    public ColorPackDefinition pack = new();

    /// <summary>The pack is dark: words on it are light.</summary>
    public bool Dark => pack.colorScheme == ColorPack.ColorScheme.Dark;

    /// <summary>
    /// The looks of the settings' platforms and colour packs, paired in turn (as many as the
    /// longer list); what cannot be read is left out with a log line, and with nothing left the
    /// clip shows a round platform in the game's first colours.
    /// </summary>
    public static List<SponsorClipLook> Load(AssetLibrary assets, AdsDefinition ads)
    {
        var grounds = new List<(string name, PlatformVariantDefinition variant, PlatformGround ground)>();
        foreach (var name in ads.clipPlatforms)
        {
            try
            {
                var definition = assets.ReadDefinition<PlatformDefinition>("Platforms/" + name);
                var variant = definition.prefabVariant.FirstOrDefault(v => v.letters is null)
                              ?? throw new AssetException($"Platform '{name}' has no shaped variant.");
                grounds.Add((name, variant, PlatformGround.Of(variant.shape)));
            }
            catch (Exception e) when (e is AssetException or ArgumentException)
            {
                Log.Warning($"Rewarded videos: the clip leaves out platform '{name}': {e.Message}");
            }
        }
        var packs = new List<ColorPackDefinition>();
        foreach (var path in ads.clipColorPacks)
        {
            try
            {
                var pack = assets.ReadDefinition<ColorPackDefinition>(path);
                if (pack.balls.Count == 0) throw new AssetException($"Colour pack '{path}' has no ball colours.");
                packs.Add(pack);
            }
            catch (AssetException e)
            {
                Log.Warning($"Rewarded videos: the clip leaves out colour pack '{path}': {e.Message}");
            }
        }

        if (grounds.Count == 0)
        {
            var disc = new PlatformVariantDefinition { name = "Disc" };
            disc.shape.kind = PlatformShapeKind.Circle;
            disc.shape.radius = 7f;
            disc.shape.segments = 64;
            disc.balls.AddRange([new Vector2(-3f, -2f), new Vector2(3f, -2f), new Vector2(0f, 3f)]);
            grounds.Add(("Disc", disc, PlatformGround.Of(disc.shape)));
        }
        if (packs.Count == 0) packs.Add(DefaultPack());

        int count = Math.Max(grounds.Count, packs.Count);
        var looks = new List<SponsorClipLook>(count);
        for (int i = 0; i < count; i++)
        {
            var (name, variant, ground) = grounds[i % grounds.Count];
            looks.Add(new SponsorClipLook
            {
                platformName = name,
                ground = ground,
                groundColor = variant.groundColor,
                rimColor = variant.rim.color,
                ballStarts = new List<Vector2>(variant.balls),
                pack = packs[i % packs.Count],
            });
        }
        return looks;
    }

    private static ColorPackDefinition DefaultPack()
    {
        var pack = new ColorPackDefinition { backgroundColor = Color.FromHex("#E1F7EF"), coinColor = Color.FromHex("#FFC531"), colorScheme = ColorPack.ColorScheme.Light };
        pack.balls.Add(new BallLookDefinition { ball = Color.FromHex("#2ED3BC"), paint = Color.FromHex("#00BFA5") });
        pack.balls.Add(new BallLookDefinition { ball = Color.FromHex("#FF8585"), paint = Color.FromHex("#FF5A5F") });
        pack.balls.Add(new BallLookDefinition { ball = Color.FromHex("#9A86FF"), paint = Color.FromHex("#7B61FF") });
        return pack;
    }
}
