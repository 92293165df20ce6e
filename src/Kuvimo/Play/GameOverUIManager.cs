using Kuvimo.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Screens;
using EngineScreens = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Play;

/// <summary>The result panel base shared by the play modes: restart, main menu and share.</summary>
public class GameOverUIManager : Component
{
    /// <summary>Local x of the result panel while it waits off screen.</summary>
    public const float PanelOffX = 2500f;

    /// <summary>The result panel; it waits off screen during play (set in the screen).</summary>
    public RectTransform GameOverPanel = null!;

    /// <summary>What the share button does: by default the screenshot and share sequence.
    /// Null means the play screens offer no share button.</summary>
    public static Action<GameOverUIManager>? ShareHandler { get; set; } = static g => g.StartRoutine(ScreenshotShare.TakeSSAndShare());

    /// <summary>Whether the panel has been shown.</summary>
    public bool IsShown { get; protected set; }

    public void RestartLevel()
    {
        Time.timeScale = 1f;
        EngineScreens.Load(EngineScreens.ActiveName);
    }

    public void GotoMainMenu()
    {
        Time.timeScale = 1f;
        EngineScreens.Load(ScreenNames.MainMenu);
    }

    /// <summary>Starts the screenshot and share sequence.</summary>
    public virtual void ClickShare() => ShareHandler?.Invoke(this);

    /// <summary>Slides the panel to the middle (the parent is laid out so local x 0 is centred).</summary>
    protected void SlideIn()
    {
        IsShown = true;
        GameOverPanel.gameObject.SetActive(true);
        GameOverPanel.gameObject.SetAsLastSibling();
        GameOverPanel.LocalMoveX(0f, 0.2f);
    }
}
