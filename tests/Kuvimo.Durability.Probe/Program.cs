using System.Globalization;
using Kuvimo.Engine.Logging;
using Kuvimo.Durability.Probe;
using Kuvimo.Engine.Storage;

// A game-like writer of the preference store, killed at random by the durability test.
// It reports what it found on disk, then every write before it makes it, and every Save()
// after it returned, one line each on standard output (the pipe keeps lines written before a kill).
//   probe FILE SEED FIRST-COUNTER [MAX-OPERATIONS]
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: probe FILE SEED FIRST-COUNTER [MAX-OPERATIONS]");
    return 2;
}

var file = args[0];
var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
var counter = long.Parse(args[2], CultureInfo.InvariantCulture);
var maxOperations = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 100_000;
var output = new LineOutput(Console.OpenStandardOutput());
Log.WriteToConsole = false;

using var store = new PreferenceStore(file);
output.WriteLine($"loaded {store.LoadedFrom} {store.SetAside.Count}");
const string NotText = "\u0000";
foreach (var key in store.Keys)
{
    var text = store.GetString(key, NotText);
    output.WriteLine(text == NotText
        ? $"int {key} {store.GetInt(key).ToString(CultureInfo.InvariantCulture)}"
        : $"str {key} {ProbeValues.Escape(text)}");
}

output.WriteLine("ready");
for (var i = 0; i < maxOperations; i++)
{
    var key = ProbeValues.Key(random.Next(ProbeValues.KeyCount));
    var n = counter++;
    var pick = random.Next(100);
    if (pick < 45)
    {
        // Counters stay below 2^31 in any test run; the store holds 32-bit integers.
        output.WriteLine($"set {key} {n}");
        store.SetInt(key, (int)n);
    }
    else if (pick < 90)
    {
        output.WriteLine($"txt {key} {n}");
        store.SetString(key, ProbeValues.Text(n));
    }
    else
    {
        output.WriteLine($"del {key} {n}");
        store.DeleteKey(key);
    }

    // A frame: the game ticks the store every frame and saves at moments that matter.
    store.Tick();
    if (random.Next(4) == 0)
    {
        output.WriteLine($"save {n}");
        output.WriteLine(store.Save() ? $"ack {n}" : "nack");
    }
}

output.WriteLine("done");
return 0;

/// <summary>Standard output with one write call per line: a line in a pipe is then whole or absent
/// after a kill (a pipe write up to 4 KiB is atomic), never cut.</summary>
internal sealed class LineOutput(Stream stream)
{
    public void WriteLine(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        stream.Write(bytes);
        stream.Flush();
    }
}
