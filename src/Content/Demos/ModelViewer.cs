/*
 * Lines up people so that their models and clips can be inspected, steered by environment
 * variables read in Build. Build makes sure the people templates are registered, sets up plaza and
 * camera, then calls Place for each spot in one of two layouts. Place clones a template and
 * attaches a ClipShow, which swaps in a single-clip controller when its Start runs.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// Close-ups for looking at the people. Without settings: every model in a row, idling. With
/// CROWD_CLOSEUP=&lt;model&gt;: that model five times, playing the clips named in CROWD_CLIPS
/// (comma separated; default idle, walk, run, punch, aim), frozen at CROWD_TIME seconds when set.
/// </summary>
public static class ModelViewer
{
    public const string ModelVariable = "CROWD_CLOSEUP", ClipsVariable = "CROWD_CLIPS", TimeVariable = "CROWD_TIME", YawVariable = "CROWD_YAW";
    /// <summary>
    /// Static, so a value read from CROWD_YAW stays in use for later builds in the same process. At
    /// 180 the people are turned towards the camera, which looks along +Z.
    /// </summary>
    private static float yaw = 180f;

    [DemoScene("ModelViewer")]
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current!;
        // The player template stands for the whole set, so people already registered are not
        // registered again.
        if (!host.Templates.Contains(PeopleCatalog.Player)) PeopleContent.Register(host);
        Crowd.Plaza();
        var camGo = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        string? model = Environment.GetEnvironmentVariable(ModelVariable);
        if (float.TryParse(Environment.GetEnvironmentVariable(YawVariable), System.Globalization.CultureInfo.InvariantCulture, out var y)) yaw = y;
        float? freeze = float.TryParse(Environment.GetEnvironmentVariable(TimeVariable), System.Globalization.CultureInfo.InvariantCulture, out var ft) ? ft : null;
        if (string.IsNullOrEmpty(model))
        {
            var recipes = PeopleCatalog.All;
            for (int i = 0; i < recipes.Count; i++)
            {
                // Twelve to a row, centred by the 5.5: column 0 stands at x = -6.05 and column 11
                // at 6.05, and i = 12 opens a second row 2.5 further back.
                int row = i / 12, col = i % 12;
                Place(host, recipes[i].name, new Vector3((col - 5.5f) * 1.1f, 0f, 6f + row * 2.5f), ClipNames.Idle, freeze);
            }
            camGo.transform.position = new Vector3(0f, 2.6f, -8f);
            camGo.transform.rotation = Quat.Euler(8f, 0f, 0f);
            return;
        }
        var clips = (Environment.GetEnvironmentVariable(ClipsVariable) ?? "Idle,Walk,Run,PunchRight1,PistolAim").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Centres any number of clips: five run from x = -2.8 to 2.8.
        for (int i = 0; i < clips.Length; i++)
            Place(host, model, new Vector3((i - (clips.Length - 1) * 0.5f) * 1.4f, 0f, 5f), clips[i], freeze);
        camGo.transform.position = new Vector3(0f, 1.5f, -1.2f);
        camGo.transform.rotation = Quat.Euler(4f, 0f, 0f);
    }

    private static void Place(EngineHost host, string template, Vector3 at, string clip, float? freeze)
    {
        var t = host.Templates.Get(template);
        if (t == null) { Debug.LogWarning($"ModelViewer: no template {template}"); return; }
        var go = EngineObject.Instantiate(t, at, Quat.Euler(0f, yaw, 0f));
        go.AddComponent<ClipShow>().Set(clip, freeze);
    }
}

/// <summary>Plays one clip on the spot (root motion dropped) so it can be looked at, or holds one moment of it.</summary>
public sealed class ClipShow : Script
{
    private string clip = ClipNames.Idle;
    private float? freeze;
    public void Set(string c, float? at) { clip = c; freeze = at; }

    protected override void Start()
    {
        var anim = GetComponent<Animator>();
        if (anim == null) return;
        // The clone is named after its template, so stripping the suffixes leads back to the
        // recipe. With no match the object keeps the controller it came with.
        var recipe = PeopleCatalog.Find(gameObject.name.Replace("(Clone)", "").Replace(PeopleContent.PedestrianSuffix, ""));
        if (recipe == null) return;
        var c = PeopleContent.Clips(recipe)[clip];
        anim.runtimeAnimatorController = AnimatorController.FromClips("Show", c);
        anim.applyRootMotion = false;
        // Play takes a fraction of the clip, so 0.5 seconds of a 2-second clip is 0.25; a zero
        // length uses 0 to avoid the division. Speed 0 then holds the pose.
        if (freeze is float t) { anim.speed = 0f; anim.Play(c.name, 0, c.length > 0f ? t / c.length : 0f); }
    }
}
