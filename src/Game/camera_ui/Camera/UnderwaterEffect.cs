/*
 * Switches the scene's global fog and the camera's background between normal and underwater looks.
 * SetDepth records a surface height and its time, and Update compares that height with the camera
 * each frame, calling Enable or Disable. Both are guarded by effectEnabled, so the saved settings
 * are taken once on entry and put back once on exit.
 */
using System.Collections;
using Cityborne.Engine;
using Game.Character;

namespace Game.GlobalComponent;

/// <summary>
/// Fog and a solid background in the water colour while the water surface is 0.1 or more above the
/// camera. The surface height comes from the player's water sensor each physics step.
/// </summary>
public sealed class UnderwaterEffect : Script
{
    /// <summary>
    /// Stands for no known water: only a camera at about -1000.1 or lower would count as submerged.
    /// </summary>
    public const float UnsetDepth = -1000f;
    public const float SurfaceMargin = 0.1f;
    /// <summary>Without a new height for this long the sensor counts as silent (it writes every physics step).</summary>
    public const float SilenceTime = 0.1f;

    public float FogStartDistance = 20f;
    public Color FogColor = new(0.1f, 0.3f, 0.38f, 1f);

    private Color noramalColor;
    private Camera? gameCamera;
    private float depth = UnsetDepth;
    private float lastDepthTime = float.NegativeInfinity;
    private bool effectEnabled;
    private float savedFogStart, savedFogEnd;
    private bool savedFog;
    private CameraClearFlags savedClear;

    public bool EffectEnabled => effectEnabled;

    public static UnderwaterEffect? Instance => HostSingleton<UnderwaterEffect>.GetOrFind();

    protected override void Awake()
    {
        HostSingleton<UnderwaterEffect>.TryPublish(this);
        // The normal fog colour is captured once here, unlike the other fog settings, which are
        // saved on each entry.
        noramalColor = RenderSettings.fogColor;
    }

    protected override void Start() => StartCoroutine(SetFarClip());

    protected override void OnDisable() => Disable();

    protected override void OnDestroy() => HostSingleton<UnderwaterEffect>.Clear(this);

    private IEnumerator SetFarClip()
    {
        yield return new WaitForSeconds(2f);
        // Tried once, two seconds after the start; if no camera exists by then, the far plane is
        // left as it is.
        if (GameCamera is { } cam) cam.farClipPlane = 250f;
    }

    private Camera? GameCamera => gameCamera ??= CameraManager.Instance?.ViewCamera ?? Camera.main;

    /// <summary>The water surface height near the player.</summary>
    public void SetDepth(float d)
    {
        depth = d;
        lastDepthTime = Time.time;
    }

    protected override void Update()
    {
        var cam = GameCamera;
        if (cam == null) return;
        // The limit grows with the physics step so that slow steps do not look like silence: a
        // 0.02 s step gives 0.1 s, a 0.1 s step gives 0.2 s. The initial negative infinity counts
        // as silent too.
        if (Time.time - lastDepthTime > MathF.Max(SilenceTime, 2f * Time.fixedDeltaTime)) depth = UnsetDepth;
        if (depth >= cam.transform.position.Y + SurfaceMargin) Enable(cam);
        else
        {
            Disable();
            // Dropping the height means the effect needs a fresh SetDepth call before it can
            // return.
            depth = UnsetDepth;
        }
    }

    private void Enable(Camera cam)
    {
        // Without this guard a second call would save the underwater values as the ones to
        // restore.
        if (effectEnabled) return;
        effectEnabled = true;
        savedFog = RenderSettings.fog;
        savedFogStart = RenderSettings.fogStartDistance;
        savedFogEnd = RenderSettings.fogEndDistance;
        savedClear = cam.clearFlags;
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = FogStartDistance;
        RenderSettings.fogStartDistance = FogStartDistance * 0.25f;
        RenderSettings.fogColor = FogColor;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = FogColor;
    }

    private void Disable()
    {
        if (!effectEnabled) return;
        effectEnabled = false;
        RenderSettings.fogColor = noramalColor;
        RenderSettings.fog = savedFog;
        RenderSettings.fogStartDistance = savedFogStart;
        RenderSettings.fogEndDistance = savedFogEnd;
        // A camera that was already on a solid colour goes to the skybox, since its former
        // background colour is not kept.
        if (GameCamera is { } cam) cam.clearFlags = savedClear == CameraClearFlags.SolidColor ? CameraClearFlags.Skybox : savedClear;
    }
}
