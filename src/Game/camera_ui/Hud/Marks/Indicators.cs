/*
 * Marks targets on the HUD and draws a guide line along waypoints. An indicator handler gets its
 * images and camera through setIndicators; each LateUpdate then projects its own object to the
 * screen and switches between the on-screen mark and an image at the edge. The enemy variant
 * inherits the projection helpers and the release to the pool but leaves its world-space mark
 * alone. The waypoint script is independent of both and sets up its line once per enable.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// A per-target indicator the fight levels attach at run time: an image over the target while it is on
/// screen, and an image held at the screen edge while it is not.
/// </summary>
public class IndecatorHandlerScript : Script
{
    public const float Margin = 10f;

    public Image? OnScreenSprite;
    public Image? OffScreenSprite;
    public Camera? CC;
    public Text? DistanceText;
    /// <summary>
    /// Used only to measure the distance shown in the text; the images are placed by this
    /// component's own transform.
    /// </summary>
    public Transform? target;
    /// <summary>
    /// X and Y are added to the projected screen point, while Z is used as it is.
    /// </summary>
    public Vector3 objectPoolPos;
    public bool checkIndicatorActivate = true;

    /// <summary>
    /// Until this has supplied an image and a camera, LateUpdate does nothing. A null distance text
    /// keeps the one set before.
    /// </summary>
    public void setIndicators(GameObject onScreenImage, GameObject offScreenImage, Text? distance, Camera camera, Transform target)
    {
        this.target = target;
        OnScreenSprite = onScreenImage.GetComponent<Image>();
        OffScreenSprite = offScreenImage.GetComponent<Image>();
        CC = camera;
        onScreenImage.SetActive(true);
        offScreenImage.SetActive(true);
        if (distance != null) DistanceText = distance;
    }

    /// <summary>
    /// Switching on activates both images for the moment; the next LateUpdate hides the one that
    /// does not apply. Switching off also stops LateUpdate, which would otherwise activate one
    /// again.
    /// </summary>
    public virtual void ActivateIndicators(bool a)
    {
        checkIndicatorActivate = a;
        if (OnScreenSprite != null) OnScreenSprite.gameObject.SetActive(a);
        if (OffScreenSprite != null) OffScreenSprite.gameObject.SetActive(a);
    }

    /// <summary>
    /// Disables the Image components and not their objects. LateUpdate only toggles the objects, so
    /// the pictures stay hidden while positions and distance are still updated.
    /// </summary>
    public virtual void SetNaviagtiojnOff()
    {
        if (OnScreenSprite != null) OnScreenSprite.enabled = false;
        if (OffScreenSprite != null) OffScreenSprite.enabled = false;
    }

    public void DestroySelf()
    {
        DestroyIndicatorObjects();
        // Removes only this component; the object it sits on stays.
        Destroy(this);
    }

    /// <summary>
    /// Disabling gives the indicator objects up, so a handler that is enabled again needs a new
    /// setIndicators call.
    /// </summary>
    protected override void OnDisable() => DestroyIndicatorObjects();

    protected virtual void DestroyIndicatorObjects()
    {
        Release(OnScreenSprite);
        Release(OffScreenSprite);
    }

    /// <summary>Pooled indicator objects go back to the pool; a destroyed one would later be handed out again.</summary>
    protected static void Release(Component? c)
    {
        if (c == null || !c.IsAlive) return;
        var pool = PoolManager.InstanceOrNull;
        if (pool == null || !pool.ReturnToPool(c.gameObject)) Destroy(c.gameObject);
    }

    protected override void LateUpdate()
    {
        if (!checkIndicatorActivate || OnScreenSprite == null || CC == null) return;
        UpdateDistanceText();
        var s = CC.WorldToScreenPoint(transform.position);
        if (IsOnScreen(s))
        {
            // A point at (400, 300) with an objectPoolPos of (0, 20, 0) puts the image at (400,
            // 320, 0).
            OnScreenSprite.rectTransform.position = new Vector3(s.X + objectPoolPos.X, s.Y + objectPoolPos.Y, objectPoolPos.Z);
            OnScreenSprite.gameObject.SetActive(true);
            OffScreenSprite?.gameObject.SetActive(false);
        }
        else
        {
            OnScreenSprite.gameObject.SetActive(false);
            if (OffScreenSprite == null) return;
            OffScreenSprite.gameObject.SetActive(true);
            OffScreenSprite.rectTransform.position = PlaceOffscreen(s, Margin);
        }
    }

    protected void UpdateDistanceText()
    {
        if (DistanceText == null || target == null) return;
        // The cast cuts the fraction off, so 12.9 shows as 12.
        DistanceText.text = ((int)Vector3.Distance(target.position, transform.position)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Z must be positive because a point behind the camera can still project to X and Y within the
    /// screen. Points exactly on an edge count as off screen.
    /// </summary>
    public static bool IsOnScreen(Vector3 s) => s.Z > 0f && s.X > 0f && s.X < Screen.width && s.Y > 0f && s.Y < Screen.height;

    /// <summary>The edge point of an off-screen screen point; behind the camera the mirrored point is tested.</summary>
    public static Vector3 PlaceOffscreen(Vector3 s, float m)
    {
        float x = s.X, y = s.Y;
        // Each axis is tested alone, and one that is in range keeps its value from s. On a 1920 x
        // 1080 screen with m = 10, (2500, 400, 5) gives (1910, 400); behind the camera, (300, 400,
        // -5) is tested as (-300, -400) and gives (10, 10).
        var t = s.Z < 0f ? new Vector2(-s.X, -s.Y) : new Vector2(s.X, s.Y);
        if (t.X > Screen.width) x = Screen.width - m;
        if (t.X < 0f) x = m;
        if (t.Y > Screen.height) y = Screen.height - m;
        if (t.Y < 0f) y = m;
        return new Vector3(x, y, 0f);
    }
}

/// <summary>The enemy variant: a world-space object over the enemy, and the edge image while it is off screen.</summary>
public sealed class IndecatorHandlerEnemyScript : IndecatorHandlerScript
{
    /// <summary>
    /// Hides the base constant for this class only: the base LateUpdate still uses 10, and the
    /// override below uses 50.
    /// </summary>
    public new const float Margin = 50f;
    public Transform? OnscreenObj;

    /// <summary>
    /// Leaves the base's OnScreenSprite unset, which is why the overrides in this class work with
    /// OffScreenSprite and OnscreenObj alone.
    /// </summary>
    public void setIndicators(Transform onscreenObject, GameObject offScreenImage, Text? distance, Camera camera, Transform target)
    {
        this.target = target;
        OnscreenObj = onscreenObject;
        OffScreenSprite = offScreenImage.GetComponent<Image>();
        CC = camera;
        offScreenImage.SetActive(true);
        if (distance != null) DistanceText = distance;
    }

    /// <summary>
    /// OnscreenObj is not switched, so the mark over the enemy stays as it was.
    /// </summary>
    public override void ActivateIndicators(bool a)
    {
        checkIndicatorActivate = a;
        if (OffScreenSprite != null) OffScreenSprite.gameObject.SetActive(a);
    }

    public override void SetNaviagtiojnOff()
    {
        if (OffScreenSprite != null) OffScreenSprite.enabled = false;
    }

    protected override void DestroyIndicatorObjects()
    {
        Release(OnscreenObj);
        Release(OffScreenSprite);
    }

    protected override void LateUpdate()
    {
        if (!checkIndicatorActivate || OffScreenSprite == null || CC == null) return;
        UpdateDistanceText();
        var s = CC.WorldToScreenPoint(transform.position);
        // On screen only the edge image is hidden; the world-space object is neither moved nor
        // toggled here.
        if (IsOnScreen(s)) { OffScreenSprite.gameObject.SetActive(false); return; }
        OffScreenSprite.gameObject.SetActive(true);
        OffScreenSprite.rectTransform.position = PlaceOffscreen(s, Margin);
    }
}

/// <summary>Draws a guide line through authored waypoints each time its object is enabled.</summary>
public sealed class UserNevigationArrowHandler : Script
{
    public Transform[] Waypoints = Array.Empty<Transform>();
    public float distance = 1f;
    [NotCopied] private LineRenderer? LR;

    /// <summary>
    /// Positions are read once per enable, so a waypoint that moves later changes the line only
    /// after the object is enabled again.
    /// </summary>
    protected override void OnEnable()
    {
        LR = GetComponent<LineRenderer>();
        if (LR == null) { Debug.LogError("No Line Renderer Attached"); return; }
        LR.textureMode = LineTextureMode.Tile;
        LR.alignment = LineAlignment.TransformZ;
        // The count has to be set before the points, since SetPosition works on indices within it.
        LR.positionCount = Waypoints.Length;
        var mat = LR.material;
        // The texture scale grows with the number of waypoints: 5 of them at a distance of 1 give
        // an X scale of 5.
        if (mat != null) mat.mainTextureScale = new Vector2(distance * Waypoints.Length, 1f);
        for (int i = 0; i < Waypoints.Length; i++) LR.SetPosition(i, Waypoints[i].position);
    }
}
