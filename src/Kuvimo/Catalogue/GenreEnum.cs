using System.ComponentModel;

namespace Kuvimo.Catalogue;

/// <summary>The genres. All three forms reach stored data: the number (high-score keys), the
/// identifier (lock keys, genre text matching) and the display name (bundle hash keys).</summary>
public enum GenreEnum
{
    [Description("Semua Genre")]
    SemuaGenre = 0,

    [Description("Lagu Terbaru")]
    LaguTerbaru = 1,

    [Description("Pop")]
    Pop = 2,

    [Description("Rock")]
    Rock = 3,

    [Description("Dangdut")]
    Dangdut = 4,

    [Description("Indie")]
    Indie = 5,

    [Description("Tiktok")]
    Tiktok = 6,
}

/// <summary>Routes the start and end of a game through <c>MasterGameManager</c>.</summary>
public enum GameMode
{
    Nothing = 0,
    Story = 1,
    Kategory = 2,
    Multiplayer = 3,
}

public enum GameModeEnum
{
    Story = 0,
    Endless = 1,
    MultiplayerOffline = 2,
}

/// <summary>The story difficulty bands.</summary>
public enum DifficultyEnum
{
    Mudah = 0,
    Pemula = 1,
    Normal = 2,
    Sulit = 3,
    SangatSulit = 4,
}
