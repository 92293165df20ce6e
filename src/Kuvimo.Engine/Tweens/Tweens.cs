using System.Numerics;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.UI;

namespace Kuvimo.Engine.Tweens;

/// <summary>Making and steering tweens on the current host.</summary>
public static class Tweens
{
    private static TweenManager Manager => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Manager.Add(new ValueTween<float>(getter, setter, to, Lerp) { Duration = duration });

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Manager.Add(new ValueTween<Vector2>(getter, setter, to, Vector2.Lerp) { Duration = duration });

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Manager.Add(new ValueTween<Color>(getter, setter, to, Color.Lerp) { Duration = duration });

    /// <summary>A float from a fixed start to an end, handed to a callback each frame.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> setter) =>
        Manager.Add(new ValueTween<float>(() => from, setter, to, Lerp, from, hasFrom: true) { Duration = duration });

    public static Sequence Sequence()
    {
        var s = new Sequence();
        return Manager.Add(s);
    }

    /// <summary>Waits, then calls back (a tween, so it follows pauses by id and time scale).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        var t = Float(0f, 1f, delay, static _ => { });
        t.CompleteCallback = callback;
        return t;
    }

    public static int Kill(object id, bool complete = false) => Manager.Kill(id, complete);

    public static int Kill(GameObject target, bool complete = false) => Manager.KillTarget(target, complete);

    public static int Pause(object id) => Manager.Pause(id);

    public static int Resume(object id) => Manager.Resume(id);

    public static bool IsTweening(object id) => Manager.IsTweening(id);

    internal static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    // Settings, chained: tween.SetEase(Ease.OutBack).SetDelay(2).OnComplete(...)
    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween
    {
        t.Ease = ease;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds)
        where T : Tween
    {
        t.Delay = Math.Max(0f, seconds);
        t.ResetDelay();
        return t;
    }

    /// <summary>Number of plays (-1 for ever); Yoyo plays every second one backwards.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        t.Loops = loops == 0 ? 1 : loops;
        t.LoopType = type;
        return t;
    }

    public static T SetId<T>(this T t, object id)
        where T : Tween
    {
        t.Id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, GameObject target)
        where T : Tween
    {
        t.Target = target;
        return t;
    }

    /// <summary>Runs on unscaled time (through a pause).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled)
        where T : Tween
    {
        t.Unscaled = unscaled;
        return t;
    }

    /// <summary>Keeps the tween after it completes, so it can be played backwards or restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill)
        where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback)
        where T : Tween
    {
        t.CompleteCallback = callback;
        return t;
    }

    public static T OnRewind<T>(this T t, Action callback)
        where T : Tween
    {
        t.RewindCallback = callback;
        return t;
    }

    // Shortcuts on screen objects. Each tween dies with its object.
    private static ValueTween<float> On(GameObject target, Func<float> get, Action<float> set, float to, float duration) =>
        To(get, set, to, duration).SetTarget(target);

    private static ValueTween<Vector2> On(GameObject target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        To(get, set, to, duration).SetTarget(target);

    /// <summary>World (canvas) position.</summary>
    public static ValueTween<Vector2> Move(this RectTransform r, Vector2 to, float duration) =>
        On(r.gameObject, () => r.position, v => r.position = v, to, duration);

    public static ValueTween<float> MoveX(this RectTransform r, float to, float duration) =>
        On(r.gameObject, () => r.position.X, v => r.position = r.position with { X = v }, to, duration);

    public static ValueTween<float> MoveY(this RectTransform r, float to, float duration) =>
        On(r.gameObject, () => r.position.Y, v => r.position = r.position with { Y = v }, to, duration);

    public static ValueTween<Vector2> LocalMove(this RectTransform r, Vector2 to, float duration) =>
        On(r.gameObject, () => r.localPosition, v => r.localPosition = v, to, duration);

    public static ValueTween<float> LocalMoveX(this RectTransform r, float to, float duration) =>
        On(r.gameObject, () => r.localPosition.X, v => r.localPosition = r.localPosition with { X = v }, to, duration);

    public static ValueTween<float> LocalMoveY(this RectTransform r, float to, float duration) =>
        On(r.gameObject, () => r.localPosition.Y, v => r.localPosition = r.localPosition with { Y = v }, to, duration);

    public static ValueTween<Vector2> AnchorMove(this RectTransform r, Vector2 to, float duration) =>
        On(r.gameObject, () => r.anchoredPosition, v => r.anchoredPosition = v, to, duration);

    public static ValueTween<float> AnchorMoveX(this RectTransform r, float to, float duration) =>
        On(r.gameObject, () => r.anchoredPosition.X, v => r.anchoredPosition = r.anchoredPosition with { X = v }, to, duration);

    public static ValueTween<float> AnchorMoveY(this RectTransform r, float to, float duration) =>
        On(r.gameObject, () => r.anchoredPosition.Y, v => r.anchoredPosition = r.anchoredPosition with { Y = v }, to, duration);

    public static ValueTween<Vector2> ScaleTo(this RectTransform r, Vector2 to, float duration) =>
        On(r.gameObject, () => r.localScale, v => r.localScale = v, to, duration);

    public static ValueTween<Vector2> ScaleTo(this RectTransform r, float to, float duration) => r.ScaleTo(new Vector2(to, to), duration);

    public static ValueTween<float> RotateTo(this RectTransform r, float degrees, float duration) =>
        On(r.gameObject, () => r.localRotation, v => r.localRotation = v, degrees, duration);

    public static ValueTween<float> Fade(this Graphic g, float alpha, float duration) =>
        On(g.gameObject, () => g.color.a, v => g.color = g.color with { a = v }, alpha, duration);

    public static ValueTween<float> Fade(this CanvasGroup g, float alpha, float duration) =>
        On(g.gameObject, () => g.alpha, v => g.alpha = v, alpha, duration);

    public static ValueTween<Color> ColorTo(this Graphic g, Color to, float duration) =>
        To(() => g.color, v => g.color = v, to, duration).SetTarget(g.gameObject);

    public static ValueTween<float> ValueTo(this Slider s, float to, float duration) =>
        On(s.gameObject, () => s.value, v => s.value = v, to, duration);

    public static ValueTween<float> FillTo(this Image i, float to, float duration) =>
        On(i.gameObject, () => i.fillAmount, v => i.fillAmount = v, to, duration);

    public static ValueTween<float> VolumeTo(this AudioSource a, float to, float duration) =>
        On(a.gameObject, () => a.volume, v => a.volume = v, to, duration);
}
