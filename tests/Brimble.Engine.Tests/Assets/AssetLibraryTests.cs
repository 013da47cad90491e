/*
 * Exercises AssetLibrary against JSON files written to a temporary folder, with a fresh library in
 * each test. Swatch is a definition read straight from the JSON, and Built is what a registered
 * builder makes from a Swatch and its path, so loading is covered both with and without a builder.
 * Refusals are expected as AssetException and are told apart by a fragment of the message.
 */
using System.Numerics;
using Brimble.Engine.Assets;

namespace Brimble.Engine.Tests.Assets;

public sealed class AssetLibraryTests
{
    public sealed class Swatch
    {
        /// <summary>
        /// The JSON in the tests uses these field names as its keys, so a rename here must be made
        /// there too.
        /// </summary>
        public string name = "";
        public Color color;
        public Vector2 size;
        public Vector3 at;
        public DayOfWeek day;
    }

    public sealed class Built(Swatch definition, string path)
    {
        public Swatch Definition { get; } = definition;
        public string Path { get; } = path;
    }

    [Fact]
    public void Reads_fields_colours_vectors_and_enum_names_and_builds_once()
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.File("Swatches"));
        File.WriteAllText(dir.File("Swatches/Sea.json"), """
            // comments and trailing commas are allowed
            { "name": "sea", "color": "#3366CC80", "size": [2, 3], "at": [1, 2, 3], "day": "Friday", }
            """);
        var library = new AssetLibrary(dir.Path);
        int builds = 0;
        // Counting the calls shows that the second load below comes from the cache and does not
        // build again.
        library.RegisterBuilder<Swatch, Built>((d, path, _) => { builds++; return new Built(d, path); });

        var built = library.Load<Built>("Swatches/Sea");
        // A leading slash and a backslash must reduce to the same key, "Swatches/Sea", or this
        // would build a second object.
        Assert.Same(built, library.Load<Built>("/Swatches\\Sea"));
        Assert.Equal(1, builds);
        Assert.Equal("Swatches/Sea", built.Path);
        var d = built.Definition;
        Assert.Equal("sea", d.name);
        Assert.Equal(Color.FromHex("#3366CC80"), d.color);
        Assert.Equal(new Vector2(2, 3), d.size);
        Assert.Equal(new Vector3(1, 2, 3), d.at);
        Assert.Equal(DayOfWeek.Friday, d.day);
        Assert.Equal(["Swatches/Sea"], library.List("Swatches"));
    }

    /// <summary>
    /// In order: a key that matches no field, a colour that is not in hex form, three numbers for a
    /// two-part vector, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "colour": "#FFFFFF" }""", "not a valid")]
    [InlineData("""{ "color": "blue" }""", "not a valid")]
    [InlineData("""{ "size": [1, 2, 3] }""", "not a valid")]
    [InlineData("", "not a valid")]
    public void A_broken_definition_is_a_plain_asset_error(string json, string expected)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("Bad.json"), json);
        var library = new AssetLibrary(dir.Path);

        var e = Assert.Throws<AssetException>(() => library.Load<Swatch>("Bad"));
        Assert.Contains(expected, e.Message);
        // The same broken file gives null here instead of an exception.
        Assert.Null(library.TryLoad<Swatch>("Bad"));
    }

    [Fact]
    public void Missing_assets_and_paths_out_of_the_folder_are_refused()
    {
        using var dir = new TempDirectory();
        var library = new AssetLibrary(dir.Path);

        Assert.Contains("not found", Assert.Throws<AssetException>(() => library.Load<Swatch>("Nowhere")).Message);
        Assert.Contains("leaves the asset folder", Assert.Throws<AssetException>(() => library.Load<Swatch>("../outside")).Message);
        Assert.False(library.Exists("Nowhere"));
    }
}
