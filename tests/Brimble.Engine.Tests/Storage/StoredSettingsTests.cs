/*
 * Checks how flags, marks and dates are encoded on top of the store's plain ints and strings,
 * using a new memory store in each test. A value is written through one accessor and read back
 * through another, so the tests pin the stored form as well as the round trip. Flags and marks are
 * ints; dates are the decimal text of DateTime.ToBinary. Values that do not fit the encoding read
 * as false or null instead of throwing.
 */
using System.Globalization;
using Brimble.Engine.Storage;

namespace Brimble.Engine.Tests.Storage;

public class StoredSettingsTests
{
    [Theory]
    [InlineData("flag true", true)]
    [InlineData("flag false", false)]
    [InlineData("absent", false)]
    [InlineData("int 1", true)]
    [InlineData("int 0", false)]
    [InlineData("int 2", false)]
    [InlineData("int -1", false)]
    [InlineData("float 1", false)]
    [InlineData("text 1", false)]
    public void FlagIsTrueExactlyWhenTheStoredIntIsOne(string stored, bool expected)
    {
        var store = new MemorySettingsStore();
        switch (stored)
        {
            case "flag true": store.SetFlag("vibration", true); break;
            case "flag false": store.SetFlag("vibration", false); break;
            case "absent": break;
            case "float 1": store.SetFloat("vibration", 1f); break;
            case "text 1": store.SetString("vibration", "1"); break;
            // Handles the "int N" cases by parsing what follows the prefix, so "int -1" stores -1.
            // The invariant culture keeps the minus sign independent of the machine's settings.
            default: store.SetInt("vibration", int.Parse(stored["int ".Length..], CultureInfo.InvariantCulture)); break;
        }

        Assert.Equal(expected, store.GetFlag("vibration"));
    }

    [Fact]
    public void FlagWrittenFalseIsStoredAsZeroAndStaysPresent()
    {
        var store = new MemorySettingsStore();
        store.SetFlag("selected12", false);
        Assert.True(store.HasKey("selected12"));
        // The fallback of -1 tells a stored 0 from a missing key, which a fallback of 0 would
        // hide.
        Assert.Equal(0, store.GetInt("selected12", -1));

        store.SetFlag("selected12", true);
        Assert.Equal(1, store.GetInt("selected12"));
    }

    [Fact]
    public void MarkIsOneAndAMarkOverwrittenWithZeroStillCountsAsPresent()
    {
        var store = new MemorySettingsStore();
        store.SetMark("unlocked12");
        Assert.Equal(1, store.GetInt("unlocked12"));

        // Presence and truth are separate questions: overwriting with 0 makes the flag false but
        // leaves the key in place.
        store.SetInt("unlocked12", 0);
        Assert.True(store.HasKey("unlocked12"));
        Assert.False(store.GetFlag("unlocked12"));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void DateRoundTripsWithItsKindAsDecimalBinaryText(DateTimeKind kind)
    {
        var store = new MemorySettingsStore();
        // The extra 1234567 ticks are 0.1234567 s, so an encoding that rounds to milliseconds
        // would fail the equality below.
        var date = new DateTime(2024, 7, 14, 9, 30, 15, kind).AddTicks(1234567);

        store.SetDate("lastLaunchDate", date);

        Assert.Equal(date.ToBinary().ToString(CultureInfo.InvariantCulture), store.GetString("lastLaunchDate"));
        var read = store.GetDate("lastLaunchDate");
        Assert.NotNull(read);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own assertion.
        Assert.Equal(kind, read.Value.Kind);
        Assert.Equal(date, read.Value);
        if (kind == DateTimeKind.Local)
        {
            Assert.Equal(date.ToUniversalTime(), read.Value.ToUniversalTime());
        }
    }

    [Fact]
    public void ExtremeDatesRoundTrip()
    {
        var store = new MemorySettingsStore();
        foreach (var date in new[] { DateTime.MinValue, DateTime.MaxValue, DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) })
        {
            store.SetDate("d", date);
            // The kind sits in the tuple because the two MaxValue entries have equal ticks and
            // differ in nothing else.
            Assert.Equal((date, date.Kind), (store.GetDate("d")!.Value, store.GetDate("d")!.Value.Kind));
        }
    }

    [Fact]
    public void AbsentDateIsNull()
    {
        Assert.Null(new MemorySettingsStore().GetDate("lastLaunchDate"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("2024-07-14")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")] // all 62 tick bits set: beyond the last date
    [InlineData("int")]
    public void UnreadableDateReadsAsAbsentWithALogLine(string stored)
    {
        var store = new MemorySettingsStore();
        // A unique key lets the log check below pick out this case's own warning among whatever
        // else is captured.
        string key = "date-" + Guid.NewGuid().ToString("N");
        if (stored == "int")
        {
            // Covers a key that holds an int where date text is expected.
            store.SetInt(key, 638000000);
        }
        else
        {
            store.SetString(key, stored);
        }

        // The sink must be attached before GetDate runs, or the warning would be missed.
        using var capture = CaptureLogSink.Attach();
        Assert.Null(store.GetDate(key));
        Assert.Single(capture.Matching(key), e => e.Level == LogLevel.Warning);
    }
}
