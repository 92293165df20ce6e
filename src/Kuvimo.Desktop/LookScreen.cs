using System.Globalization;
using System.Numerics;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Screens;

namespace Kuvimo.Desktop;

/// <summary>The first screen until the start-up chain exists: the palette, the two font faces,
/// the vector pictures, answer buttons, a time bar and a playing clip.</summary>
internal static class LookScreen
{
    public const string Name = "LookScreen";

    private static readonly Vector2 Top = new(0.5f, 1f);

    private static readonly (string Name, Color Colour)[] Swatches =
    [
        ("#172A55", Palette.Navy),
        ("#FDBE3E", Palette.Gold),
        ("#4CD137", Palette.Green),
        ("#49CA34", Palette.GreenDark),
        ("#FBC531", Palette.Yellow),
        ("#E84118", Palette.Red),
        ("#FFFFFF", Palette.White),
    ];

    private static readonly ShapeKind[] Icons =
    [
        ShapeKind.Star, ShapeKind.Heart, ShapeKind.Coin, ShapeKind.Lock, ShapeKind.Check, ShapeKind.Cross,
        ShapeKind.Play, ShapeKind.Pause, ShapeKind.Arrow, ShapeKind.Note, ShapeKind.Speaker, ShapeKind.Gear,
        ShapeKind.Home, ShapeKind.Restart, ShapeKind.Share, ShapeKind.Hint, ShapeKind.Trophy, ShapeKind.Gift,
    ];

    private static readonly string[] Answers = ["Senja di Pelabuhan", "Langit Biru Nusantara", "Rindu Sepanjang Jalan", "Pelangi Pagi"];

    public static void Build(GameObject canvas)
    {
        Decor(canvas);
        TopBar(canvas);
        Kit.Text(canvas, "Title", "Kuvimo <color=#FDBE3E>Indonesia</color>", Top, new Vector2(980, 120), new Vector2(0, -200), 96f);
        var subtitle = Kit.Text(canvas, "Subtitle", "Tebak judul lagunya, kumpulkan bintang!", Top, new Vector2(980, 60), new Vector2(0, -280), 40f, Palette.Muted);
        subtitle.bold = false;
        PaletteRow(canvas);

        var controller = canvas.AddComponent<LookController>();
        Card(canvas, controller);
        for (var i = 0; i < Answers.Length; i++)
        {
            controller.Answers[i] = AnswerButton(canvas, i, controller);
        }

        IconStrip(canvas);
        NowPlaying(canvas, controller);
    }

    private static void Decor(GameObject canvas)
    {
        var a = Kit.Node(canvas, "GlowTop", new Vector2(0f, 1f), new Vector2(900, 900), new Vector2(60, -120));
        Kit.Panel(a, Palette.White.WithAlpha(0.035f), 0).sprite = Sprite.Circle;
        var b = Kit.Node(canvas, "GlowBottom", new Vector2(1f, 0f), new Vector2(1100, 1100), new Vector2(-40, 380));
        Kit.Panel(b, Palette.NavyLight.WithAlpha(0.35f), 0).sprite = Sprite.Circle;
    }

    private static void TopBar(GameObject canvas)
    {
        var hearts = Kit.Node(canvas, "Lives", new Vector2(0f, 1f), new Vector2(240, 80), new Vector2(170, -80));
        for (var i = 0; i < 3; i++)
        {
            Kit.Icon(hearts, "Heart" + (i + 1), ShapeKind.Heart, new Vector2(0f, 0.5f), new Vector2(64, 60), new Vector2(40 + (i * 76), 0), i < 2 ? Palette.Red : Palette.White.WithAlpha(0.25f));
        }

        var pill = Kit.Panel(canvas, "Coins", new Vector2(1f, 1f), new Vector2(250, 84), new Vector2(-175, -80), Palette.DeepNavy, 42);
        Kit.Icon(pill.gameObject, "CoinIcon", ShapeKind.Coin, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(44, 0), Palette.White);
        var coins = Kit.Text(pill.gameObject, "CoinText", "1.250", new Vector2(0.5f, 0.5f), new Vector2(150, 64), new Vector2(30, 0), 44f, Palette.Gold);
        coins.alignment = TextAnchor.MiddleCenter;
    }

