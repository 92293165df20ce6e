using Kuvimo.Catalogue;

namespace Kuvimo.Play;

/// <summary>Everything one story level needs: lives, time, song count, star thresholds and songs.</summary>
public sealed class StoryModeConfiguration
{
    public int Health { get; set; }

    public int Time { get; set; }

    public int SongCount { get; set; }

    public int StarRequired_1 { get; set; }

    public int StarRequired_2 { get; set; }

    public int StarRequired_3 { get; set; }

    /// <summary>The songs drawn for the level; the controller takes this list over.</summary>
    public List<Music> MusicToPlay { get; set; } = [];
}
