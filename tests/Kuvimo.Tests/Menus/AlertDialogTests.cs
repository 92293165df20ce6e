using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;

namespace Kuvimo.Tests.Menus;

public sealed class AlertDialogTests : IDisposable
{
    private readonly MenuTestGame t = new();
    private AlertManager alert = null!;
    private readonly Sprite success = Sprite.Of(ShapeKind.Check);
    private readonly Sprite warning = Sprite.Of(ShapeKind.Hint);
    private readonly Sprite fail = Sprite.Of(ShapeKind.Cross);

    public AlertDialogTests()
    {
        t.Host.Screens.Register("menu", canvas =>
        {
            var bg = new GameObject("Background", canvas);
            bg.transform.Stretch();
            var holder = new GameObject("AlertHolder", canvas);
            holder.transform.anchoredPosition = new Vector2(0f, 3000f);
            alert = new GameObject("AlertManager", canvas).AddComponent<AlertManager>();
            alert.background = bg.AddComponent<Image>();
            alert.alertHolder = holder.transform;
            alert.alert = new GameObject("Icon", holder).AddComponent<Image>();
            alert.btnImage = new GameObject("Button", holder).AddComponent<Image>();
            alert.alertText = new GameObject("Text", holder).AddComponent<Label>();
            alert.succesImage = success;
            alert.warningImage = warning;
            alert.failImage = fail;
            alert.stringText = "Halo";
        });
        t.Host.Start("menu");
        t.Driver.Frame();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_dialog_starts_closed_and_its_background_is_off_after_the_fade()
    {
        Assert.True(alert.background.gameObject.activeSelf);
        t.Driver.Advance(1.1);
        Assert.False(alert.background.gameObject.activeSelf);
    }

    [Fact]
    public void Each_mode_sets_icon_and_tint_and_an_unknown_mode_keeps_the_previous_look()
    {
        t.Driver.Advance(1.1);
        alert.ShowAlert(1);
        t.Driver.Advance(1.1);
        Assert.Same(warning, alert.alert.sprite);
        Assert.Equal(Color.Hex("#FBC531"), alert.btnImage.color);
        Assert.Equal("Halo", alert.alertText.text);
        Assert.Equal(Vector2.Zero, alert.alertHolder.anchoredPosition);
        Assert.Equal(0.7f, alert.background.alpha, 3);

        alert.ShowAlert(5);
        t.Driver.Advance(0.6);
        Assert.Same(warning, alert.alert.sprite);
        Assert.Equal(Color.Hex("#FBC531"), alert.btnImage.color);

        alert.ShowAlert(0);
        Assert.Same(success, alert.alert.sprite);
        Assert.Equal(Color.Hex("#4CD137"), alert.btnImage.color);
        alert.ShowAlert(2);
        Assert.Same(fail, alert.alert.sprite);
        Assert.Equal(Color.Hex("#E84118"), alert.btnImage.color);
    }

    [Fact]
    public void Closing_moves_the_box_away_and_switches_the_background_off_after_one_second()
    {
        alert.ShowAlert(0);
        t.Driver.Advance(1.1);
        alert.HideAlert();
        t.Driver.Advance(0.6);
        Assert.Equal(new Vector2(0f, 3000f), alert.alertHolder.anchoredPosition);
        Assert.True(alert.background.gameObject.activeSelf);
        t.Driver.Advance(0.5);
        Assert.False(alert.background.gameObject.activeSelf);
    }

    [Fact]
    public void Reopening_during_the_closing_fade_keeps_the_background_on()
    {
        alert.ShowAlert(0);
        t.Driver.Advance(1.1);
        alert.HideAlert();
        t.Driver.Advance(0.3);
        alert.ShowAlert(1);
        t.Driver.Advance(2);
        Assert.True(alert.background.gameObject.activeSelf);
        Assert.Equal(0.7f, alert.background.alpha, 3);
    }

    [Fact]
    public void The_spinner_turns_a_hundred_degrees_a_second_about_the_vertical_axis()
    {
        var o = new GameObject("Spinner");
        o.transform.localRotation = 15f;
        var spin = o.AddComponent<Rotate>();
        t.Driver.Advance(0.9);
        Assert.InRange(spin.angle.Y, 88f, 92f);
        Assert.Equal(15f, spin.angle.Z);
        Assert.Equal(MathF.Cos(spin.angle.Y * MathF.PI / 180f), o.transform.localScale.X, 3);
    }
}
