using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Play;
using Kuvimo.Progress;

namespace Kuvimo.Modes;

/// <summary>The four answer buttons of one player: lays a song's options out in random order,
/// judges a click, shows right, wrong and neutral looks, and sells a hint that removes two wrong
/// options. A mode's subclass hands the result to its controller.</summary>
public class InGameButtonManager : Component
{
    /// <summary>Price of a hint in coins.</summary>
    public const int HintPrice = 50;

    /// <summary>Local x of a button that a hint moved out of view.</summary>
    public const float HiddenButtonX = -2500f;

    /// <summary>Label colour of a neutral button (#172A55).</summary>
    public static readonly Color NeutralTextColor = new(23 / 255f, 42 / 255f, 85 / 255f, 1f);

    /// <summary>The four answer buttons; each has an image and a child label (set in the screen).</summary>
    public Button[] Answers = [];

    public Sprite? TrueAnswerSprite;

    public Sprite? FalseAnswerSprite;

    public Sprite? DefaultAnswerSprite;

    /// <summary>Image colours of the three looks (vector pictures take their colour from the
    /// image); set in the screen.</summary>
    public Color TrueAnswerColor = Color.Hex("#4CD137");

    public Color FalseAnswerColor = Color.Hex("#E84118");

    public Color DefaultAnswerColor = Color.White;

    /// <summary>Optional mark per answer button (a check or a cross), so colour is never the
    /// only signal; hidden on a neutral button. Set in the screen.</summary>
    public Image?[] AnswerMarks = [];

    public Button Hint = null!;

    /// <summary>Index into <see cref="Answers"/> of the button holding the right title.</summary>
    public int IndexJawabanYangBenar;

    public InGameAudioManager audioManager = null!;

    public InGameUIManager uIManager = null!;

    /// <summary>The result of the most recent answer; null before the first.</summary>
    public bool? temporaryResult;

    protected override void Start()
    {
        foreach (var button in Answers)
        {
            var b = button;
            b.onClick.AddListener(() => Answer(b, LabelOf(b)?.text ?? string.Empty));
        }
    }

    /// <summary>Judges a click: colours the clicked button (and the right one after a wrong
    /// click), keeps the result, re-enables the hint and hands over to the mode.</summary>
    public virtual void Answer(Button button, string choice)
    {
        var result = string.Equals(choice, GetCurrentMusic().MusicName, StringComparison.OrdinalIgnoreCase);
        if (!result)
        {
            ColorChange(Answers[IndexJawabanYangBenar], true);
        }

        ColorChange(button, result);
        temporaryResult = result;
        if (Hint != null)
        {
            Hint.interactable = true;
        }

        AfterAnswer();
    }

    /// <summary>The song being asked; every mode supplies it.</summary>
    public virtual Music GetCurrentMusic() => throw new NotImplementedException($"{GetType().Name} does not supply {nameof(GetCurrentMusic)}");

    /// <summary>Hands <see cref="temporaryResult"/> to the mode's controller; every mode supplies it.</summary>
    public virtual void AfterAnswer() => throw new NotImplementedException($"{GetType().Name} does not supply {nameof(AfterAnswer)}");

    /// <summary>Buys and applies a hint: with fewer than 50 coins shows the alert and charges
    /// nothing; otherwise moves two wrong buttons out of view and charges 50.</summary>
    public virtual void HintAction()
    {
        if ((StaticVariables.instance?.myCoins ?? 0) < HintPrice)
        {
            uIManager.ShowAlert();
            DebugHelper.Log("Duitmu Kurang cok");
            return;
        }

        var right = IndexJawabanYangBenar;
        int first;
        do
        {
            first = Rng.Range(0, 3);
        }
        while (first == right);

        int second;
        do
        {
            second = Rng.Range(0, 3);
        }
        while (second == right);

        while (second == first)
        {
            do
            {
                second = Rng.Range(0, 4);
            }
            while (second == right);
        }

        HideButton(first);
        HideButton(second);
        audioManager.PlayUI((int)InGameAudioManager.UIMusicEnum.Hint);
        uIManager.ReduceCoin(HintPrice);
        Hint.interactable = false;
    }

