using System.Collections;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Loads its authored scene after <see cref="Delay"/>: through <see cref="Loader"/>'s loading
/// overlay when one is set, else after a half-second pause (a routine wait: the screen keeps drawing),
/// passing <see cref="MenuState"/> on to the next menu.
/// </summary>
public sealed class LoadingSceneController : Script
{
    public const float PlainLoadPause = 0.5f;

    public Constants.Scenes SceneToLoad;
    public Constants.MenuState MenuState;
    public LoadingScene? Loader;
    public float Delay;

    public void Load_fn() => Invoke(nameof(DelayLoad_fn), Delay);

    public void DelayLoad_fn()
    {
        if (Loader != null)
        {
            Loader.LoadScene(SceneToLoad.ToString());
            return;
        }
        StartCoroutine(PlainLoad());
    }

    private IEnumerator PlainLoad()
    {
        yield return new WaitForSecondsRealtime(PlainLoadPause);
        if (MenuState != Constants.MenuState.None) MApplication.MenuState = MenuState;
        SceneManager.LoadScene(SceneToLoad.ToString());
    }
}
