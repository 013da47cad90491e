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
        assets.Write("services", """{ "remoteConfig": { "url": " https://config.example/brimble.json ", "timeoutSeconds": 2.5, "maxBytes": 4096 } }""");

        var options = ServicesDefinition.Read(new AssetLibrary(assets.Root)).remoteConfig.ToOptions();

        Assert.Equal("https://config.example/brimble.json", options.Url);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.Timeout);
        Assert.Equal(4096, options.MaxBytes);
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("""{ "remoteConfig": { "url": 5 } }""", "not a valid")]
    [InlineData("""{ "remoteConfig": { "URL": "https://config.example/" } }""", "not a valid")]
    [InlineData("""{ "remoteConfig": """, "not a valid")]
    public void A_missing_or_broken_file_is_logged_and_the_remote_configuration_has_no_address(string? json, string problem)
    {
        using var assets = new TempAssets();
        if (json is not null) assets.Write("services", json);
        using var log = CaptureLogSink.Attach();

        var options = ServicesDefinition.Read(new AssetLibrary(assets.Root)).remoteConfig.ToOptions();

        Assert.Equal("", options.Url);
        Assert.Equal(HttpRemoteConfigOptions.DefaultTimeout, options.Timeout);
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Services: Asset 'services'", StringComparison.Ordinal) && e.Message.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("the in-game defaults apply", line.Message);
    }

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
