using System.Text;
using System.Text.Json;
using Kuvimo.Engine.Storage;

namespace Kuvimo.Quality.Tests.Malformed;

public sealed class PreferenceFileMutationTests : IDisposable
{
    private static readonly byte[][] Corpus =
    [
        Encoding.UTF8.GetBytes("""
            {
              "Coins": 120,
              "LastClaimed": "2025-01-31 10:00:00",
              "LevelUnlocked": 7,
              "Star_1": 3,
              "Star_2": 2,
              "Kategori_Pop": 1,
              "HighScore_SemuaGenre": 4500,
              "Name": "Pemain \u00e9 \"1\""
            }
            """),
        Encoding.UTF8.GetBytes("""{"Coins": 0}"""),
        Encoding.UTF8.GetBytes("{}"),
    ];

    private const string BackupJson = """{"Coins": 777, "FromBackup": "ya"}""";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public PreferenceFileMutationTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A damaged preference file opens: readable values are kept; an unreadable file is
    /// set aside with a warning and the store starts from the backup (when there is one) or from
    /// defaults, and can save again.</summary>
    [Fact]
    public void MutatedPreferenceFilesOpenKeepWhatIsReadableAndSetTheRestAside()
    {
        var n = 0;
        Fuzz.Run(seed: 13, cases: 3000, Corpus, input =>
        {
            var dir = Path.Combine(folder, (n++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "prefs.json");
            File.WriteAllBytes(file, input);
            var withBackup = n % 2 == 0;
            if (withBackup)
            {
                File.WriteAllText(file + ".bak", BackupJson);
            }

            try
            {
                return Check(file, input, withBackup);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });
    }

    /// <summary>The parser checks structure, not Unicode: a key or text of bad bytes used to throw
    /// on reading and stop the game at start-up. Now it costs only its own key.</summary>
    [Fact]
    public void AKeyOrTextOfInvalidUnicodeCostsOnlyThatKey()
    {
        var file = Path.Combine(folder, "prefs.json");
        byte[] badKey = [.. "{\"Coins\": 5, \""u8, 0xC3, 0x28, .. "\": 1, \"Name\": \"ok\", \"Bad\": \"\\ud800\"}"u8];
        File.WriteAllBytes(file, badKey);
        Kuvimo.Engine.Logging.Log.ClearEntries();
        using var store = new PreferenceStore(file);
        Assert.Equal(PreferenceSource.File, store.LoadedFrom);
        Assert.Equal(["Coins", "Name"], store.Keys);
        Assert.True(Fuzz.Complained("not valid Unicode"));
    }

    private static string? Check(string file, byte[] input, bool withBackup)
    {
        var expected = Expected(input);
        using (var store = new PreferenceStore(file))
        {
            if (expected is null)
            {
                if (store.LoadedFrom != (withBackup ? PreferenceSource.Backup : PreferenceSource.Defaults))
                {
                    return $"an unreadable file loaded from {store.LoadedFrom}";
                }

                if (!Fuzz.Complained("unreadable") || store.SetAside.Count != 1 || !File.Exists(store.SetAside[0]))
                {
                    return "an unreadable file was not set aside with a warning";
                }

                if (File.ReadAllBytes(store.SetAside[0]) is var kept && !kept.AsSpan().SequenceEqual(input))
                {
                    return "the file set aside is not the original";
                }

                if (withBackup && (store.GetInt("Coins") != 777 || store.GetString("FromBackup") != "ya"))
                {
                    return "the backup's values were not restored";
                }

                if (!withBackup && store.Keys.Count != 0)
                {
                    return "defaults are not empty";
                }
            }
            else
            {
                if (store.LoadedFrom != PreferenceSource.File)
                {
                    return $"a readable file loaded from {store.LoadedFrom}";
                }

                foreach (var (key, value) in expected)
                {
                    var ok = value is int i ? store.GetInt(key, i ^ 1) == i && store.GetString(key, "\0") == "\0"
                        : store.GetString(key, "\0") == (string)value;
                    if (!ok)
                    {
                        return $"key {key} did not keep {value}";
                    }
                }

                if (store.Keys.Count != expected.Count)
                {
                    return $"holds {store.Keys.Count} keys, the file has {expected.Count} usable ones";
                }
            }

            store.SetInt("AfterDamage", 5);
            if (!store.Save())
            {
                return "could not save after opening";
            }
        }

        using var reopened = new PreferenceStore(file);
        return reopened.LoadedFrom == PreferenceSource.File && reopened.GetInt("AfterDamage") == 5 ? null : "a save after the damage did not read back";
    }

    /// <summary>What a careful reader finds in the bytes: null when they are no JSON object, else
    /// the 32-bit integers and texts by key (the last of a repeated key).</summary>
    private static Dictionary<string, object>? Expected(byte[] input)
    {
        try
        {
            using var doc = JsonDocument.Parse(input);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // A name or text that is no valid Unicode is skipped like an odd value.
                string name;
                string? text = null;
                try
                {
                    name = member.Name;
                    text = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : null;
                }
                catch (InvalidOperationException)
                {
                    continue;
                }

                if (text is not null)
                {
                    values[name] = text;
                }
                else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i))
                {
                    values[name] = i;
                }

                // An odd value is skipped; an earlier usable one of the same key stays.
            }

            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
