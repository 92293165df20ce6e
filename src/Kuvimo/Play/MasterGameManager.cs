using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;

namespace Kuvimo.Play;

/// <summary>A play controller that a countdown starts and a time bar ends.</summary>
public interface IGameSession
{
    void StartGame();

    void GameOver();
}

/// <summary>Routes the countdown's start and the time bar's end to the controller of the current
/// game mode. One instance for the whole run. Controllers register themselves for their mode
/// when created, so this class needs no reference to any mode's code.</summary>
public class MasterGameManager : Component
{
    private static readonly Dictionary<GameMode, IGameSession> Sessions = [];

    private static MasterGameManager? live;

    public static MasterGameManager? instance => live;

    public GameMode currentGameMode = GameMode.Nothing;

    /// <summary>The live instance, made on a kept object when none exists yet.</summary>
    public static MasterGameManager Ensure() => LongLived.Ensure(ref live, "MasterGameManager");

    /// <summary>Makes <paramref name="session"/> the controller of <paramref name="mode"/>.</summary>
    public static void RegisterSession(GameMode mode, IGameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Sessions[mode] = session;
    }

    /// <summary>Forgets <paramref name="session"/> if it is still the controller of its mode.</summary>
    public static void UnregisterSession(GameMode mode, IGameSession session)
    {
        if (Sessions.TryGetValue(mode, out var current) && ReferenceEquals(current, session))
        {
            Sessions.Remove(mode);
        }
    }

    /// <summary>The registered controller of a mode, or null.</summary>
    public static IGameSession? SessionOf(GameMode mode) => Sessions.GetValueOrDefault(mode);

    /// <summary>Starts the story or category game; nothing for any other mode.</summary>
    public void StartGame()
    {
        if (Routed() is { } session)
        {
            session.StartGame();
        }
    }

    /// <summary>Ends the story or category game; nothing for any other mode.</summary>
    public void GameOver()
    {
        if (Routed() is { } session)
        {
            session.GameOver();
        }
    }

    private IGameSession? Routed() =>
        currentGameMode is GameMode.Story or GameMode.Kategory ? SessionOf(currentGameMode) : null;

    protected override void Awake() => LongLived.Claim(ref live, this);


    protected override void OnDestroy()
    {
        LongLived.Release(ref live, this);
    }

    internal static void ResetForTests()
    {
        live = null;
        Sessions.Clear();
    }
}
