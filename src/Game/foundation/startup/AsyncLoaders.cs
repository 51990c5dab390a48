using System.Collections;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Loads a build index in the background and fills an image; full once the engine reports 0.9.</summary>
public sealed class LoadingScreenAsyncScript : Script
{
    public Image? fillImage;

    public void StartLoading(int SceneIndex) => StartCoroutine(Load(SceneIndex));

    private IEnumerator Load(int sceneIndex)
    {
        var op = SceneManager.LoadSceneAsync(sceneIndex);
        if (op == null) yield break;
        while (!op.isDone)
        {
            if (fillImage != null) fillImage.fillAmount = Mathf.Clamp01(op.progress / 0.9f);
            yield return null;
        }
    }
}

/// <summary>
/// Loads <see cref="SceneIndex"/> with activation held back; once the scene is ready and the start is
/// allowed (<see cref="startFlag"/>), the image fills in steps of 0.05 and only then the scene shows.
/// </summary>
public abstract class LoadingScreenAsyncAdvanceLoad : Script
{
    public const float StartWait = 1.5f;
    public const float FillStep = 0.05f;
    public const float FillStepSeconds = 0.01f;

    public Image? fillImage;
    public bool startFlag;
    public int SceneIndex;
    public float progress;

    /// <summary>The load in flight, once started.</summary>
    public AsyncOperation? Operation { get; private set; }

    protected virtual bool StartsAtOnce => false;

    protected override void Start()
    {
        if (StartsAtOnce) startFlag = true;
        StartCoroutine(Load());
    }

    /// <summary>Lets the loaded scene show (the loading screen's button).</summary>
    public void StartLoading() => startFlag = true;

    private IEnumerator Load()
    {
        yield return new WaitForSeconds(StartWait);
        var op = SceneManager.LoadSceneAsync(SceneIndex);
        if (op == null) yield break;
        Operation = op;
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            if (op.progress >= 0.9f && startFlag && !op.allowSceneActivation)
            {
                while (progress < 1f)
                {
                    yield return new WaitForSecondsRealtime(FillStepSeconds);
                    progress += FillStep;
                    if (fillImage != null) fillImage.fillAmount = progress;
                }
                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }
}

/// <summary>Switches as soon as the scene is loaded and the fill has run.</summary>
public sealed class LoadingScreenAsyncAdvanceLoad1 : LoadingScreenAsyncAdvanceLoad
{
    protected override bool StartsAtOnce => true;
}

/// <summary>Waits for <see cref="LoadingScreenAsyncAdvanceLoad.StartLoading"/> before it switches.</summary>
public sealed class LoadingScreenAsyncAdvanceLoad2 : LoadingScreenAsyncAdvanceLoad { }

/// <summary>Waits for <see cref="LoadingScreenAsyncAdvanceLoad.StartLoading"/> before it switches.</summary>
public sealed class LoadingScreenAsyncAdvanceLoad3 : LoadingScreenAsyncAdvanceLoad { }

/// <summary>Shows its loading panel and loads a build index; the image ends full.</summary>
public sealed class SceneLoader : Script
{
    public GameObject? Loading;
    public Image? loading;

    public void loadScene(int i)
    {
        Loading?.SetActive(true);
        StartCoroutine(Load(i));
    }

    private IEnumerator Load(int i)
    {
        var op = SceneManager.LoadSceneAsync(i);
        if (op == null) yield break;
        // Completion is reported at the end of the frame, when the old scene has already gone.
        op.completed += _ => { if (loading != null && loading.IsAlive) loading.fillAmount = 1f; };
        while (!op.isDone)
        {
            if (loading != null) loading.fillAmount = op.progress;
            yield return null;
        }
        if (loading != null) loading.fillAmount = 1f;
    }
}

/// <summary>Restart and back-to-menu actions of level screens.</summary>
#pragma warning disable CS8981 // the level screens name this component in lower case
public sealed class restart : Script
{
    public void RestartGame()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>Leaves the listener's pause as it is: the mini-game screens pause it when their sound is off.</summary>
    public void backGame()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(nameof(Constants.Scenes.MainMenu));
    }
}
#pragma warning restore CS8981
