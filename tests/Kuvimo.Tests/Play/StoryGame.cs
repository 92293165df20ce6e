using System.Globalization;
using System.Text;
using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Play;

/// <summary>A headless story game: a fresh in-memory store, a repository of sample songs with
/// silent clips, the game's screens and a stand-in main menu. Advertisements are never ready
/// unless a test asks for them.</summary>
public sealed class StoryGame : IDisposable
{
    public const string MainMenuMarker = "MenuStandInForTests";

    private readonly PreferenceStore previousPrefs;
    private readonly GameSettings previousSettings;

    public StoryGame(int songs = 30, double adReadyDelay = -1, Action<PreferenceStore>? seed = null)
    {
        Log.WriteToConsole = false;
        ResetStatics();
        Store = PreferenceStore.InMemory();
        previousPrefs = Prefs.Use(Store);
        seed?.Invoke(Store);
        previousSettings = GameSettings.Current;
        GameSettings.Current = new GameSettings { AdReadyDelaySeconds = adReadyDelay, AdLengthSeconds = 5 };
        Game = new HeadlessGame();
        GameScreens.Register(Game.Host);
        if (!Game.Host.Screens.IsRegistered(ScreenNames.MainMenu))
        {
            Game.Host.Screens.Register(ScreenNames.MainMenu, c => _ = new GameObject(MainMenuMarker, c));
        }

        Game.Host.Screens.Register("Boot", _ => { });
        Game.Host.Start("Boot");
        Repository = new GameObject("MusicRepository").AddComponent<MusicRepository>();
        if (songs > 0)
        {
            AddSongs(songs);
        }
    }

    public HeadlessGame Game { get; }

    public GameDriver Driver => Game.Driver;

    public PreferenceStore Store { get; }

    public MusicRepository Repository { get; }

    public StoryModeManager Manager => StoryModeManager.instance ?? throw new InvalidOperationException("no story controller");

    public InGameButtonManager_StoryMode Buttons => Manager.buttonManager;

    public AudioSource SongPlayer => Manager.AudioManager.audioSource;

    public float Bar => Manager.timer.timeSlider.value;

    public static string Title(int i) => "Lagu " + i.ToString("00", CultureInfo.InvariantCulture);

    public static string Clip(int i) => "clip" + i.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Songs with the title at a varying option place, written in capitals for some.</summary>
    public void AddSongs(int count, int first = 1)
    {
        var json = new StringBuilder("{\"Items\": [");
        for (var i = first; i < first + count; i++)
        {
            var options = new[] { "Salah A" + i, "Salah B" + i, "Salah C" + i };
            var list = options.ToList();
            var title = i % 3 == 0 ? Title(i).ToUpperInvariant() : Title(i);
            list.Insert(i % 4, title);
            json.Append(CultureInfo.InvariantCulture, $$"""{"MusicName": "{{Title(i)}}", "FilePath": "{{Clip(i)}}", "Answer1": "{{list[0]}}", "Answer2": "{{list[1]}}", "Answer3": "{{list[2]}}", "Answer4": "{{list[3]}}", "Penyanyi": "Penyanyi {{i}}", "Genre": "Pop", "ToLevel": 1, "TahunRelease": 2019}""");
            json.Append(i < first + count - 1 ? "," : string.Empty);
            Repository.AddMusic(AudioClip.Silent(Clip(i), 30));
        }

        json.Append("]}");
        Repository.AddJson(json.ToString());
    }

    /// <summary>Opens the story screen at a level as level select would.</summary>
    public void Open(int level, bool waitForCountdown = true)
    {
        StaticVariables.Ensure().LevelSelected = level;
        MasterGameManager.Ensure().currentGameMode = GameMode.Story;
        Game.Host.Screens.Load(ScreenNames.StoryMode);
        Driver.Frame();
        if (waitForCountdown)
        {
            Assert.True(Driver.RunUntil(() => Manager.IsStarted || Manager.IsGameOver, 5), "the countdown never started the level");
        }
    }

    /// <summary>Waits until the current song plays and clicks are taken.</summary>
    public void WaitForSong() => Assert.True(Driver.RunUntil(() => Manager.IsListening || Manager.IsGameOver, 5), "no song started");

    public int RightIndex()
    {
        var title = Manager.CurrentMusic.MusicName;
        for (var i = 0; i < 4; i++)
        {
            if (string.Equals(Driver.Text(AnswerPath(i) + "/Text"), title, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        throw new InvalidOperationException("no button holds the title");
    }

    public int WrongIndex() => (RightIndex() + 1) % 4;

    public static string RowPath(int row) => "Canvas/GameOverPanel/ResultCard/SongList/Content/Row" + row.ToString(CultureInfo.InvariantCulture);

    public static string AnswerPath(int index) => "Canvas/AnswerArea/Answer" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits for the song and clicks an answer as a player would.</summary>
    public void Answer(bool right)
    {
        WaitForSong();
        Click(AnswerPath(right ? RightIndex() : WrongIndex()));
    }

    public void AnswerByKey(bool right)
    {
        WaitForSong();
        var index = right ? RightIndex() : WrongIndex();
        Driver.Press(Key.One + index);
    }

    /// <summary>Answers in order and waits for the level to end.</summary>
    public void Play(params bool[] answers)
    {
        foreach (var a in answers)
        {
            Answer(a);
        }

        Assert.True(Driver.RunUntil(() => Manager.IsGameOver, 5), "the level did not end");
        Driver.Advance(0.3);
    }

    public void Click(string path)
    {
        var r = Driver.Click(path);
        Assert.True(r.Ok, r.Error);
    }

    public string Text(string path) => Driver.Text(path) ?? throw new InvalidOperationException($"no label at {path}");

    public bool Shown(string path) => Driver.FindAny(path)?.activeInHierarchy == true;

    public static int Coins => StaticVariables.instance?.myCoins ?? Prefs.GetInt("Coins");

    public void Dispose()
    {
        Game.Dispose();
        ResetStatics();
        Prefs.Use(previousPrefs);
        Store.Dispose();
        GameSettings.Current = previousSettings;
    }

    private static void ResetStatics()
    {
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        StoryModeService.ResetForTests();
        AdManager.ResetForTests();
        Advertisement.Reset();
    }
}
