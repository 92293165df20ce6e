using System.Globalization;

namespace Kuvimo.ContentTool.Synth;

/// <summary>One note of a melody: a MIDI pitch (or none for a rest) and a length in beats.</summary>
public readonly record struct Note(int? Pitch, double Beats);

/// <summary>The small note format of the demo melodies: notes separated by spaces, each a letter
/// (C to B), an optional sharp (#) or flat (b), an octave digit and an optional length in beats
/// after a colon (default 1): <c>E4 D4 C4:0.5 D#4:1.5</c>. <c>R:2</c> is a rest of two beats;
/// bar lines (<c>|</c>) are ignored.</summary>
public static class NoteFormat
{
    public static IReadOnlyList<Note> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<Note>();
        foreach (var token in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            var colon = token.IndexOf(':', StringComparison.Ordinal);
            var name = colon < 0 ? token : token[..colon];
            var beats = 1.0;
            if (colon >= 0 && (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0 || beats > 64))
            {
                throw new FormatException($"Bad note length in '{token}'.");
            }

            notes.Add(new Note(name is "R" or "r" ? null : ParsePitch(name, token), beats));
        }

        return notes;
    }

    public static int ParsePitch(string name, string token)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2)
        {
            throw new FormatException($"Bad note '{token}'.");
        }

        var step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note letter in '{token}'."),
        };
        var rest = name[1..];
        if (rest[0] == '#')
        {
            step++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b' && rest.Length > 1)
        {
            step--;
            rest = rest[1..];
        }

        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 8)
        {
            throw new FormatException($"Bad octave in '{token}'.");
        }

        return ((octave + 1) * 12) + step;
    }

    public static string Format(IEnumerable<Note> notes)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        return string.Join(' ', notes.Select(n =>
        {
            var pitch = n.Pitch is { } p ? names[p % 12] + ((p / 12) - 1).ToString(CultureInfo.InvariantCulture) : "R";
            return n.Beats == 1 ? pitch : pitch + ":" + n.Beats.ToString(CultureInfo.InvariantCulture);
        }));
    }
}
