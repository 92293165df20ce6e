using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;

namespace Kuvimo.Screens;

/// <summary>"NeedUpdate": a row per genre with a new song pack, each with its download button.
/// Keys 1 to 5 press the buttons of the shown rows, top down.</summary>
public static class NeedUpdateScreen
{
    public static readonly GenreEnum[] Offered = [GenreEnum.Pop, GenreEnum.Rock, GenreEnum.Dangdut, GenreEnum.Indie, GenreEnum.Tiktok];

    public static void Build(GameObject canvas)
    {
        StartupLook.Header(canvas, "Ada lagu baru untuk genre milikmu");
        Kit.Text(canvas, "Hint", "Pilih Update untuk mengunduh lagu terbaru · Enter atau 1–5", new Vector2(0.5f, 1f), new Vector2(940f, 60f), new Vector2(0f, -730f), 36f, Palette.Muted).bold = false;

        var list = Kit.Node(canvas, "NeedUpdateSong", new Vector2(0.5f, 1f), new Vector2(980f, 1000f), new Vector2(0f, -1310f));
        var template = Kit.Node(list, "RowTemplate", new Vector2(0.5f, 1f), new Vector2(960f, 170f), new Vector2(0f, -85f));
        Kit.Panel(template, Palette.NavyLight, 40f);
        var label = Kit.Text(template, "Genre", "Genre", new Vector2(0f, 0.5f), new Vector2(400f, 80f), new Vector2(240f, 8f), 52f, Palette.White, TextAnchor.MiddleLeft);
        label.richText = true;
        var bar = Kit.Bar(template, "Progress", new Vector2(0f, 0.5f), new Vector2(400f, 26f), new Vector2(240f, -52f), Palette.Green);
        bar.minValue = 0f;
        bar.maxValue = 100f;
        bar.gameObject.SetActive(false);
        Kit.Button(template, "UpdateButton", "Update", new Vector2(1f, 0.5f), new Vector2(280f, 110f), new Vector2(-170f, 0f), Palette.Gold, Palette.Navy, 48f);
        list.AddComponent<RowStack>().rowHeight = 190f;

        var screen = list.AddComponent<NeedUpdateSong>();
        screen.allGenre = [.. Offered.Select(g => new NeedUpdateList(null, g, null))];
        canvas.AddComponent<RowKeys>().list = list;
    }

    /// <summary>Digit keys press the download button of the nth shown row; Enter presses the
    /// first row's that can still be pressed.</summary>
    public class RowKeys : Component
    {
        private static readonly Key[] Digits = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five];

        public GameObject list = null!;

        protected override void Update()
        {
            var keys = GameInput.KeysDown;
            for (var k = 0; k < keys.Count; k++)
            {
                if (keys[k] is Key.Enter or Key.KpEnter)
                {
                    var first = list.Children.Where(c => c.activeSelf)
                        .Select(r => r.GetComponentInChildren<Button>())
                        .FirstOrDefault(KeyShortcuts.IsLive);
                    first?.Press();
                    continue;
                }

                var index = Array.IndexOf(Digits, keys[k]);
                if (index < 0)
                {
                    continue;
                }

                var rows = list.Children.Where(c => c.activeSelf).ToList();
                var button = index < rows.Count ? rows[index].GetComponentInChildren<Button>() : null;
                if (KeyShortcuts.IsLive(button))
                {
                    button!.Press();
                }
            }
        }
    }
}
