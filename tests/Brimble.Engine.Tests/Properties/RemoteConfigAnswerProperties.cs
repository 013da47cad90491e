/*
 * Feeds generated answers to the remote configuration at three levels: the parser on raw bytes, a
 * whole fetch against a local HTTP server, and the conversions of a single value. OutsideInput
 * supplies the inputs and, for parser and fetch, the time limit. What the parser should return is
 * worked out separately by ScalarMembers, which reads the same bytes with JsonDocument.
 */
using System.Text;
using System.Text.Json;
using Brimble.Engine.Services;
using Brimble.Engine.Tests.Services;
using CsCheck;

namespace Brimble.Engine.Tests.Properties;

/// <summary>The remote configuration's answer, whatever the service sends: taken as flat values or refused, never a throw or a hang.</summary>
public sealed class RemoteConfigAnswerProperties
{
    /// <summary>
    /// The last kind appends bytes that are not valid UTF-8 to a complete object, so a reader that
    /// stops at the closing brace would wrongly accept it.
    /// </summary>
    private static readonly Gen<byte[]> Bodies = Gen.Frequency(
        (5, OutsideInput.Answer.Select(Encoding.UTF8.GetBytes)),
        (1, Gen.Byte.Array[0, 400]),
        (1, OutsideInput.JsonObject(2).Select(text => Encoding.UTF8.GetBytes(text).Concat(new byte[] { 0xC3, 0x28, 0xFF }).ToArray())));

    [Fact]
    public void Every_body_is_read_as_the_scalar_members_of_one_object_or_refused_with_a_reason()
    {
        Bodies.Sample(body =>
        {
            var answer = OutsideInput.Within(() => HttpRemoteConfig.Parse(new MemoryStream(body, 0, body.Length, writable: false, publiclyVisible: true)), "the remote configuration's reader");

            var expected = ScalarMembers(body);
            if (expected is null)
            {
                Assert.Null(answer.Values);
                Assert.False(string.IsNullOrWhiteSpace(answer.Error), "a refused answer says why");
                return;
            }
            Assert.NotNull(answer.Values);
            // Both sides are sorted by key because the order of the members does not matter here.
            Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), answer.Values.OrderBy(p => p.Key, StringComparer.Ordinal));
        }, iter: 3000, threads: OutsideInput.SampleThreads);
    }

    [Fact]
    public void A_fetch_of_any_answer_and_status_ends_in_time_with_the_defaults_or_the_values_in_force()
    {
        var gen = Gen.Select(OutsideInput.Answer, Gen.OneOf<int>(200, 200, 200, 204, 301, 404, 429, 500, 503));
        // One server serves all the samples and its answer is replaced for each, which is why the
        // sampling below keeps to one thread.
        using var server = new TestHttpServer(_ => TestAnswer.Json("{}"));
        gen.Sample((body, status) =>
        {
            server.Answer = _ => new TestAnswer(status, body, ("Content-Type", "application/json"));
            // A new configuration per sample keeps values of an earlier fetch out of this one. Its
            // timeout of 5 seconds lies below the 10 that Within allows, so a stalled fetch has
            // time to give up by itself.
            using var config = new HttpRemoteConfig(new HttpRemoteConfigOptions { Url = server.Url, Timeout = TimeSpan.FromSeconds(5), MaxBytes = 64 * 1024 });
            config.SetDefaults(new Dictionary<string, object> { ["bonus_level_frequency"] = 10 });

            var fetch = config.FetchAsync(TimeSpan.Zero);
            OutsideInput.Within(() =>
            {
                // Wait wraps the failure in an AggregateException. Only a
                // RemoteConfigFetchException is an accepted ending; anything else passes through
                // Within and fails the sample.
                try { fetch.Wait(); }
                catch (AggregateException e) when (e.InnerException is RemoteConfigFetchException) { }
                return 0;
            }, "a fetch");
            // Called after failed fetches too, where it must leave the default of 10 in force.
            config.Activate();

            var value = config.GetValue("bonus_level_frequency");
            Assert.True(config.Info.LastFetchStatus is LastFetchStatus.Success or LastFetchStatus.Failure, $"fetch left {config.Info.LastFetchStatus}");
            if (config.Info.LastFetchStatus == LastFetchStatus.Failure) Assert.Equal("10", value.AsString);
            // The results are dropped: a successful answer may hold any text here, and the reads
            // only have to return without throwing.
            _ = value.AsBool;
            _ = value.AsLong;
            _ = value.TryAsLong(out _);
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void Every_value_text_reads_as_a_switch_and_a_number_without_throwing()
    {
        OutsideInput.ValueText.Sample(text =>
        {
            var value = new ConfigValue(text, ValueSource.Remote);
            bool strictBool = value.TryAsBool(out bool on);
            // The lenient reading must agree with the strict one, and fall back to false, or to 0
            // for numbers, where the strict one refuses the text.
            Assert.Equal(strictBool && on, value.AsBool);
            bool strictLong = value.TryAsLong(out long number);
            Assert.Equal(strictLong ? number : 0, value.AsLong);
        }, iter: 3000, threads: OutsideInput.SampleThreads);
    }

    /// <summary>The oracle: the members of a JSON object that are text, numbers or switches, as text; null when the body is not a JSON object.</summary>
    private static Dictionary<string, string>? ScalarMembers(byte[] body)
    {
        // A fault anywhere refuses the whole body, including members already collected.
        // JsonDocument throws JsonException for malformed text and for nesting beyond its default
        // of 64 levels, and InvalidOperationException when an escaped lone surrogate is read as a
        // string.
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String: values[member.Name] = member.Value.GetString()!; break;
                    // The raw text keeps a number as it was sent, so 1e400 stays "1e400" instead
                    // of overflowing.
                    case JsonValueKind.Number: values[member.Name] = member.Value.GetRawText(); break;
                    case JsonValueKind.True: values[member.Name] = "true"; break;
                    case JsonValueKind.False: values[member.Name] = "false"; break;
                    // The last of several equal names decides, even when it is no scalar:
                    // {"a":1,"a":null} ends without "a".
                    default: values.Remove(member.Name); break;
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
