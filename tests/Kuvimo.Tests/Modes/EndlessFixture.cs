using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Modes;

/// <summary>A headless game with the real screens, a song catalogue of made-up songs with
/// silent clips, and every run-long singleton reset. Shared by the category and two-player tests.</summary>
public sealed class ModeGame : IDisposable
{
    public const string MenuStandIn = "menu stand-in";

    public ModeGame()
    {
        Log.WriteToConsole = false;
        Prefs.Use(PreferenceStore.InMemory());
        ResetSingletons();
        Game = new HeadlessGame();
        GameScreens.Register(Game.Host);
        if (!Game.Host.Screens.IsRegistered(ScreenNames.MainMenu))
        {
            Game.Host.Screens.Register(ScreenNames.MainMenu, canvas => new GameObject(MenuStandIn, canvas));
        }

        Game.Host.Screens.Register("boot", _ => Repository = new GameObject("MusicRepository").AddComponent<MusicRepository>());
        Game.Host.Start("boot");
        Game.Driver.Frame();
    }

    public HeadlessGame Game { get; }

    public GameDriver Driver => Game.Driver;

    public MusicRepository Repository { get; private set; } = null!;

    public double Now => Game.Host.Time.time;

    public void Dispose()
    {
        Game.Dispose();
        ResetSingletons();
    }

    /// <summary>Adds songs "{prefix} 1" … with their clips; each song's options are its title and three decoys.</summary>
    public List<Music> AddSongs(int count, string genre = "Pop", int year = 2015, string prefix = "Lagu", float clipSeconds = 20f)
    {
        var songs = new List<Music>();
        for (var i = 1; i <= count; i++)
        {
            var name = $"{prefix} {i}";
            var music = new Music
            {
                MusicName = name,
                FilePath = $"clip_{prefix}_{i}",
                Answer1 = $"Salah {i}a",
                Answer2 = name.ToUpperInvariant(),
                Answer3 = $"Salah {i}b",
                Answer4 = $"Salah {i}c",
                Genre = genre,
                TahunRelease = year,
                Penyanyi = "Penyanyi " + i,
            };
            Repository.allmusicjson.Add(music);
            Repository.AddMusic(AudioClip.Silent(music.FilePath, clipSeconds));
            songs.Add(music);
        }

        return songs;
    }

    public void Open(string screen, GenreEnum genre = GenreEnum.SemuaGenre)
    {
        StaticVariables.Ensure().SelectedGenre = genre;
        MasterGameManager.Ensure().currentGameMode = GameMode.Kategory;
        Game.Host.Screens.Load(screen);
        Driver.Frame();
        Driver.Frame();
    }

    public T Component<T>(string objectName)
        where T : class =>
        Driver.FindAny(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    /// <summary>Clicks through hit-testing and fails the test when nothing was hit.</summary>
    public ClickResult Click(string nameOrPath)
    {
        var r = Driver.Click(nameOrPath);
        Assert.True(r.Ok, r.Error);
        return r;
    }

    /// <summary>Watches the full-screen advertisement that a game end may show to its end and
    /// closes it with Enter, as a player would.</summary>
    public void WaitForAdToEnd()
    {
        Driver.Advance(Kuvimo.Engine.Ads.Advertisement.Simulation.LengthSeconds + 0.1);
        Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        Assert.True(Driver.RunUntil(() => !Kuvimo.Engine.Ads.Advertisement.isShowing, 2), "the advertisement did not close");
    }

    public static Label LabelOf(Button b) => b.gameObject.FindChild("Text")!.GetComponent<Label>()!;

    private static void ResetSingletons()
    {
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        EndlessModeService.ResetForTests();
        EndlessModeManager.ResetForTests();
        MultiplayerModeService.ResetForTests();
        Kuvimo.Ads.AdManager.ResetForTests();
        Kuvimo.Engine.Ads.Advertisement.Reset();
    }
}
