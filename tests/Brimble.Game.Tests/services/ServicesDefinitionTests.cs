/*
 * Checks how the "services" asset becomes the options that the remote configuration and the
 * analytics run on. Most tests write the asset into a temporary folder, read it through an
 * AssetLibrary and compare what ToOptions gives; one reads the shipped assets instead, and one
 * builds a RemoteConfigDefinition directly. For unusable settings the tests check the fallback
 * value together with the log line that reports it, so the capture sink is attached before the
 * call that logs.
 */
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>The services settings file: what it sets, and a missing, broken or wrong one.</summary>
public sealed class ServicesDefinitionTests
{
    [Fact]
    public void The_settings_give_the_remote_address_timeout_and_answer_limit()
    {
        using var assets = new TempAssets();
        // The spaces around the address are deliberate: the address has to come out trimmed, as
        // the first assertion shows.
        assets.Write("services", """{ "remoteConfig": { "url": " https://config.example/brimble.json ", "timeoutSeconds": 2.5, "maxBytes": 4096 } }""");

        var options = ServicesDefinition.Read(new AssetLibrary(assets.Root)).remoteConfig.ToOptions();

        Assert.Equal("https://config.example/brimble.json", options.Url);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.Timeout);
        Assert.Equal(4096, options.MaxBytes);
    }

    [Fact]
    public void The_analytics_settings_give_the_address_the_key_and_what_the_files_keep()
    {
        using var assets = new TempAssets();
        assets.Write("services", """
            { "analytics": { "url": " https://events.example/batch ", "apiKey": "AB75TW70VY78CV09PF09", "timeoutSeconds": 3,
                             "batchSize": 20, "outboxCap": 500, "eventsFileMaxBytes": 4096, "eventsFilesKept": 1 } }
            """);

        var analytics = ServicesDefinition.Read(new AssetLibrary(assets.Root)).analytics;
        var options = analytics.ToOptions("/data");

        // The key is checked on the definition, while the other values are checked on the options
        // made from it.
        Assert.Equal("AB75TW70VY78CV09PF09", analytics.apiKey);
        Assert.Equal(("https://events.example/batch", "/data", TimeSpan.FromSeconds(3), 20, 500, 4096L, 1),
            (options.Url, options.DataFolder, options.RequestTimeout, options.BatchSize, options.OutboxCap, options.EventsFileMaxBytes, options.EventsFilesKept));
    }

    [Fact]
    public void The_shipped_analytics_settings_send_nothing_and_keep_the_events()
    {
        var analytics = ServicesDefinition.Read(new AssetLibrary(AssetLibrary.DefaultRoot)).analytics;

        Assert.Equal("", analytics.url);
        Assert.True(analytics.outboxCap > 0 && analytics.eventsFileMaxBytes > 0, "the shipped outbox or events file keeps nothing");
    }

    /// <summary>
    /// Four ways to fail: no file at all, a number where the address should be text, "URL" in
    /// capitals (names match by exact case, and an unknown one is refused), and JSON cut off in the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("""{ "remoteConfig": { "url": 5 } }""", "not a valid")]
    [InlineData("""{ "remoteConfig": { "URL": "https://config.example/" } }""", "not a valid")]
    [InlineData("""{ "remoteConfig": """, "not a valid")]
    public void A_missing_or_broken_file_is_logged_and_the_remote_configuration_and_the_analytics_have_no_address(string? json, string problem)
    {
        using var assets = new TempAssets();
        // With null nothing is written, so the read meets a folder without the asset.
        if (json is not null) assets.Write("services", json);
        using var log = CaptureLogSink.Attach();

        var services = ServicesDefinition.Read(new AssetLibrary(assets.Root));
        var options = services.remoteConfig.ToOptions();

        Assert.Equal("", options.Url);
        Assert.Equal("", services.analytics.ToOptions("/data").Url);
        Assert.Equal(HttpRemoteConfigOptions.DefaultTimeout, options.Timeout);
        // Exactly one entry may match, so a problem reported twice fails the test as surely as one
        // not reported.
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Services: Asset 'services'", StringComparison.Ordinal) && e.Message.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("the in-game defaults apply", line.Message);
    }

    /// <summary>
    /// 0 and -1 lie below the accepted range and 601 above it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(601)]
    public void A_timeout_out_of_range_is_logged_and_the_default_one_is_used(double seconds)
    {
        var definition = new RemoteConfigDefinition { url = "http://127.0.0.1:1/config.json", timeoutSeconds = seconds };
        using var log = CaptureLogSink.Attach();

        var options = definition.ToOptions();

        Assert.Equal(HttpRemoteConfigOptions.DefaultTimeout, options.Timeout);
        Assert.Contains(log.Entries, e => e.Message.Contains($"timeoutSeconds of {seconds} is out of range", StringComparison.Ordinal));
    }
}
