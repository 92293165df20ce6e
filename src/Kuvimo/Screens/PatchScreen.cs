using System.Numerics;
using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Patching;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;
using Kuvimo.Progress;

namespace Kuvimo.Screens;

/// <summary>The patch screen: the content patcher's progress, its update offer, its error window
/// and the notice that a new main build is needed. It hands over to the start screen.</summary>
public static class PatchScreen
{
    public static void Build(GameObject canvas)
    {
        StartupLook.Header(canvas, "Memeriksa versi game...");
        var progressText = Kit.Text(canvas, "ProgressText", string.Empty, Kit.Center, new Vector2(940f, 70f), new Vector2(0f, -60f), 42f, Palette.White);
        var bar = StartupLook.FillBar(canvas, "ProgressBar", Kit.Center, new Vector2(860f, 56f), new Vector2(0f, -160f));
        var version = Kit.Text(canvas, "VersionText", string.Empty, new Vector2(0.5f, 0f), new Vector2(600f, 50f), new Vector2(0f, 80f), 32f, Palette.Muted);

        var info = BuildUpdateInfo(canvas);
        var error = BuildError(canvas);
        var mainBuild = BuildMainBuildNotice(canvas);

        var holder = new GameObject("PatcherLoader", canvas);
        var loader = holder.AddComponent<PatcherLoader>();
        loader.startScreen = ScreenNames.Start;
        loader.patchMarkerPresent = static () => Prefs.HasKey(KeyMaster.CurrentPatches);
        var view = holder.AddComponent<PatcherLoaderView>();
        view.progressBar = bar;
        view.progressText = progressText;
        view.versionText = version;
        view.errorWindow = error;
        view.loader = loader;
        loader.ProgressChanged += view.OnProgressChanged;
        loader.Error += view.OnError;
        loader.InternalError += view.OnInternalError;
        var control = holder.AddComponent<PatcherControl>();
        control.loader = loader;
        control.updateInfoWindow = info;
        control.requiredUpdateMainBuildWindow = mainBuild;
    }

    private static UpdateInfoWindow BuildUpdateInfo(GameObject canvas)
    {
        var window = Dialog(canvas, "UpdateInfoWindow", "Pembaruan Tersedia", out var box);
        var size = Kit.Text(box, "PatchSize", string.Empty, new Vector2(0.5f, 1f), new Vector2(820f, 60f), new Vector2(0f, -200f), 40f, Palette.Gold);
        var notes = Kit.Text(box, "ReleaseNotes", string.Empty, new Vector2(0.5f, 1f), new Vector2(820f, 300f), new Vector2(0f, -400f), 36f, Palette.White);
        notes.wrap = true;
        notes.bold = false;
        var ok = Kit.Button(box, "OkButton", "Update", new Vector2(0.5f, 0f), new Vector2(360f, 120f), new Vector2(-200f, 110f));
        var cancel = Kit.Button(box, "CancelButton", "Keluar", new Vector2(0.5f, 0f), new Vector2(360f, 120f), new Vector2(200f, 110f), Palette.Red, Palette.White);
        var component = window.AddComponent<UpdateInfoWindow>();
        component.patchSizeText = size;
        component.releaseNotesText = notes;
        component.okButton = ok;
        component.cancelButton = cancel;
        window.AddComponent<KeyShortcuts>().Bind(Key.Enter, ok).Bind(Key.KpEnter, ok).Bind(Key.Escape, cancel);
        window.SetActive(false);
        return component;
    }

    private static ErrorWindow BuildError(GameObject canvas)
    {
        var window = Dialog(canvas, "ErrorWindow", "Terjadi Kesalahan", out var box);
        var text = Kit.Text(box, "ErrorText", string.Empty, Kit.Center, new Vector2(820f, 260f), new Vector2(0f, 20f), 40f, Palette.White);
        text.wrap = true;
        var close = Kit.Button(box, "CloseButton", "Keluar", new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 110f), Palette.Red, Palette.White);
        var component = window.AddComponent<ErrorWindow>();
        component.errorText = text;
        component.closeButton = close;
        window.AddComponent<KeyShortcuts>().Bind(Key.Enter, close).Bind(Key.KpEnter, close).Bind(Key.Escape, close);
        window.SetActive(false);
        return component;
    }

    private static RequiredUpdateMainBuildView BuildMainBuildNotice(GameObject canvas)
    {
        var window = Dialog(canvas, "RequiredUpdateMainBuildWindow", "Versi Baru Tersedia", out var box);
        var text = Kit.Text(box, "Message", "Silakan unduh versi terbaru Kuvimo untuk melanjutkan.", Kit.Center, new Vector2(820f, 260f), new Vector2(0f, 20f), 40f, Palette.White);
        text.wrap = true;
        var close = Kit.Button(box, "CloseButton", "Keluar", new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 110f), Palette.Red, Palette.White);
        var component = window.AddComponent<RequiredUpdateMainBuildView>();
        close.onClick.AddListener(component.Close);
        window.AddComponent<KeyShortcuts>().Bind(Key.Enter, close).Bind(Key.KpEnter, close).Bind(Key.Escape, close);
        window.SetActive(false);
        return component;
    }

    private static GameObject Dialog(GameObject canvas, string name, string title, out GameObject box)
    {
        var window = Kit.Fill(canvas, name);
        Kit.Blocker(window, "Shade", Palette.Shade);
        box = Kit.Panel(window, "Box", Kit.Center, new Vector2(940f, 820f), Vector2.Zero, Palette.NavyLight, 48f).gameObject;
        Kit.Text(box, "Title", title, new Vector2(0.5f, 1f), new Vector2(820f, 100f), new Vector2(0f, -90f), 60f, Palette.Gold);
        return window;
    }
}