    private static void PaletteRow(GameObject canvas)
    {
        var row = Kit.Node(canvas, "Palette", Top, new Vector2(980, 150), new Vector2(0, -395));
        for (var i = 0; i < Swatches.Length; i++)
        {
            var (name, colour) = Swatches[i];
            var x = -420 + (i * 140);
            var swatch = Kit.Node(row, "Swatch" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(x, 22));
            var ring = swatch.AddComponent<Image>();
            ring.sprite = Sprite.Circle;
            ring.color = colour;
            ring.raycastTarget = false;
            var outline = swatch.AddComponent<Outline>();
            outline.effectColor = Palette.White.WithAlpha(0.55f);
            outline.effectDistance = 4f;
            var label = Kit.Text(row, "Hex" + (i + 1), name, new Vector2(0.5f, 0.5f), new Vector2(136, 36), new Vector2(x, -56), 24f, Palette.Muted);
            label.bold = false;
        }
    }

    private static void Card(GameObject canvas, LookController controller)
    {
        var card = Kit.Panel(canvas, "QuestionCard", Top, new Vector2(960, 360), new Vector2(0, -735), Palette.White, 48).gameObject;
        var shadow = card.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(0, -12);
        shadow.effectColor = new Color(0, 0, 0, 0.25f);

        var badge = Kit.Node(card, "NoteBadge", new Vector2(0.5f, 1f), new Vector2(130, 130), new Vector2(0, 0));
        var disc = badge.AddComponent<Image>();
        disc.sprite = Sprite.Circle;
        disc.color = Palette.Gold;
        var ring = badge.AddComponent<Outline>();
        ring.effectColor = Palette.White;
        ring.effectDistance = 8f;
        Kit.Icon(badge, "NoteIcon", ShapeKind.Note, Kit.Center, new Vector2(76, 76), new Vector2(-2, 0), Palette.Navy);
        badge.transform.ScaleTo(1.08f, 0.45f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo);

        var counter = Kit.Text(card, "Counter", "Lagu ke-3 dari 10", Top, new Vector2(860, 50), new Vector2(0, -110), 34f, Palette.Muted);
        counter.bold = false;
        Kit.Text(card, "Question", "Apa judul lagu ini?", Top, new Vector2(860, 80), new Vector2(0, -175), 60f, Palette.Navy);

        controller.TimeBar = Kit.Bar(card, "TimeBar", new Vector2(0.5f, 0f), new Vector2(760, 44), new Vector2(-40, 70), Palette.Green, Palette.Navy.WithAlpha(0.12f));
        var clock = Kit.Text(card, "TimeLeft", "8", new Vector2(0.5f, 0f), new Vector2(90, 60), new Vector2(400, 70), 42f, Palette.Navy);
        controller.TimeLeft = clock;
    }

    private static Button AnswerButton(GameObject canvas, int index, LookController controller)
    {
        var y = -1005 - (index * 136);
        var button = Kit.Button(canvas, "Answer" + (index + 1), Answers[index], Top, new Vector2(960, 120), new Vector2(0, y), Palette.White, Palette.Navy, 46f, 36f);
        var text = button.gameObject.FindChild("Text")!;
        text.transform.Stretch(150, 22, 40, 12);
        text.GetComponent<Label>()!.alignment = TextAnchor.MiddleLeft;

        var badge = Kit.Node(button.gameObject, "Key", new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(80, 5));
        var disc = badge.AddComponent<Image>();
        disc.sprite = Sprite.Circle;
        disc.color = Palette.Gold;
        disc.raycastTarget = false;
        Kit.FillText(badge, "Digit", (index + 1).ToString(CultureInfo.InvariantCulture), 40f, Palette.Navy, 4f);

        var i = index;
        button.onClick.AddListener(() => controller.Answer(i));

        // Slide in from the right, one after another.
        var rt = button.transform;
        var home = rt.anchoredPosition;
        rt.anchoredPosition = home + new Vector2(1400, 0);
        rt.AnchorMove(home, 0.55f).SetEase(Ease.OutBack).SetDelay(0.12f + (index * 0.08f));
        return button;
    }

