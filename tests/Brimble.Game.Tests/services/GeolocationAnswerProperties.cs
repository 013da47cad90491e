using System.Text.Json;
using Brimble.Engine.Services;
using Brimble.Engine.Tests.Properties;
using Brimble.Engine.Tests.Services;
using Brimble.Game.Tests.playfield;
using CsCheck;
using static Brimble.Game.Tests.services.ScreenPointer;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The country lookup's answer, whatever the service sends: the "countryCode" text of a JSON
/// object, or nothing; never a throw, never a launch left waiting. Without a country the menu
/// starts and the next launch asks again.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class GeolocationAnswerProperties : ServiceSceneTest
{
    [Fact]
    public void Every_answer_gives_its_country_code_text_or_none_without_throwing()
    {
        OutsideInput.Answer.Sample(answer =>
        {
            string? country = OutsideInput.Within(() => GDPR.CountryCode(answer), "the country lookup's reader");
            Assert.Equal(Oracle(answer), country);
        }, iter: 3000, threads: OutsideInput.SampleThreads);
    }

    [Theory]
    [InlineData("{\"countryCode\":\"\\uD800\"}")]
    [InlineData("{\"countryCode\":\"DE\"")]
    [InlineData("[\"DE\"]")]
    [InlineData("{\"countryCode\":null}")]
    [InlineData("")]
    public void A_launch_whose_answer_holds_no_readable_country_starts_the_menu_and_stores_nothing(string answer)
    {
        var server = Server(_ => TestAnswer.Json(answer));
        var web = Own(new HttpWebGet());
        var w = Own(new PlayfieldWorld(configure: g =>
        {
            g.Context.WebGet = web;
            g.GDPR.geolocation = new GeolocationDefinition { url = server.Url, timeoutSeconds = 4, maxBytes = 16384 };
        }));

        w.Step();
        StepUntil(w, () => MenuStarted(w) || w.Game.GDPR.PanelShown, "the end of the country lookup");

        Assert.True(MenuStarted(w), "the menu did not start");
        Assert.False(w.Game.GDPR.PanelShown);
        Assert.False(w.Game.Context.Settings.HasKey(StoredKeys.Showed.Name));
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.LogLevel.Error);
    }

    /// <summary>What the answer says the country is: the text of an object's "countryCode" member, when it reads as text.</summary>
    private static string? Oracle(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("countryCode", out var code)
                && code.ValueKind == JsonValueKind.String ? code.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
