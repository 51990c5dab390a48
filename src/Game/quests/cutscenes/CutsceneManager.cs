/*
 * Runs a cutscene as a chain of frames: Init opens the panel and starts the first frame, and each
 * step that ends by itself reports through EndScene(true) to CheckFrame, which decides whether
 * StopFrame moves on. After the last frame StopScene closes the panel and calls the normal
 * callback, while StopAllFrame cuts the run short with the forced one. The init flag marks a live
 * run, sceneIndex picks the frame being judged, and timer holds its remaining seconds.
 */
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// Plays authored frames of steps in order; a frame ends when all its steps have ended (or its main
/// action, where it says so). A frame's time running out, or the player's death, stops the whole run
/// with the forced callback.
/// </summary>
public sealed class CutsceneManager : Script
{
    public delegate void Callback();

    [Serializable]
    public sealed class Frame
    {
        public string Name = "";
        public Cutscene[] Scenes = [];
        public float Time = 10f;
        public bool EndMainAction;
    }

    public Frame[] Scenes = [];
    [NotCopied] private Callback? callback, fCallback;
    [NotCopied] private int sceneIndex;
    [NotCopied] private bool init;
    [NotCopied] private Player? player;
    [NotCopied] private float timer;

    public bool Inited => init;
    public int CurrentIndex() => sceneIndex;

    public void Init(Callback cb, Callback forcedCallback)
    {
        // Must come before player is reassigned, since it detaches from the stored one; otherwise
        // a second Init could leave a handler behind and one death would stop the run twice.
        Unhook();
        player = PlayerManager.Instance?.Player;
        CutscenePanel.Instance?.Open();
        sceneIndex = 0;
        callback = cb;
        fCallback = forcedCallback;
        init = true;
        // With no frames the run completes at once through the normal callback; StartMove would
        // index past the empty array.
        if (Scenes.Length == 0)
        {
            StopScene();
            return;
        }
        StartMove();
        if (player != null) player.DiedEvent += StopAllFrame;
    }

    public void StartMove()
    {
        var frame = Scenes[sceneIndex];
        foreach (var scene in frame.Scenes)
        {
            if (scene == null) continue;
            scene.Init(this);
            scene.StartScene();
        }
        timer = frame.Time;
    }

    protected override void Update()
    {
        if (!init) return;
        timer -= Time.deltaTime;
        // With the default Time of 10, a frame still running after ten seconds ends the whole run,
        // not just itself.
        if (timer <= 0f) StopAllFrame();
    }

    public void CheckFrame(Cutscene scene)
    {
        if (!init) return;
        // Example: in frame 0 the main step ends while another still plays; StopFrame ends that
        // one and sceneIndex becomes 1.
        if (scene.IsMainAction && Scenes[sceneIndex].EndMainAction) StopFrame();
        // The line above may have finished the run, hence the second init test. It may also have
        // entered a new frame, whose started steps are playing and so hold it; one with no steps
        // is passed over here.
        if (init && !Scenes[sceneIndex].Scenes.Any(s => s != null && s.IsPlaying)) StopFrame();
    }

    public void StopFrame()
    {
        // Passing false keeps the base EndScene from calling CheckFrame, which would advance the
        // frame again from inside this loop.
        foreach (var s in Scenes[sceneIndex].Scenes)
            if (s != null && s.IsPlaying) s.EndScene(false);
        if (sceneIndex + 1 < Scenes.Length)
        {
            sceneIndex++;
            StartMove();
        }
        else StopScene();
    }

    public void StopScene()
    {
        if (!init) return;
        CutscenePanel.Instance?.Close();
        Unhook();
        // Cleared before the callback, so the callback can start another run with Init without
        // this method switching it off afterwards.
        init = false;
        callback?.Invoke();
    }

    public void StopAllFrame()
    {
        if (init) CutscenePanel.Instance?.Close();
        Unhook();
        init = false;
        fCallback?.Invoke();
        foreach (var frame in Scenes)
            foreach (var s in frame.Scenes)
                if (s != null && s.IsPlaying) s.EndScene(false);
    }

    private void Unhook()
    {
        if (player != null) player.DiedEvent -= StopAllFrame;
    }
}

/// <summary>Base of a cutscene's steps.</summary>
public class Cutscene : Script
{
    public string Name = "";
    public bool IsMainAction;
    [NotCopied] public bool IsPlaying;
    [NotCopied] protected CutsceneManager? mainManager;

    public virtual void Init(CutsceneManager manager) => mainManager = manager;
    public virtual void StartScene() => IsPlaying = true;

    /// <summary>A step that ends by itself passes true; the manager ending it passes false.</summary>
    public virtual void EndScene(bool isCheck)
    {
        IsPlaying = false;
        if (isCheck) mainManager?.CheckFrame(this);
    }
}

/// <summary>Swaps the HUD for the cutscene panel while a cutscene runs.</summary>
public sealed class CutscenePanel : Script
{
    public Animator? CutsceneAnimator, mainAnimator;
    public MenuPanelManager? MenuManager;

    public static CutscenePanel? Instance => HostSingleton<CutscenePanel>.GetOrFind();
    protected override void Awake() => HostSingleton<CutscenePanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<CutscenePanel>.Clear(this);

    public void Open() => MenuManager?.OpenPanel(CutsceneAnimator);
    public void Close() => MenuManager?.OpenPanel(mainAnimator);
}

/// <summary>Puts the player at a point, after an optional delay.</summary>
public sealed class CutscenePlayerTeleport : Cutscene
{
    public const float SettleTime = 0.25f;
    public SpatialPoint teleportPosition;
    public float DelayedLaunch;

    public override void StartScene()
    {
        base.StartScene();
        StartCoroutine(Run());
    }

    private System.Collections.IEnumerator Run()
    {
        if (DelayedLaunch > 0f) yield return new WaitForSeconds(DelayedLaunch);
        PlayerInteractionsManager.Instance?.TeleportPlayerToPosition(teleportPosition.Position, teleportPosition.Rotation);
        // The step ends this long after the teleport: a DelayedLaunch of 1 gives 1.25 s in all,
        // and the frame's Time has to be longer or the run is force-stopped.
        yield return new WaitForSeconds(SettleTime);
        EndScene(true);
    }
}

/// <summary>A position and a rotation.</summary>
[Serializable]
public struct SpatialPoint
{
    public System.Numerics.Vector3 Position;
    public System.Numerics.Quaternion Rotation;
    public SpatialPoint(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) { Position = position; Rotation = rotation; }
}
