using System.Collections;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The loading overlay: a bar along the bottom and a turning spinner, drawn in the immediate-mode
/// pass over everything while a load runs, cut from three sprites of an atlas.
/// </summary>
public sealed class LoadingScene : Script
{
    public const float StartWait = 0.5f;
    public const float SpinnerFirstStep = 0.5f;
    public const float SpinnerStep = 0.1f;
    public const float SpinnerDegreesPerStep = 5f;

    public Sprite? Spinner;
    public Sprite? Back;
    public Sprite? Bar;
    public Slider? ProgressBar;

    [NotCopied] public Texture2D? spinner;
    [NotCopied] public Texture2D? back;
    [NotCopied] public Texture2D? bar;
    /// <summary>The bar's fill fraction; the load routine keeps it at the load's progress.</summary>
    public float progress;
    public bool loading;
    public float angle;

    public void LoadScene(string sceneName)
    {
        loading = true;
        spinner = Cut(Spinner);
        back = Cut(Back);
        bar = Cut(Bar);
        InvokeRepeating(nameof(Inscreace_fn), SpinnerFirstStep, SpinnerStep);
        StartCoroutine(LoadRoutine(sceneName));
    }

    public void Inscreace_fn() => angle -= SpinnerDegreesPerStep;

    /// <summary>A texture of the sprite's rectangle of its atlas.</summary>
    internal static Texture2D? Cut(Sprite? sprite)
    {
        if (sprite == null) return null;
        var r = sprite.rect;
        int w = (int)r.width, h = (int)r.height;
        var t = new Texture2D(Math.Max(1, w), Math.Max(1, h), sprite.name);
        t.SetPixels(0, 0, w, h, sprite.texture.GetPixels((int)r.x, (int)r.y, w, h));
        t.Apply();
        return t;
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        yield return new WaitForSeconds(StartWait);
        var op = SceneManager.LoadSceneAsync(sceneName);
        // An unknown scene is logged by the scene loader; the overlay must not spin on forever.
        if (op == null) { Stop(); yield break; }
        while (!op.isDone)
        {
            if (ProgressBar != null) ProgressBar.value = op.progress;
            progress = op.progress;
            yield return null;
        }
        Stop();
    }

    private void Stop()
    {
        loading = false;
        CancelInvoke(nameof(Inscreace_fn));
    }

    protected override void OnGUI()
    {
        if (loading) ShowTheElements();
    }

    public void ShowTheElements()
    {
        int w = Screen.width, h = Screen.height;
        GUI.BeginGroup(new Rect(0, 0, w, h));
        var backRect = BarRect(w, h, 1f);
        GUI.DrawTexture(backRect, back);
        GUI.DrawTexture(BarRect(w, h, progress), bar);
        GUI.EndGroup();
        var spin = SpinnerRect(w, h);
        var saved = GUI.matrix;
        GUIUtility.RotateAroundPivot(angle, spin.center);
        GUI.DrawTexture(spin, spinner);
        GUI.matrix = saved;
    }

    /// <summary>The bar: from a tenth of the width, a fifth of the height above the bottom, 5% tall.</summary>
    public static Rect BarRect(int w, int h, float fill) =>
        new(0.1f * w, h - 0.2f * h, fill * (w - 0.2f * w), 0.05f * h);

    /// <summary>The square spinner, centred, a sixth of the height down, a tenth of the width wide (integer arithmetic).</summary>
    public static Rect SpinnerRect(int w, int h) => new(w / 2 - w / 20, h / 6, w / 10, w / 10);
}