    private static void IconStrip(GameObject canvas)
    {
        var strip = Kit.Node(canvas, "Sprites", Top, new Vector2(1000, 230), new Vector2(0, -1600));
        for (var i = 0; i < Icons.Length; i++)
        {
            var col = i % 9;
            var row = i / 9;
            var tile = Kit.Node(strip, Icons[i].ToString(), new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(-440 + (col * 110), 55 - (row * 110)));
            var bg = tile.AddComponent<Image>();
            bg.sprite = Sprite.Rounded(28);
            bg.color = Palette.White.WithAlpha(0.08f);
            bg.raycastTarget = false;
            var colour = Icons[i] switch
            {
                ShapeKind.Heart or ShapeKind.Cross => Palette.Red,
                ShapeKind.Check or ShapeKind.Play or ShapeKind.Restart => Palette.Green,
                ShapeKind.Star or ShapeKind.Trophy or ShapeKind.Hint => Palette.Yellow,
                ShapeKind.Lock or ShapeKind.Gift => Palette.Gold,
                _ => Palette.White,
            };
            Kit.Icon(tile, "Icon", Icons[i], Kit.Center, new Vector2(62, 62), Vector2.Zero, colour);
        }
    }

    private static void NowPlaying(GameObject canvas, LookController controller)
    {
        var bar = Kit.Panel(canvas, "NowPlaying", new Vector2(0.5f, 0f), new Vector2(960, 150), new Vector2(0, 115), Palette.DeepNavy, 44).gameObject;
        var play = Kit.IconButton(bar, "PlayButton", ShapeKind.Pause, new Vector2(0f, 0.5f), 104, new Vector2(82, 0), Palette.Gold, Palette.Navy);
        play.onClick.AddListener(controller.TogglePlay);
        controller.PlayIcon = play.gameObject.FindChild("Icon")!.GetComponent<Image>();

        var clip = LookTune.Create();
        var player = bar.AddComponent<AudioSource>();
        player.clip = clip;
        player.loop = true;
        player.playOnAwake = true;
        controller.Player = player;

        Kit.Text(bar, "ClipName", clip.Name, new Vector2(0f, 0.5f), new Vector2(500, 56), new Vector2(420, 28), 40f, Palette.White).alignment = TextAnchor.MiddleLeft;
        controller.ClipTime = Kit.Text(bar, "ClipTime", "0:00 / 0:08", new Vector2(1f, 0.5f), new Vector2(220, 56), new Vector2(-140, 28), 32f, Palette.Muted);
        controller.ClipTime.alignment = TextAnchor.MiddleRight;
        controller.ClipTime.bold = false;
        controller.ClipBar = Kit.Bar(bar, "ClipBar", new Vector2(0f, 0.5f), new Vector2(760, 26), new Vector2(560, -32), Palette.Gold, Palette.White.WithAlpha(0.14f));

        var burst = Kit.Node(canvas, "Burst", Top, new Vector2(10, 10), new Vector2(0, -700)).AddComponent<ParticleBurst>();
        burst.count = 40;
        burst.size = 38f;
        controller.Burst = burst;

        // The verdict pops up over the card.
        var pill = Kit.Panel(canvas, "Verdict", Top, new Vector2(360, 110), new Vector2(0, -835), Palette.Green, 55);
        pill.gameObject.AddComponent<Shadow>();
        controller.Verdict = pill;
        controller.Status = Kit.FillText(pill.gameObject, "Status", string.Empty, 56f, Palette.White, 8f);
        pill.gameObject.SetActive(false);
    }
}

/// <summary>Drives the look screen: the clip's time on the bars, the answers (1–4 or a click),
/// Space to pause the clip.</summary>
internal sealed class LookController : Component
{
    private const int RightAnswer = 1;
    private int shownSecond = -1;
    private int shownLeft = -1;
    private bool judging;

