/*
 * Regenerates the catalogue's assets in one pass, in an order that matters. Main builds the game
 * scene to obtain the cameras and ball size the Designer works with, then designs and writes the
 * platforms, the gallery pictures and Gallery.json. Only then does it load each of them back
 * through the asset library, since that check needs the files on disk. Last come the name lists in
 * scene.json and, if asked for, the contact sheets, both fed from collections filled along the
 * way.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>
/// Writes the platform catalogue: one file per platform under Platforms/ in the asset folder
/// given (hand-made platforms keep their files; the level packs' own platforms go under
/// Platforms/Packs and into no list), and the scene's two lists of platform names;
/// and the gallery: one picture platform per item under Platforms/Gallery, and Gallery.json with
/// its groups and items.
/// Usage: dotnet run --project tools/Brimble.Catalog -- src/Brimble.Game/assets [preview.png]
/// (with a second argument, a contact sheet of every variant is drawn there too, and one of the
/// gallery's pictures beside it).
/// </summary>
public static class Program
{
    /// <summary>The folder under Platforms of the platforms played only in level packs.</summary>
    public const string PackFolder = "Packs";

    /// <summary>
    /// Returns 2 for wrong arguments before touching anything, 1 if a gallery picture could not be
    /// designed or a platform failed to load back, and 0 otherwise. Repeated names and missing
    /// hand-made files throw instead, and whatever was written before that stays on disk.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("Usage: Brimble.Catalog <asset folder> [preview.png]");
            return 2;
        }
        string root = Path.GetFullPath(args[0]);
        using var console = Log.AddSink(new ConsoleLogSink());

        var scene = new Scene("Catalogue");
        scene.Input.ScreenSize = new Vector2(540, 960);
        var context = new GameContext(scene, new MemorySettingsStore(), new AssetLibrary(root), Path.GetTempPath());
        // Nothing is played: the scene is built so that the designs use the game's own camera
        // framing and ball radius.
        var game = GameScene.Build(context);
        var designer = new Designer(game.MainCamera, game.PaintCamera.OrthographicSize, game.Balls!.Definition.radius);

        var ordinary = Catalogue.Ordinary();
        var bonus = Catalogue.Bonus();
        var packOnly = Catalogue.PackOnly();
        var names = new HashSet<string>();
        int written = 0, variants = 0;
        var sheet = new List<(string, PlatformVariantDefinition)>();
        Directory.CreateDirectory(Path.Combine(root, "Platforms", PackFolder));
        foreach (var entry in ordinary.Concat(bonus).Concat(packOnly))
        {
            // The folder is part of the name checked for repeats, so a pack platform may share its
            // name with an ordinary one: Packs/X and X are different files.
            string asset = packOnly.Contains(entry) ? PackFolder + "/" + entry.AssetName : entry.AssetName;
            if (!names.Add(asset)) throw new InvalidOperationException($"{entry.Name} is in the catalogue twice.");
            var file = Path.Combine(root, "Platforms", asset + ".json");
            // A hand-made platform is read for the contact sheet and never overwritten. Its name
            // is already in names, so it is still loaded in the check below, but it is not counted
            // among the files written.
            if (entry.HandMade)
            {
                if (!File.Exists(file)) throw new InvalidOperationException($"The hand-made platform {entry.Name} has no file.");
                foreach (var v in context.Assets.ReadDefinition<PlatformDefinition>("Platforms/" + asset).prefabVariant) sheet.Add((entry.Name, v));
                continue;
            }
            var definition = new PlatformDefinition { type = entry.Type };
            foreach (var plan in entry.Variants) definition.prefabVariant.Add(designer.Design(plan));
            File.WriteAllText(file, PlatformWriter.Json(definition));
            foreach (var v in definition.prefabVariant) sheet.Add((entry.Name, v));
            written++;
            variants += definition.prefabVariant.Count;
        }

        var gallery = new GalleryDefinition();
        int unusable = 0;
        var pictureNames = new HashSet<string>();
        foreach (var group in GalleryCatalogue.Groups())
        {
            // True for the first group alone, because a group joins gallery.groups only after its
            // items are done.
            var g = new GalleryGroupDefinition { name = group.Name, title = group.Title, id = group.Id, unlockLevel = group.UnlockLevel, titleGroup = gallery.groups.Count == 0 };
            foreach (var item in group.Items)
            {
                if (!pictureNames.Add(item.Name)) throw new InvalidOperationException($"The picture {item.Name} is in the gallery twice.");
                var definition = new PlatformDefinition { type = Platform.Type.medium };
                // One picture that cannot be designed does not stop the run: it is reported and
                // left out of Gallery.json, and the exit code becomes 1. Other exception types,
                // and failures among the catalogue's own platforms, are not caught.
                try
                {
                    definition.prefabVariant.Add(designer.Design(item.Picture));
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    Console.Error.WriteLine($"Gallery picture {item.Name}: {e.Message}");
                    unusable++;
                    continue;
                }
                string path = $"Platforms/{GalleryCatalogue.Folder}/{item.Name}";
                File.WriteAllText(Path.Combine(root, path + ".json"), PlatformWriter.Json(definition));
                sheet.Add((item.Name, definition.prefabVariant[0]));
                written++;
                variants++;
                g.items.Add(new GalleryItemDefinition
                {
                    id = item.Id, ward = item.Name.ToUpperInvariant(), Platform = path, ColorPack = item.ColorPack,
                    milestoneCount = item.MilestoneCount, withReward = item.WithReward,
                });
            }
            gallery.groups.Add(g);
        }
        File.WriteAllText(Path.Combine(root, GallaryManager.GalleryAsset + ".json"),
            System.Text.Json.JsonSerializer.Serialize(gallery, new System.Text.Json.JsonSerializerOptions(AssetLibrary.JsonOptions) { WriteIndented = true }) + "\n");

        int broken = 0;
        // Pack names already carry their folder; picture names get theirs here, so that both
        // resolve under Platforms. Failures are counted instead of thrown, which lets one run
        // report them all.
        foreach (var name in names.Concat(pictureNames.Select(n => $"{GalleryCatalogue.Folder}/{n}")))
        {
            try
            {
                context.Assets.Load<Platform>("Platforms/" + name);
            }
            catch (AssetException e)
            {
                Console.Error.WriteLine(e.Message);
                broken++;
            }
        }

        // Looks at the top folder only, so files under Packs and Gallery are not listed. Strays
        // are reported, neither deleted nor counted as errors.
        foreach (var stray in Directory.GetFiles(Path.Combine(root, "Platforms"), "*.json"))
            if (!names.Contains(Path.GetFileNameWithoutExtension(stray))) Console.WriteLine($"Not in the catalogue: {stray}");

        var scenePath = Path.Combine(root, "scene.json");
        // The scene file is edited as a JSON tree so that its other properties survive; only the
        // two lists are replaced. They hold the names in catalogue order, hand-made platforms
        // included.
        var sceneJson = JsonNode.Parse(File.ReadAllText(scenePath))!.AsObject();
        sceneJson["allPlatformsNames"] = new JsonArray(ordinary.Select(e => (JsonNode)JsonValue.Create(e.AssetName)!).ToArray());
        sceneJson["allBonusPlatformsNames"] = new JsonArray(bonus.Select(e => (JsonNode)JsonValue.Create(e.AssetName)!).ToArray());
        File.WriteAllText(scenePath, sceneJson.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");

        if (args.Length == 2)
        {
            // Holds the catalogue's variants first and the gallery's after them. The second sheet
            // takes its name from this one: preview.png is joined by preview-gallery.png.
            Preview.Write(args[1], sheet);
            // The gallery's pictures apart, a group a row.
            Preview.Write(Path.ChangeExtension(args[1], null) + "-gallery.png", sheet.Where(s => pictureNames.Contains(s.Item1)).ToList(), columns: 9);
        }
        scene.Dispose();
        Console.WriteLine($"{ordinary.Count} ordinary, {bonus.Count} bonus and {packOnly.Count} pack platforms and {pictureNames.Count} gallery pictures; {written} files written with {variants} variants.");
        return broken == 0 && unusable == 0 ? 0 : 1;
    }
}
