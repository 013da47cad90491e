using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brimble.Engine.Assets;

/// <summary>A packaged asset that is missing or cannot be read.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Packaged assets found by path, as the game names them ("Platforms/Cube", "LetterPack/SUN"):
/// the path names a JSON definition under the asset folder. A definition is read once and kept;
/// types registered with <see cref="RegisterBuilder{TDefinition, TAsset}"/> are built from their
/// definition on first use (meshes, materials and textures are generated, not shipped).
/// </summary>
public sealed class AssetLibrary
{
    public static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions();

    private readonly ConcurrentDictionary<(Type, string), object> cache = new();
    private readonly Dictionary<Type, Func<string, object>> builders = new();

    public AssetLibrary(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The asset folder that ships beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    /// <summary>Builds <typeparamref name="TAsset"/> from the definition of type <typeparamref name="TDefinition"/> at the same path.</summary>
    public void RegisterBuilder<TDefinition, TAsset>(Func<TDefinition, string, AssetLibrary, TAsset> build)
        where TAsset : class
    {
        builders[typeof(TAsset)] = path => build(ReadDefinition<TDefinition>(path), path, this)!;
    }

    public bool Exists(string path) => File.Exists(FileOf(path));

    /// <summary>Loads an asset; throws <see cref="AssetException"/> with a plain message when it is missing or broken.</summary>
    public T Load<T>(string path) where T : class =>
        (T)cache.GetOrAdd((typeof(T), Normalise(path)), key =>
            builders.TryGetValue(typeof(T), out var build) ? build(key.Item2) : ReadDefinition<T>(key.Item2)!);

    /// <summary>Loads an asset, or logs why it could not and gives null.</summary>
    public T? TryLoad<T>(string path) where T : class
    {
        try
        {
            return Load<T>(path);
        }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The asset names (paths without the extension) directly inside a folder, sorted.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, Normalise(folder));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var names = Directory.GetFiles(dir, "*.json")
            .Select(f => Normalise(Path.Combine(folder, Path.GetFileNameWithoutExtension(f))))
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Reads and parses the JSON definition at <paramref name="path"/> without caching.</summary>
    public T ReadDefinition<T>(string path)
    {
        var file = FileOf(path);
        if (!File.Exists(file)) throw new AssetException($"Asset '{path}' not found (looked for {file}).");
        try
        {
            using var stream = File.OpenRead(file);
            return JsonSerializer.Deserialize<T>(stream, JsonOptions)
                   ?? throw new AssetException($"Asset '{path}' is empty.");
        }
        catch (JsonException e)
        {
            throw new AssetException($"Asset '{path}' is not a valid {typeof(T).Name}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new AssetException($"Asset '{path}' could not be read: {e.Message}", e);
        }
    }

    private string FileOf(string path)
    {
        var rel = Normalise(path);
        var full = Path.GetFullPath(Path.Combine(Root, rel + ".json"));
        // Asset names come from data; never let one point outside the asset folder.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new AssetException($"Asset path '{path}' leaves the asset folder.");
        return full;
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var o = new JsonSerializerOptions
        {
            // Options made read-only need their resolver named; this is the reflection-based one.
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        o.Converters.Add(new ColorJsonConverter());
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly();
        return o;
    }
}
