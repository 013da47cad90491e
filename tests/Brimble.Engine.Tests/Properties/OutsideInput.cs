using System.Globalization;
using System.Text;
using CsCheck;

namespace Brimble.Engine.Tests.Properties;

/// <summary>
/// Generators of what the game reads from outside (answers of services, files a crash or another
/// program left) and the bound every reader is held to: it answers within a time limit, without
/// throwing. The JSON generators make sound documents, documents of the wrong shape, and broken
/// text (cut short, with stray characters, escapes of lone surrogates, nesting deeper than any
/// reader allows).
/// </summary>
internal static class OutsideInput
{
    /// <summary>Threads a property samples on: a few, so that the other tests running beside it keep their share of the machine.</summary>
    public const int SampleThreads = 2;

    /// <summary>The longest a reader may take over one input before it counts as hanging.</summary>
    public static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(10);

    /// <summary>Runs <paramref name="read"/>, failing when it throws (the exception passes through) or does not finish within <see cref="ReadLimit"/>.</summary>
    public static T Within<T>(Func<T> read, string what)
    {
        // A thread of its own, not the pool's: the samples run on pool threads, and a pool kept
        // busy by callers waiting for pool work starves, which would look like a hang here.
        T result = default!;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var reader = new Thread(() =>
        {
            try { result = read(); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = what };
        reader.Start();
        if (!reader.Join(ReadLimit)) throw new TimeoutException($"{what} did not answer within {ReadLimit}");
        failure?.Throw();
        return result;
    }

    /// <summary>Texts a service might send as a value: numbers of every form, switches, lists, control characters, escapes, long runs.</summary>
    public static readonly Gen<string> ValueText = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Int[-3, 1000].Array[0, 8].Select(a => string.Join(' ', a)),
        Gen.OneOf<string>("true", "false", "TRUE", " 1 ", "0", "yes", "", " ", "NaN", "-0", "+5", "1e3", "0x10", "٣", "5 5  5", "\u0000", "\n7"),
        Gen.String,
        Gen.Char.Array[0, 40].Select(c => new string(c)),
        Gen.Int[0, 20_000].Select(n => new string('9', n)));

    /// <summary>A JSON value of at most <paramref name="depth"/> levels, as text.</summary>
    public static Gen<string> JsonValue(int depth) => depth <= 0
        ? Scalar
        : Gen.Frequency(
            (4, Scalar),
            (1, JsonValue(depth - 1).Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
            (2, JsonObject(depth - 1)));

    /// <summary>A JSON object of keys from <see cref="Key"/> and values of at most <paramref name="depth"/> levels.</summary>
    public static Gen<string> JsonObject(int depth) =>
        Gen.Select(Key, JsonValue(depth)).Array[0, 8].Select(members => "{" + string.Join(",", members.Select(m => Quote(m.Item1) + ":" + m.Item2)) + "}");

    /// <summary>Keys: the ones the game looks for, other words, empty text, odd characters.</summary>
    public static readonly Gen<string> Key = Gen.OneOf(
        Gen.OneOf<string>("countryCode", "status", "bonus_level_frequency", "chest_enabler", "skin_price", "milestone_count", "", " ", "countrycode", "__proto__"),
        Gen.String[0, 12]);

    private static readonly Gen<string> Scalar = Gen.OneOf(
        ValueText.Select(Quote),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
        Gen.OneOf<string>("true", "false", "null", "1e400", "-1e400", "0.5", "123456789012345678901234567890", "-0", "\"\\uD83D\"", "\"\\u0000\""));

    // Last of the fields: it is made of the generators above.
    /// <summary>What a service answers: mostly objects, also other JSON, broken JSON and plain text.</summary>
    public static readonly Gen<string> Answer = Gen.Frequency(
        (6, JsonObject(3)),
        (2, JsonValue(3)),
        (3, JsonObject(3).SelectMany(Broken)),
        (1, Gen.Int[65, 5000].Select(n => new string('[', n) + new string(']', n))),
        (1, Gen.Int[65, 5000].Select(n => string.Concat(Enumerable.Repeat("{\"a\":", n)) + "1" + new string('}', n))),
        (1, Gen.String),
        (1, Gen.OneOf<string>("", " ", "null", "\"DE\"", "{\"countryCode\":\"\\uD800\"}", "{\"countryCode\":\"\\uDFFF\\uD800\"}", "{\"a\":\"\\u12\"}", "\uFEFF{}", "{}garbage", "{\"countryCode\":\"DE\"}{")));

    /// <summary>A text damaged: cut short, a character inserted or replaced, or bytes of noise appended.</summary>
    private static Gen<string> Broken(string text) => Gen.Int[0, Math.Max(0, text.Length)].SelectMany(at => Gen.Char.SelectMany(c => Gen.Int[0, 3].Select(kind => kind switch
    {
        0 => text[..at],
        1 => text.Insert(at, c.ToString()),
        2 when at < text.Length => text.Remove(at, 1).Insert(at, c.ToString()),
        _ => text + c + "\u0001",
    })));

    /// <summary>A JSON string literal of any text: quotes, backslashes and control characters escaped, lone surrogates as \u escapes.</summary>
    public static string Quote(string text)
    {
        var s = new StringBuilder("\"");
        foreach (char c in text)
        {
            if (c == '"' || c == '\\') s.Append('\\').Append(c);
            else if (c < ' ' || char.IsSurrogate(c)) s.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else s.Append(c);
        }
        return s.Append('"').ToString();
    }
}