    public Button[] Answers { get; } = new Button[4];

    public AudioSource? Player { get; set; }

    public Slider? TimeBar { get; set; }

    public Label? TimeLeft { get; set; }

    public Slider? ClipBar { get; set; }

    public Label? ClipTime { get; set; }

    public Image? PlayIcon { get; set; }

    public ParticleBurst? Burst { get; set; }

    public Label? Status { get; set; }

    public Image? Verdict { get; set; }

    public void TogglePlay()
    {
        if (Player == null)
        {
            return;
        }

        if (Player.isPlaying)
        {
            Player.Pause();
        }
        else if (Player.IsPaused)
        {
            Player.UnPause();
        }
        else
        {
            Player.Play();
        }

        if (PlayIcon != null)
        {
            PlayIcon.sprite = Sprite.Of(Player.isPlaying ? ShapeKind.Pause : ShapeKind.Play);
        }
    }

    public void Answer(int index)
    {
        if (judging || index < 0 || index >= Answers.Length)
        {
            return;
        }

        judging = true;
        var right = index == RightAnswer;
        var image = Answers[index].GetComponent<Image>()!;
        var label = Answers[index].gameObject.FindChild("Text")!.GetComponent<Label>()!;
        image.ColorTo(right ? Palette.Green : Palette.Red, 0.15f);
        label.color = Palette.White;
        if (Status != null && Verdict != null)
        {
            Status.text = right ? "Benar!" : "Salah!";
            Verdict.color = right ? Palette.Green : Palette.Red;
            Verdict.gameObject.SetActive(true);
            Verdict.transform.localScale = new Vector2(0.5f, 0.5f);
            Verdict.transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }

        if (right && Burst != null)
        {
            Burst.transform.position = Answers[index].transform.WorldCenter;
            Burst.Play();
        }
        else
        {
            var rt = Answers[index].transform;
            var x = rt.anchoredPosition.X;
            Tweens.Sequence()
                .Append(rt.AnchorMoveX(x - 24, 0.06f))
                .Append(rt.AnchorMoveX(x + 24, 0.08f))
                .Append(rt.AnchorMoveX(x, 0.06f));
        }

        Tweens.DelayedCall(1.3f, () =>
        {
            if (image.IsDestroyed)
            {
                return;
            }

            image.ColorTo(Palette.White, 0.2f);
            label.color = Palette.Navy;
            if (Status != null && Verdict != null)
            {
                Status.text = string.Empty;
                Verdict.gameObject.SetActive(false);
            }

            judging = false;
        });
    }

    protected override void Update()
    {
        var keys = GameInput.KeysDown;
        for (var k = 0; k < keys.Count; k++)
        {
            switch (keys[k])
            {
                case Key.One or Key.Kp1:
                    Answers[0].Press();
                    break;
                case Key.Two or Key.Kp2:
                    Answers[1].Press();
                    break;
                case Key.Three or Key.Kp3:
                    Answers[2].Press();
                    break;
                case Key.Four or Key.Kp4:
                    Answers[3].Press();
                    break;
                case Key.Space:
                    TogglePlay();
                    break;
            }
        }

        if (Player?.clip is not { } clip || clip.Length <= 0)
        {
            return;
        }

        var progress = Math.Clamp(Player.time / clip.Length, 0f, 1f);
        ClipBar?.SetValueWithoutNotify(progress);
        TimeBar?.SetValueWithoutNotify(1f - progress);
        var second = (int)Player.time;
        if (second != shownSecond && ClipTime != null)
        {
            shownSecond = second;
            ClipTime.text = string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00} / {(int)clip.Length / 60}:{(int)clip.Length % 60:00}");
        }

        var left = (int)MathF.Ceiling(clip.Length - Player.time);
        if (left != shownLeft && TimeLeft != null)
        {
            shownLeft = left;
            TimeLeft.text = left.ToString(CultureInfo.InvariantCulture);
        }
    }
}
