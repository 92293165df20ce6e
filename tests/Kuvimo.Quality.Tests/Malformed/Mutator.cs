using System.Text;
using System.Text.Json.Nodes;

namespace Kuvimo.Quality.Tests.Malformed;

/// <summary>Seeded mutations of a well-formed input: raw byte damage (flips, cuts, splices, repeats,
/// truncation) and JSON-aware damage (a value replaced by one of another kind, a member dropped or
/// duplicated, deep nesting, odd numbers and texts), so cases reach past the parser as well.</summary>
public sealed class Mutator(int seed)
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "0", "-1", "1e999", "-0",
        "2147483648", "-2147483649", "99999999999999999999999", "0.5", "\"\"", "\\u0000", "\\ud800",
        "\u00e9", "\uFFFD", "\u0000", "/*", "//", "\n", "\t", "NaN", "Infinity",
    ];

    private static readonly string[] OddTexts =
    [
        "", " ", "../../etc/passwd", "..\\..\\boot.ini", "/absolute/path", "C:\\Windows", "file:///etc/passwd",
        "javascript:alert(1)", "http://", "https://127.0.0.1:1/x", "\u0000", "\ud800", "\u202e\u0041", "%00",
        "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        "<b>x</b>", "<color=#zz>", "\"quoted\"", "line\nbreak", "ÄÖÜ 日本語 🎵",
    ];

    private readonly Random random = new(seed);

    public Random Random => random;

    /// <summary>One mutated variant of <paramref name="input"/>; about half are JSON-aware when the
    /// input parses as JSON.</summary>
    public byte[] Mutate(byte[] input)
    {
        if (random.Next(2) == 0 && TryMutateJson(input, out var json))
        {
            return json;
        }

        var bytes = input;
        var rounds = 1 + random.Next(random.Next(4) == 0 ? 8 : 2);
        for (var i = 0; i < rounds; i++)
        {
            bytes = MutateBytes(bytes);
        }

        return bytes;
    }

    public string MutateText(string input) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(input)));

    private byte[] MutateBytes(byte[] input)
    {
        var data = new List<byte>(input);
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(8))
        {
            case 0:
                if (data.Count > 0)
                {
                    data[at] ^= (byte)(1 << random.Next(8));
                }

                break;
            case 1:
                if (data.Count > 0)
                {
                    data[at] = (byte)random.Next(256);
                }

                break;
            case 2:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 3:
                data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                break;
            case 4:
            {
                var length = Math.Min(data.Count - at, 1 + random.Next(64));
                var copy = data.GetRange(at, length);
                data.InsertRange(Math.Min(data.Count, at + length), copy);
                break;
            }

            case 5:
                return data.Take(at).ToArray();
            case 6:
            {
                var depth = 1 + random.Next(200);
                var open = random.Next(2) == 0 ? "[" : "{\"a\":";
                data.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, depth))));
                break;
            }

            default:
                if (data.Count > 2)
                {
                    var other = random.Next(data.Count);
                    (data[at], data[other]) = (data[other], data[at]);
                }

                break;
        }

        return data.ToArray();
    }

    private bool TryMutateJson(byte[] input, out byte[] output)
    {
        output = input;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(input);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }

        if (root is null)
        {
            return false;
        }

        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[random.Next(nodes.Count)];
            if (target == root)
            {
                root = random.Next(3) == 0 ? OddValue() : root;
                if (root is null)
                {
                    output = "null"u8.ToArray();
                    return true;
                }

                continue;
            }

            var parent = target.Parent!;
            switch (parent)
            {
                case JsonObject obj:
                {
                    var name = target.GetPropertyName();
                    switch (random.Next(4))
                    {
                        case 0:
                            obj.Remove(name);
                            break;
                        case 1:
                            obj.Remove(name);
                            obj[name.ToUpperInvariant() == name ? name.ToLowerInvariant() : name.ToUpperInvariant()] = OddValue();
                            break;
                        default:
                            obj[name] = OddValue();
                            break;
                    }

                    break;
                }

                case JsonArray array:
                {
                    var index = target.GetElementIndex();
                    switch (random.Next(4))
                    {
                        case 0:
                            array.RemoveAt(index);
                            break;
                        case 1:
                            array.Insert(index, target.DeepClone());
                            break;
                        default:
                            array[index] = OddValue();
                            break;
                    }

                    break;
                }
            }
        }

        string text;
        try
        {
            text = root.ToJsonString();
        }
        catch (ArgumentException)
        {
            // A lone surrogate cannot be written as JSON text; damage the bytes instead.
            return false;
        }

        // Now and then a member twice, which a tree cannot hold but a file can.
        if (random.Next(6) == 0 && text.StartsWith('{') && text.Length > 2)
        {
            var comma = text.IndexOf(",\"", StringComparison.Ordinal);
            if (comma > 0)
            {
                text = text.Insert(comma, "," + text[1..comma]);
            }
        }

        output = Encoding.UTF8.GetBytes(text);
        return true;
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
        }
    }

    private JsonNode? OddValue() => random.Next(10) switch
    {
        0 => null,
        1 => JsonValue.Create(random.Next(3) switch { 0 => -1L, 1 => long.MaxValue, _ => 2147483648L }),
        2 => JsonValue.Create(random.Next(2) == 0 ? 0.5 : -1e300),
        3 => JsonValue.Create(random.Next(2) == 0),
        4 => new JsonArray(),
        5 => new JsonObject(),
        6 => new JsonArray(JsonValue.Create(OddTexts[random.Next(OddTexts.Length)]), null, JsonValue.Create(1)),
        7 => JsonValue.Create(random.Next(-5, 200)),
        _ => JsonValue.Create(OddTexts[random.Next(OddTexts.Length)]),
    };
}
