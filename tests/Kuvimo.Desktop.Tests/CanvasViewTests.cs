using System.Numerics;
using Kuvimo.Engine.Raylib;

namespace Kuvimo.Desktop.Tests;

public class CanvasViewTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)] // tall: bars above and below
    public void FitsTheCanvasAndCentresIt(float w, float h, float scale, float offsetX, float offsetY)
    {
        var view = new CanvasView(w, h);
        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(offsetX, view.OffsetX, 3);
        Assert.Equal(offsetY, view.OffsetY, 3);
    }

    [Fact]
    public void WindowPointsMapToYUpCanvasPointsAndBack()
    {
        var view = new CanvasView(1920, 1080);
        var topLeftOfCanvas = new Vector2(view.OffsetX, 0);
        Assert.Equal(new Vector2(0, 1920), view.WindowToCanvas(topLeftOfCanvas));
        var bottomRight = new Vector2(view.OffsetX + view.ViewportWidth, 1080);
        Assert.Equal(new Vector2(1080, 0), view.WindowToCanvas(bottomRight));

        var p = new Vector2(300, 700);
        var back = view.WindowToCanvas(view.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void PointsOnTheBarsAreOffTheCanvas()
    {
        var view = new CanvasView(1920, 1080);
        Assert.False(view.Contains(new Vector2(10, 500)));
        Assert.True(view.Contains(new Vector2(960, 540)));
    }

    [Fact]
    public void ADegenerateWindowDoesNotDivideByZero()
    {
        var view = new CanvasView(0, 0);
        Assert.True(view.Scale > 0);
        Assert.True(float.IsFinite(view.WindowToCanvas(Vector2.Zero).X));
    }
}