    /// <summary>Moves one answer button out of view; it stays shown and enabled.</summary>
    public virtual void HideButton(int btnIndex)
    {
        if (btnIndex >= 0 && btnIndex < Answers.Length)
        {
            Answers[btnIndex].transform.LocalMoveX(HiddenButtonX, 0.5f).SetId(SlideId(Answers[btnIndex]));
        }
    }

    /// <summary>Brings every button back into place, shown, with the neutral look.</summary>
    public void InitializeButton()
    {
        foreach (var button in Answers)
        {
            // The parent is laid out so that local x 0 is the buttons' place in view.
            // Only the sideways moves are replaced: a vertical shuffle of the buttons goes on.
            Tweens.Kill(SlideId(button));
            button.transform.LocalMoveX(0f, 0.5f).SetId(SlideId(button));
            button.gameObject.SetActive(true);
            ColorChange(button, null);
        }
    }

    /// <summary>Puts the four options on distinct buttons in random order, case-normalised.</summary>
    public void SetButtonAnswer(string[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var numbers = new Helpers.Helpers();
        for (var i = 0; i < 4; i++)
        {
            var n = numbers.NewRandomNumber(1, 5);
            var option = i < items.Length ? items[i] ?? string.Empty : string.Empty;
            SetAnswer(n, option.ToLowerInvariant().UppercaseFirst());
        }
    }

    /// <summary>Puts <paramref name="text"/> on button <paramref name="answer"/> (1 to 4); any
    /// other number does nothing.</summary>
    public void SetAnswer(int answer, string text)
    {
        if (answer is < 1 or > 4 || answer > Answers.Length)
        {
            return;
        }

        var isTrueAnswer = string.Equals(text, GetCurrentMusic().MusicName, StringComparison.OrdinalIgnoreCase);
        ButtonConf(answer - 1, isTrueAnswer, text);
    }

    public void ButtonConf(int AnswerIndex, bool isTrueAnswer, string text)
    {
        var label = LabelOf(Answers[AnswerIndex]);
        if (label != null)
        {
            label.text = text;
        }

        if (isTrueAnswer)
        {
            IndexJawabanYangBenar = AnswerIndex;
        }
    }

    /// <summary>Right (true), wrong (false) or neutral (null) look of a button.</summary>
    public void ColorChange(Button btn, bool? result)
    {
        ArgumentNullException.ThrowIfNull(btn);
        var image = btn.targetGraphic as Image ?? btn.GetComponent<Image>();
        if (image != null)
        {
            image.sprite = result switch
            {
                true => TrueAnswerSprite ?? image.sprite,
                false => FalseAnswerSprite ?? image.sprite,
                null => DefaultAnswerSprite ?? image.sprite,
            };
            image.color = result switch
            {
                true => TrueAnswerColor,
                false => FalseAnswerColor,
                null => DefaultAnswerColor,
            };
        }

        var label = LabelOf(btn);
        if (label != null)
        {
            label.color = result is null ? NeutralTextColor : Color.White;
        }

        var index = Array.IndexOf(Answers, btn);
        if (index >= 0 && index < AnswerMarks.Length && AnswerMarks[index] is { } mark)
        {
            mark.gameObject.SetActive(result is not null);
            if (result is { } r)
            {
                mark.sprite = Sprite.Of(r ? ShapeKind.Check : ShapeKind.Cross);
            }
        }
    }

    public void ShowTrueAnswer() => ColorChange(Answers[IndexJawabanYangBenar], true);

    /// <summary>Whether a button shows the right (true), wrong (false) or neutral (null) look.</summary>
    public bool? LookOf(int index)
    {
        var image = Answers[index].targetGraphic as Image ?? Answers[index].GetComponent<Image>();
        if (image == null)
        {
            return null;
        }

        return image.color == TrueAnswerColor ? true : image.color == FalseAnswerColor ? false : null;
    }

    /// <summary>Tween id of a button's sideways moves (hint away, back into place).</summary>
    protected static object SlideId(Button button) => (button, "slide-x");

    /// <summary>The label of an answer button: the child named "Text", else the first label below it.</summary>
    protected static Label? LabelOf(Button button) =>
        button.gameObject.FindChild("Text")?.GetComponent<Label>() ?? button.GetComponentInChildren<Label>(true);
}
