using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;

namespace Kuvimo.Benchmarks.Engine;

/// <summary>One engine frame over 1,000 objects (labels, images, buttons) with 100 tweens
/// running for ever, headless.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineFrameBenchmarks
{
    private HeadlessGame? game;

    [Params(1_000)]
    public int Objects { get; set; }

    [Params(100)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame();
        var tweens = Tweens;
        var objects = Objects;
        game.Host.Screens.Register("bench", canvas =>
        {
            for (var i = 0; i < objects; i++)
            {
                var o = new GameObject("o" + i, canvas);
                o.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50), new Vector2(i % 10 * 100, i / 10 * 20));
                switch (i % 3)
                {
                    case 0:
                        o.AddComponent<Label>().text = "label " + i;
                        break;
                    case 1:
                        o.AddComponent<Image>();
                        break;
                    default:
                        o.AddComponent<Image>();
                        o.AddComponent<Button>();
                        break;
                }
            }
        });
        game.Host.Start("bench");
        var canvasObject = game.Host.Screens.ActiveCanvas!;
        for (var i = 0; i < tweens; i++)
        {
            canvasObject.GetChild(i).transform.LocalMoveX(500f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBack);
        }

        game.Driver.Frames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    [Benchmark]
    public void Frame() => game!.Driver.Frame();
}
