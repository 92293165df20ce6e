using System.Globalization;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Play;
using Kuvimo.Progress;

namespace Kuvimo.Modes;

/// <summary>The category HUD on top of the shared one: genre name, score and the combo badge.</summary>
public class InGameUIManager_EndlessMode : InGameUIManager
{
    /// <summary>Local x of the combo badge in view, and out of view to the right.</summary>
    public const float ComboInX = 750f;
    public const float ComboOutX = 1500f;
    public const float ComboMoveSeconds = 1f;

    public InGameScoreManager_EndlessMode scoreManager_EndlessMode = null!;

    public Label[] CurrentGenres = [];

    public Label ComboText = null!;

    /// <summary>The object that slides in and out; the badge's own object when not set.</summary>
    public RectTransform? ComboBadge;

    public Label CurrentScore = null!;

    public GenreEnum currentMode;

    private RectTransform Badge => ComboBadge ?? ComboText.transform;

    public void UpdateScore()
    {
        UpdateCombo();
        CurrentScore.text = scoreManager_EndlessMode.currentScore.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCombo()
    {
        var combo = scoreManager_EndlessMode.combo;
        var badge = Badge;
        Tweens.Kill(badge);
        if (combo > 1)
        {
            ComboText.text = combo.ToString(CultureInfo.InvariantCulture) + "X";
            badge.LocalMoveX(ComboInX, ComboMoveSeconds).SetEase(Ease.OutBounce).SetId(badge);
        }
        else
        {
            badge.LocalMoveX(ComboOutX, ComboMoveSeconds).SetId(badge);
        }
    }

    protected override void Start()
    {
        base.Start();
        currentMode = StaticVariables.instance?.SelectedGenre ?? GenreEnum.SemuaGenre;
        var name = GenreEnumHelper.GetDescription(currentMode);
        foreach (var label in CurrentGenres)
        {
            if (label != null)
            {
                label.text = name;
            }
        }
    }
}
