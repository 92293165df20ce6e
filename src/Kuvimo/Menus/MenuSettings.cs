using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.UI;

namespace Kuvimo.Menus;

/// <summary>The small settings panel of the third page: volume, mute and full screen. The
/// platform's display settings are the truth (the desktop also toggles them by its own keys); the
/// panel shows them, changes them and keeps them in the display settings file.</summary>
public class MenuSettings : Component
{
    public const float VolumeStep = 0.1f;

    public Slider volumeSlider = null!;
    public Label volumeText = null!;
    public Label muteText = null!;
    public Label fullscreenText = null!;

    private DisplayPreferences shown = new();

    /// <summary>What the panel shows and last kept.</summary>
    public DisplayPreferences Current => shown;

    private static Platform Platform => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Platform;

    private static string FilePath => DisplayPreferences.PathIn(Platform.DataFolder);

    protected override void Awake()
    {
        DisplayPreferences.EnsureApplied(GameHost.Current!);
        volumeSlider.minValue = 0f;
        volumeSlider.maxValue = 1f;
        volumeSlider.interactable = true;
        volumeSlider.onValueChanged.AddListener(SetVolume);
        shown = Read();
        Refresh();
    }

    protected override void Update()
    {
        var d = Platform.Display;
        if (d.Muted != shown.Muted || d.Fullscreen != shown.Fullscreen || MathF.Abs(d.Volume - shown.Volume) > 0.005f)
        {
            shown = Read();
            shown.Save(FilePath);
            Refresh();
        }
    }

    public void VolumeUp() => SetVolume(shown.Volume + VolumeStep);

    public void VolumeDown() => SetVolume(shown.Volume - VolumeStep);

    public void SetVolume(float value)
    {
        var next = Read();
        next.Volume = value;
        Commit(next);
    }

    public void ToggleMute()
    {
        var next = Read();
        next.Muted = !next.Muted;
        Commit(next);
    }

    public void ToggleFullscreen()
    {
        var next = Read();
        next.Fullscreen = !next.Fullscreen;
        Commit(next);
    }

    private static DisplayPreferences Read()
    {
        var d = Platform.Display;
        return new DisplayPreferences { Volume = d.Volume, Muted = d.Muted, Fullscreen = d.Fullscreen };
    }

    private void Commit(DisplayPreferences next)
    {
        next.ApplyTo(Platform.Display);
        shown = Read();
        shown.Save(FilePath);
        Refresh();
    }

    private void Refresh()
    {
        volumeSlider.SetValueWithoutNotify(shown.Volume);
        volumeText.text = ((int)MathF.Round(shown.Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        muteText.text = shown.Muted ? "Suara: Mati" : "Suara: Nyala";
        fullscreenText.text = shown.Fullscreen ? "Layar Penuh: Ya" : "Layar Penuh: Tidak";
    }
}
