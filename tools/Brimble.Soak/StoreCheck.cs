using System.Globalization;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Game;
using Microsoft.Data.Sqlite;

namespace Brimble.Soak;

/// <summary>What a data folder holds after a run ended, however it ended.</summary>
/// <param name="Level">The stored level, or null when no settings file exists yet.</param>
/// <param name="Problems">Each thing found wrong, one sentence each; empty when the store is sound.</param>
internal sealed record StoreState(int? Level, bool WeightsPresent, IReadOnlyList<string> Problems);

/// <summary>
/// Checks a data folder as the next start would find it: the settings database passes SQLite's
/// full integrity check and is the game's own (its application id), the stored level is readable,
/// "Probs.dat", when there, is a sound weights file of the catalogue's size, and nothing had to be
/// kept aside as damaged. Opening the database replays a write-ahead log a killed run left, as
/// the game's own opening would.
/// </summary>
internal static class StoreCheck
{
    public const string SettingsFile = SqliteSettingsStore.DefaultFileName;

    /// <summary>The weights counts a sound "Probs.dat" may hold: the platforms always in play, and the whole catalogue.</summary>
    public static int[] WeightCounts(string assetsRoot)
    {
        var scene = new AssetLibrary(assetsRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset);
        return [PlatformController.PlatformsAlwaysInPlay, Math.Max(PlatformController.PlatformsAlwaysInPlay, scene.allPlatformsNames.Count)];
    }

    public static StoreState Inspect(string folder, ReadOnlySpan<int> weightCounts)
    {
        var problems = new List<string>();
        int? level = null;
        string settings = Path.Combine(folder, SettingsFile);
        if (File.Exists(settings)) level = InspectSettings(settings, problems);

        foreach (string damaged in Directory.GetFiles(folder, "*.damaged-*"))
            problems.Add($"{Path.GetFileName(damaged)} was kept aside as damaged");

        string weights = Path.Combine(folder, PlatformWeightsFile.FileName);
        bool weightsPresent = File.Exists(weights);
        if (weightsPresent && PlatformWeightsFile.Read(weights, weightCounts, out _, out string problem) != WeightsFileRead.Read)
            problems.Add($"{PlatformWeightsFile.FileName} cannot be read: {problem}");

        return new StoreState(level, weightsPresent, problems);
    }

    private static int? InspectSettings(string path, List<string> problems)
    {
        var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 5 };
        try
        {
            using var db = new SqliteConnection(connection.ToString());
            db.Open();
            var verdicts = Rows(db, "PRAGMA integrity_check");
            if (verdicts is not ["ok"]) problems.Add($"{SettingsFile} fails the integrity check: {string.Join("; ", verdicts.Take(5))}");

            long application = Convert.ToInt64(Scalar(db, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            long tables = Convert.ToInt64(Scalar(db, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            // A file the killed run had only just made may have no table yet: the next start finishes it.
            if (tables == 0) return null;
            if (application != SqliteSettingsStore.ApplicationId)
            {
                problems.Add($"{SettingsFile} is not the game's store (application id {application:X})");
                return null;
            }

            using var command = db.CreateCommand();
            command.CommandText = "SELECT type, value FROM settings WHERE key = $key";
            command.Parameters.AddWithValue("$key", StoredKeys.CurrentLevel.Name);
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            if (reader.GetString(0) != "int" || reader.GetValue(1) is not long stored || stored is < int.MinValue or > int.MaxValue)
            {
                problems.Add($"{SettingsFile} holds an unreadable level ({reader.GetValue(0)} {reader.GetValue(1)})");
                return null;
            }
            return (int)stored;
        }
        catch (SqliteException e)
        {
            problems.Add($"{SettingsFile} cannot be opened: {e.Message}");
            return null;
        }
    }

    private static List<string> Rows(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetValue(0)?.ToString() ?? "");
        return rows;
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
