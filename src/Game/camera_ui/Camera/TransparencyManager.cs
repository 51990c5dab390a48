using Cityborne.Engine;
using Game.GlobalComponent;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>
/// Fades objects that stand between the camera and the player down to <see cref="TransparencyMax"/>
/// and back to their own alpha 0.1 s after the last request. Each faded object gets its own copy of its
/// material, so other objects sharing the material stay as they are; the original comes back when the
/// object has returned, is switched off, or the manager goes away.
/// </summary>
public sealed class TransparencyManager : Script
{
    public const float fadeoutTimerMax = 0.1f;
    /// <summary>Closer than this to its own alpha an object counts as returned (the damping only nears it).</summary>
    public const float ReturnedAlpha = 1e-4f;

    public float TransparencyMax = 0.5f;
    public float TransparencyFadeOut = 0.2f;
    public float TransparencyFadeIn = 0.1f;

    public sealed class TransObject
    {
        public float originalAlpha;
        public bool fadeIn;
        public float fadeoutTimer;
        /// <summary>Each object damps with its own velocity, so two fades never disturb each other.</summary>
        public float fadeVelocity;
        internal Renderer? renderer;
        internal Material? sharedOriginal;
        internal Material? instance;
    }

    private readonly OrderedDictionary<GameObject, TransObject> objects = new();

    /// <summary>The manager if one exists; never creates one.</summary>
    public static TransparencyManager? Instance => HostSingleton<TransparencyManager>.GetOrFind();

    /// <summary>The manager, made under the camera root when the scene has none: for code that fades something.</summary>
    public static TransparencyManager GetOrCreate() => Instance ?? CameraInstance.CreateInstance<TransparencyManager>("TransparencyManager");

    public int Count => objects.Count;
    public bool IsFading(GameObject go) => objects.ContainsKey(go);

    protected override void Awake() => HostSingleton<TransparencyManager>.TryPublish(this);

    protected override void OnDisable() => RestoreAll();
    protected override void OnApplicationQuit() => RestoreAll();

    protected override void OnDestroy()
    {
        RestoreAll();
        HostSingleton<TransparencyManager>.Clear(this);
    }

    /// <summary>Asks for the object to be faded (again) this frame.</summary>
    public void UpdateObject(GameObject go)
    {
        if (go == null) return;
        if (objects.TryGetValue(go, out var o))
        {
            o.fadeIn = true;
            o.fadeoutTimer = 0f;
            return;
        }
        var r = go.GetComponent<Renderer>();
        // Without a material there is nothing to fade: such objects count as opaque.
        if (r == null || r.sharedMaterial == null) return;
        var shared = r.sharedMaterial;
        var instance = new Material(shared) { name = shared.name + " (faded)" };
        r.sharedMaterial = instance;
        objects.Add(go, new TransObject
        {
            originalAlpha = shared.color.a, fadeIn = true, fadeoutTimer = 0f,
            renderer = r, sharedOriginal = shared, instance = instance,
        });
    }

    public static float GetAlpha(GameObject go) => go.GetComponent<Renderer>()?.sharedMaterial?.color.a ?? 1f;

    /// <summary>Sets the alpha of the object's own material (its faded copy while it is faded).</summary>
    public static void SetAlpha(GameObject go, float alpha)
    {
        var m = go.GetComponent<Renderer>()?.sharedMaterial;
        if (m == null) return;
        var c = m.color;
        c.a = alpha;
        m.color = c;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < objects.Count; i++)
        {
            var (go, o) = objects.GetAt(i);
            if (!go.IsAlive || o.renderer == null || !o.renderer.IsAlive || o.renderer.sharedMaterial != o.instance)
            {
                // Gone, or its material was replaced by someone else: nothing of ours to keep up.
                objects.RemoveAt(i--);
                continue;
            }
            if (!go.activeInHierarchy)
            {
                Restore(o);
                objects.RemoveAt(i--);
                continue;
            }
            o.fadeoutTimer += dt;
            if (o.fadeoutTimer > fadeoutTimerMax) o.fadeIn = false;
            float a = GetAlpha(go);
            if (o.fadeIn)
            {
                a = CameraMath.SmoothDamp(a, TransparencyMax, ref o.fadeVelocity, TransparencyFadeIn, dt);
            }
            else
            {
                a = CameraMath.SmoothDamp(a, o.originalAlpha, ref o.fadeVelocity, TransparencyFadeOut, dt);
                if (MathF.Abs(a - o.originalAlpha) < ReturnedAlpha)
                {
                    Restore(o);
                    objects.RemoveAt(i);
                    return; // the others finish on the next frame
                }
            }
            SetAlpha(go, a);
        }
    }

    private static void Restore(TransObject o)
    {
        if (o.renderer != null && o.renderer.IsAlive && o.renderer.sharedMaterial == o.instance)
            o.renderer.sharedMaterial = o.sharedOriginal;
    }

    private void RestoreAll()
    {
        foreach (var (_, o) in objects) Restore(o);
        objects.Clear();
    }
}
