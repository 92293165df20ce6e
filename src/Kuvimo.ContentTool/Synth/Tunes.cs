namespace Kuvimo.ContentTool.Synth;

/// <summary>A melody to arrange: written in C major (or A minor), transposed when rendered.</summary>
public sealed record Tune(string Title, string Singer, string Melody, double Tempo, int BeatsPerBar = 4);

/// <summary>Well-known melodies in the public domain: traditional Indonesian songs (anonymous
/// regional songs, listed first) and old folk, children's and classical tunes, transcribed into the
/// note format. Only the opening lines are written: a clip never lasts longer.</summary>
public static class Tunes
{
    /// <summary>How many of <see cref="Traditional"/> (its first entries) are Indonesian.</summary>
    public const int IndonesianCount = 8;

    public static IReadOnlyList<Tune> Traditional { get; } =
    [
        new("Gundul-Gundul Pacul", "Lagu Daerah Jawa Tengah",
            "C4 E4 C4 E4 F4 G4 G4:2 | B4 C5 B4 C5 B4 G4:3 | C4 E4 C4 E4 F4 G4 G4:2 | B4 C5 B4 C5 B4 G4:3 | C5 B4 C5 B4 A4 G4 F4:2 | E4 D4 E4 F4 G4 C4:3", 112),
        new("Potong Bebek Angsa", "Lagu Daerah Nusa Tenggara Timur",
            "G4 E4 E4:2 | F4 D4 D4:2 | C4 D4 E4 F4 | G4 G4 G4:2 | G4 E4 E4:2 | F4 D4 D4:2 | C4 E4 G4 G4 | C4:4 | D4 D4 D4 D4 | D4 E4 F4:2 | E4 E4 E4 E4 | E4 F4 G4:2 | G4 E4 E4:2 | F4 D4 D4:2 | C4 E4 G4 G4 | C4:4", 120),
        new("Kodok Ngorek", "Lagu Daerah Jawa Tengah",
            "G4:0.5 E4:0.5 E4:0.5 E4:0.5 G4:0.5 E4:0.5 E4:0.5 E4:0.5 | G4:0.5 A4:0.5 G4:0.5 F4:0.5 E4:0.5 D4:1.5 | F4:0.5 D4:0.5 D4:0.5 D4:0.5 F4:0.5 D4:0.5 D4:0.5 D4:0.5 | F4:0.5 G4:0.5 F4:0.5 E4:0.5 D4:0.5 C4:1.5", 104),
        new("Suwe Ora Jamu", "Lagu Daerah Jawa Tengah",
            "E4:0.5 F4:0.5 G4:1.5 G4:0.5 E4 F4 G4:3 | E4 F4:1.5 F4:0.5 G4 E4 F4:3 | G4 C5:1.5 B4:0.5 C5 C5 B4:3 | B4 F4:1.5 F4:0.5 E4 C5:3", 112),
        new("Rasa Sayange", "Lagu Daerah Maluku",
            "E4 F4 G4:2 | G4:2 C5:2 | B4 A4 G4 G4 | E4 F4 G4 R | B4:2 A4 A4 | G4 F4 E4 G4 | C4 E4 D4 F4 | B3 D4 C4 R", 110),
        new("Soleram", "Lagu Daerah Riau",
            "C4:0.5 D4:0.5 E4:3 | F4:0.5 G4:0.5 F4:0.5 E4:0.5 D4:2 | E4:0.5 F4:0.5 G4:3 | A4:0.5 G4:0.5 F4:0.5 A4:0.5 G4:2 | R:0.5 G4:0.5 A4:0.5 B4:0.5 C5 G4 | A4:0.5 G4:0.5 F4:0.5 A4:0.5 G4:0.5 F4:0.5 E4 | D4 C4:0.5 G4:0.5 G4:0.5 G4:0.5 A4:0.5 F4:0.5 | D4 B3:0.5 C4:0.5 E4:0.5 D4:0.5 C4", 96),
        new("Kicir-Kicir", "Lagu Daerah Betawi",
            "E4:0.5 E4:0.5 G4 | E4:1.5 D4:0.5 D4:0.5 D4:0.5 F4:0.5 E4:0.5 | D4:2 R E4:0.5 E4:0.5 | E4:1.5 D4:0.5 C4 C4 | R C4:0.5 C4:0.5 D4 A3 | C4:1.5 R:0.5 A3:0.5 A3:0.5 C4:0.5 D4:0.5 | E4:1.5 D4:0.5 C4 C4 | R A3:0.5 A3:0.5 C4:0.5 B3:0.5 A3 | R:2", 100),
        new("Bungong Jeumpa", "Lagu Daerah Aceh",
            "A4 A4:0.5 B4:0.5 A4 G#4 | A4 A4:0.5 B4:0.5 A4 G#4 | A4 B4 C5 B4 | C5:3 R | C5:1.5 D5:0.5 C5 B4 | C5:1.5 D5:0.5 C5 B4 | C5 B4 A4 G#4 | A4:3 R", 100),
        new("Twinkle Twinkle Little Star", "Lagu Rakyat Prancis",
            "C4 C4 G4 G4 | A4 A4 G4:2 | F4 F4 E4 E4 | D4 D4 C4:2 | G4 G4 F4 F4 | E4 E4 D4:2 | G4 G4 F4 F4 | E4 E4 D4:2 | C4 C4 G4 G4 | A4 A4 G4:2 | F4 F4 E4 E4 | D4 D4 C4:2", 104),
        new("Frere Jacques", "Lagu Rakyat Prancis",
            "C4 D4 E4 C4 | C4 D4 E4 C4 | E4 F4 G4:2 | E4 F4 G4:2 | G4:0.5 A4:0.5 G4:0.5 F4:0.5 E4 C4 | G4:0.5 A4:0.5 G4:0.5 F4:0.5 E4 C4 | C4 G3 C4:2 | C4 G3 C4:2", 112),
        new("Ode to Joy", "Ludwig van Beethoven",
            "E4 E4 F4 G4 | G4 F4 E4 D4 | C4 C4 D4 E4 | E4:1.5 D4:0.5 D4:2 | E4 E4 F4 G4 | G4 F4 E4 D4 | C4 C4 D4 E4 | D4:1.5 C4:0.5 C4:2 | D4 D4 E4 C4 | D4 E4:0.5 F4:0.5 E4 C4 | D4 E4:0.5 F4:0.5 E4 D4 | C4 D4 G3:2", 116),
        new("Mary Had a Little Lamb", "Lagu Anak Amerika",
            "E4 D4 C4 D4 | E4 E4 E4:2 | D4 D4 D4:2 | E4 G4 G4:2 | E4 D4 C4 D4 | E4 E4 E4 E4 | D4 D4 E4 D4 | C4:4", 116),
        new("London Bridge", "Lagu Rakyat Inggris",
            "G4:1.5 A4:0.5 G4 F4 | E4 F4 G4:2 | D4 E4 F4:2 | E4 F4 G4:2 | G4:1.5 A4:0.5 G4 F4 | E4 F4 G4:2 | D4:2 G4:2 | E4 C4:3", 112),
        new("Happy Birthday", "Mildred dan Patty Hill",
            "G4:0.75 G4:0.25 A4 G4 | C5 B4:2 | G4:0.75 G4:0.25 A4 G4 | D5 C5:2 | G4:0.75 G4:0.25 G5 E5 | C5 B4 A4:2 | F5:0.75 F5:0.25 E5 C5 | D5 C5:2", 100, 3),
        new("Jingle Bells", "James Lord Pierpont",
            "E4 E4 E4:2 | E4 E4 E4:2 | E4 G4 C4:1.5 D4:0.5 | E4:4 | F4 F4 F4:1.5 F4:0.5 | F4 E4 E4 E4:0.5 E4:0.5 | E4 D4 D4 E4 | D4:2 G4:2 | E4 E4 E4:2 | E4 E4 E4:2 | E4 G4 C4:1.5 D4:0.5 | E4:4 | F4 F4 F4 F4 | F4 E4 E4 E4:0.5 E4:0.5 | G4 G4 F4 D4 | C4:4", 132),
        new("Row Row Row Your Boat", "Lagu Anak Amerika",
            "C4:1.5 C4:1.5 | C4 D4:0.5 E4:1.5 | E4 D4:0.5 E4 F4:0.5 | G4:3 | C5:0.5 C5:0.5 C5:0.5 G4:0.5 G4:0.5 G4:0.5 | E4:0.5 E4:0.5 E4:0.5 C4:0.5 C4:0.5 C4:0.5 | G4 F4:0.5 E4 D4:0.5 | C4:3", 100, 3),
        new("Oh Susanna", "Stephen Foster",
            "C4:0.5 D4:0.5 | E4 G4 G4:1.5 A4:0.5 | G4 E4 C4:1.5 D4:0.5 | E4 E4 D4 C4 | D4:3 C4:0.5 D4:0.5 | E4 G4 G4:1.5 A4:0.5 | G4 E4 C4:1.5 D4:0.5 | E4 E4 D4 D4 | C4:4", 120),
        new("Fur Elise", "Ludwig van Beethoven",
            "E5:0.5 D#5:0.5 | E5:0.5 D#5:0.5 E5:0.5 B4:0.5 D5:0.5 C5:0.5 | A4:1.5 C4:0.5 E4:0.5 A4:0.5 | B4:1.5 E4:0.5 G#4:0.5 B4:0.5 | C5:1.5 E4:0.5 E5:0.5 D#5:0.5 | E5:0.5 D#5:0.5 E5:0.5 B4:0.5 D5:0.5 C5:0.5 | A4:1.5 C4:0.5 E4:0.5 A4:0.5 | B4:1.5 E4:0.5 C5:0.5 B4:0.5 | A4:3", 72, 3),
        new("Old MacDonald", "Lagu Anak Amerika",
            "G4 G4 G4 D4 | E4 E4 D4:2 | B4 B4 A4 A4 | G4:3 D4 | G4 G4 G4 D4 | E4 E4 D4:2 | B4 B4 A4 A4 | G4:4", 120),
        new("Yankee Doodle", "Lagu Rakyat Amerika",
            "C4 C4 D4 E4 | C4 E4 D4 G3 | C4 C4 D4 E4 | C4:2 B3:2 | C4 C4 D4 E4 | F4 E4 D4 C4 | B3 G3 A3 B3 | C4:2 C4:2", 126),
        new("When the Saints Go Marching In", "Lagu Rohani Amerika",
            "C4 E4 F4 | G4:4 | R C4 E4 F4 | G4:4 | R C4 E4 F4 | G4:2 E4:2 | C4:2 E4:2 | D4:4 | R E4 E4 D4 | C4:3 C4 | E4:2 G4:2 | G4 F4:3 | R E4 F4 G4 | E4:2 C4:2 | D4:2 C4:2", 132),
        new("Auld Lang Syne", "Lagu Rakyat Skotlandia",
            "G3 | C4:1.5 C4:0.5 C4 E4 | D4:1.5 C4:0.5 D4 E4:0.5 D4:0.5 | C4:1.5 C4:0.5 E4 G4 | A4:3 A4 | G4:1.5 E4:0.5 E4 C4 | D4:1.5 C4:0.5 D4 E4:0.5 D4:0.5 | C4:1.5 A3:0.5 A3 G3 | C4:3", 96),
        new("Brahms Lullaby", "Johannes Brahms",
            "E4:0.5 E4:0.5 | G4:2 E4:0.5 E4:0.5 | G4:2 E4:0.5 G4:0.5 | C5 B4:1.5 A4:0.5 | A4 G4 D4:0.5 E4:0.5 | F4 D4 D4:0.5 E4:0.5 | F4:2 D4:0.5 F4:0.5 | B4:0.5 A4:0.5 G4 B4 | C5:3", 84, 3),
        new("Amazing Grace", "John Newton",
            "G3 | C4:2 E4:0.5 C4:0.5 | E4:2 D4 | C4:2 A3 | G3:2 G3 | C4:2 E4:0.5 C4:0.5 | E4:2 D4 | G4:3", 80, 3),
        new("Skip to My Lou", "Lagu Rakyat Amerika",
            "E4 E4 C4 C4 | E4 E4 G4:2 | D4 D4 B3 B3 | D4 D4 F4:2 | E4 E4 C4 C4 | E4 E4 G4:2 | D4 E4 F4 E4 | D4 B3 C4:2", 126),
    ];
}
