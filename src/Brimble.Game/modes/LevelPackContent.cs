using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// What a level pack's face and play need from its platforms, made the first time it is wanted
/// rather than when the scene is composed: the platforms loaded (their meshes built) with their
/// colour packs, and the face's picture of the first of them. Building them for every pack at
/// launch would keep the start screen waiting; the game makes them on a spare thread after the
/// first frame (<see cref="AfterFirstFrame"/>), and the pack's first showing or play takes them,
/// making them itself when the spare thread has not got there. Either way the result is the
/// same, and it is made once (thread-safe).
/// </summary>
public sealed class LevelPackContent
{
    /// <summary>The pack's platforms in play order (those that could be loaded, at most the milestone bar's room), its theme and its picture.</summary>
    public sealed record Loaded(List<LetterPack> Platforms, Color Theme, Color Shape, Sprite? Picture);

    private readonly Lazy<Loaded> loaded;

    /// <param name="path">The pack's asset path, for the log and the entries' names.</param>
    public LevelPackContent(AssetLibrary assets, string path, LevelPackDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(definition);
        loaded = new Lazy<Loaded>(() => Load(assets, path, definition), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The loaded content; made now (or waited for, when the spare thread is making it) the first time.</summary>
    public Loaded Value => loaded.Value;

    /// <summary>True once the content has been made.</summary>
    public bool IsLoaded => loaded.IsValueCreated;

    /// <summary>
    /// Loads the platforms named by <paramref name="d"/>; a platform or colour pack that cannot be
    /// loaded is left out with a log line, and a pack longer than the milestone bar has room for
    /// keeps its first platforms.
    /// </summary>
    private static Loaded Load(AssetLibrary assets, string path, LevelPackDefinition d)
    {
        var platforms = new List<LetterPack>();
        PlatformVariantDefinition? first = null;
        foreach (var entry in d.platforms)
        {
            try
            {
                var platform = assets.Load<Platform>(entry.Platform);
                var colors = assets.Load<ColorPack>(entry.ColorPack);
                platforms.Add(new LetterPack { name = $"{path}/{entry.Platform}", ward = d.name, ColorPack = colors, Platform = platform });
                first ??= assets.ReadDefinition<PlatformDefinition>(entry.Platform).prefabVariant.FirstOrDefault();
            }
            catch (AssetException e)
            {
                Log.Error($"Level pack '{path}': {e.Message} That platform is left out of the pack.");
            }
        }
        if (platforms.Count == 0)
        {
            Log.Error($"Level pack '{path}' has no platform that can be played; the pack is left out.");
        }
        if (platforms.Count > TunedRange.MilestoneCount.Max)
        {
            Log.Warning($"Level pack '{path}' has {platforms.Count} platforms; the milestone bar has room for {TunedRange.MilestoneCount.Max}, so only the first {TunedRange.MilestoneCount.Max} are played.");
            platforms.RemoveRange(TunedRange.MilestoneCount.Max, platforms.Count - TunedRange.MilestoneCount.Max);
        }

        // The disc: the pack's first theme with its first platform on it, in the theme's first ball colour on a light theme.
        var themePack = platforms.Count > 0 ? platforms[0].ColorPack : null;
        var theme = themePack?.backgroundMaterial.Color ?? LevelBarsBuilder.Accent;
        bool light = themePack is { colorScheme: ColorPack.ColorScheme.Light };
        var shape = light && themePack!.ballMaterials.Count > 0 ? themePack.ballMaterials[0].Color : Color.White;
        var picture = first is null ? null : PlatformSilhouette.Of(first, 128, "Level pack " + d.name);
        return new Loaded(platforms, theme, shape, picture);
    }
}
