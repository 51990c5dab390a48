/*
 * Keeps a host's running tweens in one list and steps them once per frame in the Animation phase.
 * The static factories pair a getter, a setter and an unclamped lerp in a tweener and put it in
 * the list at once; the fluent settings then write its fields, which are read when it is stepped.
 * The extension methods build on those factories and record the component as the target, which is
 * what killing, pausing and querying by object go by. A tween leaves the list when its step
 * reports false or when it is killed through the static class.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Advances the host's tweens in <see cref="EnginePhase.Animation"/> (after Update and routines).</summary>
internal sealed class TweenRunner
{
    public const int AnimationOrder = 100;
    private readonly EngineHost host;
    /// <summary>
    /// Holds tweens in the order they were added. A tween killed directly through its own Kill
    /// stays here, released, until the next Update drops it.
    /// </summary>
    internal readonly List<Tween> active = new();

    private TweenRunner(EngineHost host)
    {
        this.host = host;
        host.AddSystem(EnginePhase.Animation, AnimationOrder, Update);
    }

    public static TweenRunner For(EngineHost host) => host.GetService(static h => new TweenRunner(h));

    public void Add(Tween t) => active.Add(t);
    public void Remove(Tween t) => active.Remove(t);

    private void Update()
    {
        var c = host.Clock;
        // Walks a copy because callbacks run inside Step may start or kill tweens, and changing a
        // list during its own foreach throws. A tween added during the pass gets its first step
        // next frame.
        foreach (var t in active.ToArray())
        {
            // A paused tween returns true and keeps its place. False means finished, killed,
            // target destroyed or a setter that threw; removing one that a callback already took
            // out does nothing.
            if (!t.Step(t.unscaled ? c.unscaledDeltaTime : c.deltaTime)) active.Remove(t);
        }
    }
}

/// <summary>Making, finding and killing tweens of the current host.</summary>
public static class Tweens
{
    private static TweenRunner R => TweenRunner.For(EngineHost.Current);

    /// <summary>
    /// Adding comes before the caller's chained settings, which works because nothing is stepped
    /// until the runner's next pass.
    /// </summary>
    private static T Start<T>(T t) where T : Tween { R.Add(t); return t; }

    /// <summary>
    /// The getter isn't called here: the start value is read once the delay has passed. No target
    /// is set, so Kill by object finds this tween only after SetTarget.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new Tweener<float>(getter, setter, end, duration, Mathf.LerpUnclamped));
    /// <summary>
    /// The lerp must not clamp, since incremental loops pass progress above 1. From 2 to 5, halfway
    /// through loop 2 with linear progress, t is 2.5 and the value is 2 + 3 * 2.5 = 9.5.
    /// </summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new Tweener<Color>(getter, setter, end, duration, Color.LerpUnclamped));
    /// <summary>
    /// Normalizing after Slerp keeps the result a unit rotation despite rounding or a t outside 0
    /// to 1.
    /// </summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Start(new Tweener<Quaternion>(getter, setter, end, duration, static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t))));

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (game time unless set otherwise).</summary>
    public static Sequence DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>
    /// A game object matches tweens on itself and on its own components, not on its children; a
    /// component matches only itself. Released tweens have a null target and so drop out of the
    /// match.
    /// </summary>
    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.target, target) || (target is GameObject go && t.target is Component c && c.owner == go);

    /// <summary>Kills every tween of the target (or of the components of a target object); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        // Counts matches as the copy is walked, so a tween that an earlier callback already killed
        // has lost its target and isn't counted. Tweens started by those callbacks aren't in the
        // copy and survive.
        int n = 0;
        foreach (var t in R.active.ToArray())
        {
            if (!Matches(t, target)) continue;
            t.Kill(complete);
            R.Remove(t);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        // The list is emptied before the callbacks run, so tweens they start stay registered.
        // Clearing afterwards would drop them.
        var all = R.active.ToArray();
        R.active.Clear();
        foreach (var t in all) t.Kill(complete);
        return all.Length;
    }

    /// <summary>
    /// Still true inside the tween's own OnComplete, because the target is released after that
    /// callback.
    /// </summary>
    public static bool IsTweening(object target) => R.active.Any(t => t.isActive && Matches(t, target));
    /// <summary>
    /// Pausing flips a flag and runs no callbacks, so the list can be walked without a copy. Tweens
    /// that were already paused are counted too.
    /// </summary>
    public static int Pause(object target) { int n = 0; foreach (var t in R.active) if (Matches(t, target)) { t.Pause(); n++; } return n; }
    public static int Play(object target) { int n = 0; foreach (var t in R.active) if (Matches(t, target)) { t.Play(); n++; } return n; }
    /// <summary>
    /// Includes paused and delayed tweens.
    /// </summary>
    public static int ActiveCount => R.active.Count;

    /// <summary>
    /// Besides making the tween findable, the target lets Step end it when the object is destroyed.
    /// </summary>
    internal static T On<T>(T t, object target) where T : Tween { t.target = target; return t; }
}

/// <summary>Fluent settings; each returns the tween so calls chain.</summary>
public static class TweenSettings
{
    /// <summary>
    /// A negative delay becomes 0. The delay runs once, before the first loop: delay 0.5 with two
    /// loops of 1 second ends at 2.5.
    /// </summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween { t.delay = MathF.Max(0f, delay); return t; }
    /// <summary>-1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.loops = loops == 0 ? 1 : loops; t.loopType = type; return t; }
    /// <summary>
    /// The ease shapes each loop separately and is applied after the yoyo flip, so the way back
    /// retraces the same curve.
    /// </summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    /// <summary>True runs on real time, so the tween moves while the game is paused.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaled = unscaled; return t; }
    /// <summary>
    /// Replaces the target set by an extension method, and with it the object whose destruction
    /// stops the tween.
    /// </summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.target = target; return t; }
    /// <summary>
    /// Handlers add up. They run before OnKill, and not at all for endless loops or a plain Kill.
    /// </summary>
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete += a; return t; }
    /// <summary>
    /// Runs after the value is set, and not during the delay.
    /// </summary>
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate += a; return t; }
    /// <summary>
    /// Runs however the tween ends, completion included, when its target and other callbacks are
    /// already cleared.
    /// </summary>
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill += a; return t; }
    /// <summary>
    /// Runs once, after the delay and the reading of the start value but before the first value is
    /// applied.
    /// </summary>
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart += a; return t; }
    /// <summary>
    /// Runs once per finished loop, so a long frame can fire it repeatedly: a 0.35 second first
    /// step over endless 0.1 second loops calls it three times.
    /// </summary>
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete += a; return t; }
}

/// <summary>Tweens of transforms, rectangles and graphics; the target is the component the method is called on.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Two tweens on the same property both write it each frame; the one added later is stepped
    /// later and wins.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.On(Tweens.To(() => t.position, v => t.position = v, end, duration), t);
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.On(Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration), t);
    /// <summary>Turns to the Euler angles (degrees) by the shortest way.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Vector3 eulerEnd, float duration) =>
        Tweens.On(Tweens.To(() => t.rotation, v => t.rotation = v, Quat.Euler(eulerEnd), duration), t);
    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.On(Tweens.To(() => t.rotation, v => t.rotation = v, end, duration), t);
    /// <summary>Turns about the vertical axis to a yaw (degrees), keeping upright.</summary>
    public static Tweener<Quaternion> TweenRotateYaw(this Transform t, float yaw, float duration) =>
        TweenRotate(t, new Vector3(0f, yaw, 0f), duration);
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 eulerEnd, float duration) =>
        Tweens.On(Tweens.To(() => t.localRotation, v => t.localRotation = v, Quat.Euler(eulerEnd), duration), t);
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.On(Tweens.To(() => t.localScale, v => t.localScale = v, end, duration), t);
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tweens.On(Tweens.To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration), t);
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Tweens.On(Tweens.To(() => t.sizeDelta, v => t.sizeDelta = v, end, duration), t);

    public static Tweener<float> TweenFade(this CanvasGroup g, float end, float duration) =>
        Tweens.On(Tweens.To(() => g.alpha, v => g.alpha = v, end, duration), g);
    /// <summary>
    /// Colour is read again on each step and only its alpha replaced, so red, green and blue set by
    /// other code in the meantime are kept.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        Tweens.On(Tweens.To(() => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, end, duration), g);
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.On(Tweens.To(() => g.color, v => g.color = v, end, duration), g);
    public static Tweener<float> TweenFillAmount(this Image i, float end, float duration) =>
        Tweens.On(Tweens.To(() => i.fillAmount, v => i.fillAmount = v, end, duration), i);
    public static Tweener<float> TweenValue(this Slider s, float end, float duration) =>
        Tweens.On(Tweens.To(() => s.value, v => s.value = v, end, duration), s);

    /// <summary>Kills the tweens of this component (or object); see <see cref="Tweens.Kill"/>.</summary>
    public static int KillTweens(this EngineObject o, bool complete = false) => Tweens.Kill(o, complete);
}
