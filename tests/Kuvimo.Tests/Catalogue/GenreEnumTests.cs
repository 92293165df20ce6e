using Kuvimo.Catalogue;

namespace Kuvimo.Tests.Catalogue;

public class GenreEnumTests
{
    [Theory]
    [InlineData(GenreEnum.SemuaGenre, 0, "SemuaGenre", "Semua Genre")]
    [InlineData(GenreEnum.LaguTerbaru, 1, "LaguTerbaru", "Lagu Terbaru")]
    [InlineData(GenreEnum.Pop, 2, "Pop", "Pop")]
    [InlineData(GenreEnum.Rock, 3, "Rock", "Rock")]
    [InlineData(GenreEnum.Dangdut, 4, "Dangdut", "Dangdut")]
    [InlineData(GenreEnum.Indie, 5, "Indie", "Indie")]
    [InlineData(GenreEnum.Tiktok, 6, "Tiktok", "Tiktok")]
    public void GenreNumberIdentifierAndDisplayName(GenreEnum genre, int number, string name, string description)
    {
        Assert.Equal(number, (int)genre);
        Assert.Equal(name, GenreEnumHelper.GetName(genre));
        Assert.Equal(description, GenreEnumHelper.GetDescription(genre));
        Assert.Equal(description, GenreEnumHelper.GetDescription((Enum)genre));
    }

    [Fact]
    public void NumbersOutsideTheTable()
    {
        Assert.Null(GenreEnumHelper.GetName((GenreEnum)7));
        Assert.Null(GenreEnumHelper.GetName((GenreEnum)(-1)));
        Assert.Equal("7", GenreEnumHelper.GetDescription((GenreEnum)7));
        Assert.Equal("-1", GenreEnumHelper.GetDescription((GenreEnum)(-1)));
        Assert.Equal("9", GenreEnumHelper.GetDescription((DifficultyEnum)9));
    }

    [Fact]
    public void MembersWithoutDisplayNameGiveTheirIdentifier()
    {
        Assert.Equal("SangatSulit", GenreEnumHelper.GetDescription(DifficultyEnum.SangatSulit));
        Assert.Equal("Kategory", GenreEnumHelper.GetDescription(GameMode.Kategory));
        Assert.Equal("MultiplayerOffline", GenreEnumHelper.GetDescription(GameModeEnum.MultiplayerOffline));

        // Same number, other enumeration: the cache must not mix them up.
        Assert.Equal("Lagu Terbaru", GenreEnumHelper.GetDescription(GenreEnum.LaguTerbaru));
        Assert.Equal("Pemula", GenreEnumHelper.GetDescription(DifficultyEnum.Pemula));
    }

    [Fact]
    public void SmallEnumerationsHaveTheirNumbers()
    {
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<GameMode>().Select(v => (int)v));
        Assert.Equal(["Nothing", "Story", "Kategory", "Multiplayer"], Enum.GetNames<GameMode>());
        Assert.Equal(["Story", "Endless", "MultiplayerOffline"], Enum.GetNames<GameModeEnum>());
        Assert.Equal(["Mudah", "Pemula", "Normal", "Sulit", "SangatSulit"], Enum.GetNames<DifficultyEnum>());
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<DifficultyEnum>().Select(v => (int)v));
    }
}
