using System.Globalization;
using Cityborne.Engine;

namespace Game.GlobalComponent;

public static class Utils
{
    public const float MsecToKmh = 3.6f;
    public const float KmhToMsec = 0.2777778f;

    /// <summary>Copies the local pose of a hierarchy onto one of the same shape; children pair by index when the names agree, else by name.</summary>
    public static void CopyTransforms(Transform ethalon, Transform subject)
    {
        subject.localPosition = ethalon.localPosition;
        subject.localRotation = ethalon.localRotation;
        subject.localScale = ethalon.localScale;
        for (int i = 0; i < ethalon.childCount; i++)
        {
            var child = ethalon.GetChild(i);
            Transform? counterpart = i < subject.childCount && subject.GetChild(i).name == child.name ? subject.GetChild(i) : DirectChild(subject, child.name);
            if (counterpart != null) CopyTransforms(child, counterpart);
        }
    }

    private static Transform? DirectChild(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).name == name) return t.GetChild(i);
        return null;
    }
}

/// <summary>Pausing and resuming the game with the time scale it had, and screenshots.</summary>
public static class GameplayUtils
{
    private sealed class PauseState { public float CurrentTimeScale = 1f; public Action<bool>? SetGameSoundMuted; }

    private static PauseState State => EngineHost.Current.GetService(static _ => new PauseState());

    /// <summary>The sound manager mutes and unmutes the game-world sounds through this.</summary>
    public static Action<bool>? SetGameSoundMuted { get => State.SetGameSoundMuted; set => State.SetGameSoundMuted = value; }

    public static bool OnPause => Time.timeScale == 0f;

    public static void PauseGame()
    {
        if (Time.timeScale > 0f) State.CurrentTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        SetGameSoundMuted?.Invoke(true);
        GC.Collect();
    }

    public static void ResumeGame()
    {
        SetGameSoundMuted?.Invoke(false);
        Time.timeScale = State.CurrentTimeScale;
    }

    public static void PerformScreenshot() => PerformScreenshot(1);

    public static void PerformScreenshot(int superSize)
    {
        var path = ScreenshotPath(Application.persistentDataPath, superSize, DateTime.Now);
        ScreenCapture.CaptureScreenshot(path, Math.Max(1, superSize));
        Debug.Log("Screenshot saved to location: " + path);
    }

    /// <summary>A 24-hour clock in the name, so shots 12 hours apart never overwrite each other.</summary>
    internal static string ScreenshotPath(string folder, int superSize, DateTime now)
    {
        if (superSize < 2) superSize = 1;
        return folder + "/screen-" + (Screen.width * superSize).ToString(CultureInfo.InvariantCulture) + "x"
               + (Screen.height * superSize).ToString(CultureInfo.InvariantCulture) + "-"
               + now.ToString("yyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
    }
}

/// <summary>Puts its first child in the pose of its second and hides the second.</summary>
public sealed class ForTransforms : Script
{
    protected override void Start()
    {
        if (transform.childCount < 2) return;
        var first = transform.GetChild(0);
        var second = transform.GetChild(1);
        first.localPosition = second.localPosition;
        first.localEulerAngles = second.localEulerAngles;
        first.localScale = second.localScale;
        second.gameObject.SetActive(false);
    }
}
