namespace Kuvimo.Engine.Audio;

public enum AudioFormat
{
    Wav,
    Ogg,
    Qoa,
}

/// <summary>A named clip. It stays encoded in memory; only a player that plays it decodes it,
/// so thousands of songs cost their compressed size.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, AudioFormat format, ReadOnlyMemory<byte> data)
    {
        Name = name;
        Length = length;
        Format = format;
        Data = data;
    }

    /// <summary>A clip with a timeline and no sound, for tests and stand-ins.</summary>
    public static AudioClip Silent(string name, float length) => new(name, length, AudioFormat.Wav, ReadOnlyMemory<byte>.Empty);

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public AudioFormat Format { get; }

    public ReadOnlyMemory<byte> Data { get; }

    public static AudioFormat? FormatFromExtension(string extension) => extension.TrimStart('.').ToLowerInvariant() switch
    {
        "wav" => AudioFormat.Wav,
        "ogg" => AudioFormat.Ogg,
        "qoa" => AudioFormat.Qoa,
        _ => null,
    };

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}
