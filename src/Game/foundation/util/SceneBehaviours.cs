using System.Collections;
using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Switches its own object off a few seconds after each enable.</summary>
public sealed class TurnOffIn10sec : Script
{
    public float timeDelay = 5f;
    private bool isTimerOn;
    private float timer;

    protected override void OnEnable()
    {
        timer = timeDelay;
        isTimerOn = true;
    }

    protected override void Update()
    {
        if (!isTimerOn) return;
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        isTimerOn = false;
        timer = timeDelay;
        gameObject.SetActive(false);
    }
}

/// <summary>A pause-closing target for buttons and animation events.</summary>
public sealed class OffScript : Script
{
    public void Off()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }
}

/// <summary>Turns the open world's spawners on only in open-world mode (raw "Mode" 0 or missing).</summary>
public sealed class ObserverManager : Script
{
    public const string ModeKey = "Mode";
    public Transform[] SceneObjectSpawner = Array.Empty<Transform>();

    protected override void Awake()
    {
        if (AppPreferences.GetInt(ModeKey) != 0) return;
        foreach (var t in SceneObjectSpawner) if (t) t.gameObject.SetActive(true);
    }
}

/// <summary>A body that drops when the player touches it: it turns dynamic, nothing is destroyed.</summary>
public sealed class TriggerEnterDestroy : Script
{
    [NotCopied] public Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        Debug.Log("enter");
        if (rb != null) rb.isKinematic = false;
    }
}

/// <summary>Hides its models while the player sits in a vehicle and shows them again when he gets out.</summary>
public sealed class HideMe : Script
{
    public GameObject[] Models = [];
    [NotCopied] public bool isHiden;

    protected override void Update()
    {
        bool seated = Game.Character.PlayerInteractionsManager.Instance is { sitInVehicle: true };
        if (seated == isHiden) return;
        foreach (var m in Models) if (m) m.SetActive(!seated);
        isHiden = seated;
    }
}

/// <summary>Shows the car level's help panel when the player drives in; levels 6 to 10 reuse those of 1 to 5.</summary>
#pragma warning disable CS8981 // the scene content names this component in lower case
public sealed class helper : Script
{
    public const string SelectedLevelKey = "Selectedlevel";
    public GameObject[] helppanel = Array.Empty<GameObject>();
    [NotCopied] public int selectedlevelno;
    [NotCopied] public int levelindex;
    private GameObject? temp;

    protected override void OnEnable() => temp = gameObject;

    protected override void Start()
    {
        selectedlevelno = AppPreferences.GetInt(SelectedLevelKey);
        levelindex = PanelIndex(selectedlevelno);
    }

    internal static int PanelIndex(int selectedLevel) => (selectedLevel > 5 ? selectedLevel - 5 : selectedLevel) - 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // A missing or out-of-range level has no panel.
        if (levelindex < 0 || levelindex >= helppanel.Length || !helppanel[levelindex]) return;
        helppanel[levelindex].SetActive(true);
    }
}

#pragma warning restore CS8981

/// <summary>What the bike level's completion reads and writes on the level manager.</summary>
public interface IBikeLevel
{
    int LevelIndex { get; }
    string showmoney { get; set; }
    string showmoney2 { get; set; }
    string showmoney3 { get; set; }
}

/// <summary>The player's bike in the bike levels: coins, checkpoints, the finish and falls.</summary>
public sealed class Countable : Script
{
    public GameObject? levelComplte;
    public GameObject? levelfail;
    public int money;
    /// <summary>The bike level manager of the scene.</summary>
    public IBikeLevel? GameManagerBike;
    private bool completing;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.gameObject;
        if (other.CompareTag("SavePoint")) o.SetActive(false);
        if (other.CompareTag("Coins")) o.SetActive(false);
        else if (other.CompareTag("CheckPoint"))
        {
            Debug.Log("winn");
            o.transform.Find("Strings")?.gameObject.SetActive(true);
            // One completion per level: a second entry in the wait would pay the coins twice.
            if (!completing)
            {
                completing = true;
                StartCoroutine(LevelComplete());
            }
        }
        else if (other.CompareTag("Die"))
        {
            Debug.Log("Dieenter");
            levelfail?.SetActive(true);
            Time.timeScale = 0f;
        }
    }

    private IEnumerator LevelComplete()
    {
        yield return new WaitForSeconds(2f);
        if (AppPreferences.GetInt("LevelUnlocked") == AppPreferences.GetInt("LevelIndex"))
            AppPreferences.SetInt("LevelUnlocked", AppPreferences.GetInt("LevelUnlocked") + 1);
        Time.timeScale = 0f;
        levelComplte?.SetActive(true);
        int level = GameManagerBike?.LevelIndex ?? 0;
        money = AppPreferences.GetInt("TotalCoins") + 1000 * (level + 1);
        AppPreferences.SetInt("TotalCoins", money);
        if (GameManagerBike != null)
        {
            var shown = (500 * (level + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            GameManagerBike.showmoney = shown;
            GameManagerBike.showmoney2 = shown;
            GameManagerBike.showmoney3 = (1000 * (level + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// Keeps a hanging body with the body it follows: faster than <see cref="MaxSpeed"/> against it, it takes
/// that body's velocity; pulled beyond 1.5 times its start distance from its parent, it is put back.
/// </summary>
public sealed class RigidBodySlowDown : Script
{
    public const float MaxStretch = 1.5f;

    public float MaxSpeed = 3f;
    public Rigidbody? MainRigidbody;
    [NotCopied] public Rigidbody? rigidbody;
    [NotCopied] public Transform? parrantTransform;
    [NotCopied] public float StartDistanceToParant;
    [NotCopied] public float distanceToParrant;

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        parrantTransform = transform.parent;
        if (parrantTransform != null) StartDistanceToParant = Vector3.Distance(transform.position, parrantTransform.position);
    }

    protected override void Update()
    {
        if (rigidbody == null) return;
        if (MainRigidbody != null && (MainRigidbody.velocity - rigidbody.velocity).Length() > MaxSpeed)
            rigidbody.velocity = MainRigidbody.velocity;
        if (parrantTransform == null) return;
        distanceToParrant = Vector3.Distance(transform.position, parrantTransform.position);
        if (PullBack(parrantTransform.position, transform.position, StartDistanceToParant) is not { } back) return;
        rigidbody.Sleep();
        transform.position = back;
        rigidbody.WakeUp();
    }

    /// <summary>The point at the start distance on the line from the parent through the body, or null when within reach.</summary>
    public static Vector3? PullBack(Vector3 parent, Vector3 position, float startDistance)
    {
        var offset = position - parent;
        float d = offset.Length();
        if (!(d > MaxStretch * startDistance) || d == 0f) return null;
        return parent + offset / d * startDistance;
    }
}
