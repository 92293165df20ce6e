using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Tweens;

namespace Kuvimo.Engine.UI;

public enum ToastPosition
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Transient messages over every screen. Each shows for its duration on unscaled time
/// (so a pause does not freeze it), then fades. A new toast replaces the one showing.</summary>
public static class Toast
{
    private const string LayerName = "ToastLayer";

    /// <summary>The texts of the toasts shown since the host started, newest last.</summary>
    public static IReadOnlyList<string> History => history;

    private static readonly List<string> history = [];

    public static string? Current
    {
        get
        {
            var host = GameHost.Current;
            var layer = host?.Scene.Find(LayerName, includeInactive: false);
            var label = layer?.FindChild("Toast/Text")?.GetComponent<Label>();
            return label != null && layer!.FindChild("Toast")!.activeInHierarchy ? label.text : null;
        }
    }

    public static void Show(string text, float duration = 2f, Color? color = null, ToastPosition position = ToastPosition.Bottom)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host");
        history.Add(text);
        if (history.Count > 100)
        {
            history.RemoveAt(0);
        }

        var layer = host.Scene.Find(LayerName, includeInactive: true);
        if (layer == null)
        {
            layer = new GameObject(LayerName);
            layer.transform.Stretch();
            GameObject.DontDestroyOnLoad(layer);
        }

        layer.SetAsLastSibling();
        var old = layer.FindChild("Toast");
        if (old != null)
        {
            Tweens.Tweens.Kill(old);
            GameObject.Destroy(old);
            old.name = "ToastOld";
        }

        var panel = new GameObject("Toast", layer);
        var y = position switch
        {
            ToastPosition.Top => 0.86f,
            ToastPosition.Middle => 0.5f,
            _ => 0.14f,
        };
        var width = Math.Clamp(host.Backend.MeasureText(text, 40f, true) + 100f, 360f, 960f);
        var lines = Math.Max(1, (int)Math.Ceiling((host.Backend.MeasureText(text, 40f, true) + 100f) / 960f));
        panel.transform.Place(new Vector2(0.5f, y), new Vector2(width, 60f + (lines * 52f)), Vector2.Zero);
        var bg = panel.AddComponent<Image>();
        bg.sprite = Sprite.Rounded(40f);
        bg.color = color ?? new Color(0.09f, 0.16f, 0.33f, 0.94f);
        bg.raycastTarget = false;
        var group = panel.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var label = new GameObject("Text", panel);
        label.transform.Stretch(30, 10, 30, 10);
        var l = label.AddComponent<Label>();
        l.text = text;
        l.fontSize = 40f;
        l.color = Color.White;
        group.alpha = 0f;
        group.Fade(1f, 0.2f).SetUpdate(true);
        group.Fade(0f, 0.35f).SetDelay(Math.Max(0.1f, duration)).SetUpdate(true).OnComplete(() => GameObject.Destroy(panel));
    }
}
