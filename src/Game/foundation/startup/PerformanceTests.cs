using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Cityborne.Engine;
using Debug = Cityborne.Engine.Debug;

namespace Game.GlobalComponent;

/// <summary>One measurement of the benchmark; on a scale where 100 is a good device.</summary>
public abstract class PerformanceTest : Script
{
    public delegate void CalcOfResults(float result, PerformanceTest test);

    [NotCopied] public bool IsEnd;
    /// <summary>The test loads the device but its result is not counted.</summary>
    public bool IsNotReturnResults;
    /// <summary>How long the test runs, seconds.</summary>
    public float DetectingTime = 3f;
    [NotCopied] protected float Result;

    public event CalcOfResults? EndTestingEvent;

    /// <summary>Starts measuring.</summary>
    public abstract void Init();

    /// <summary>Finishes and reports.</summary>
    public abstract void EndTesting();

    public float GetResult() => Result;

    public void CallEndTestingEvent(float result, PerformanceTest test)
    {
        IsEnd = true;
        EndTestingEvent?.Invoke(result, test);
    }
}

/// <summary>
/// Times rounds of text substitutions each physics step: 100 points at no time per step, 0 at 50 ms.
/// The text is built in, so the test never waits on anything outside the game.
/// </summary>
public sealed class CPUTest : PerformanceTest
{
    public const float point = 0.27f;
    public const float MaxLeadTime = 50f;

    public float count = 100f;
    [NotCopied] public long time;
    [NotCopied] public float t;
    [NotCopied] public float absLeadTime;
    [NotCopied] public float minLeadTime = 10000f;
    [NotCopied] public float maxLeadTime;
    [NotCopied] public bool isInit;
    [NotCopied] public float timer;
    [NotCopied] public List<float> results = new();
    /// <summary>
    /// The processor clock, in ticks of <see cref="Stopwatch.Frequency"/>. A test of the scenes gives its own:
    /// on the real clock the score follows whatever else the machine is running.
    /// </summary>
    [NotCopied] public Func<long> timestamp = Stopwatch.GetTimestamp;

    /// <summary>
    /// What each round works on: the substitutions over an empty input, as when nothing is piped in.
    /// Standard input is never read (from a terminal it would block the first start), and a longer text
    /// would make each step several times heavier and score an ordinary machine into the lowest levels.
    /// </summary>
    public const string Workload = "";

    /// <summary>A DNA-like sequence in the layout the substitutions expect, for checking what they do.</summary>
    public static readonly string Sample = BuildSample();

    private static readonly (Regex pattern, string replacement)[] Substitutions =
    [
        (new Regex(">.*\n|\n", RegexOptions.CultureInvariant), ""),
        (new Regex("tHa[Nt]", RegexOptions.CultureInvariant), "<4>"),
        (new Regex("aND|caN|Ha[DS]|WaS", RegexOptions.CultureInvariant), "<3>"),
        (new Regex("a[NSt]|BY", RegexOptions.CultureInvariant), "<2>"),
        (new Regex("<[^>]*>", RegexOptions.CultureInvariant), "|"),
        (new Regex("\\|[^|][^|]*\\|", RegexOptions.CultureInvariant), "-"),
    ];

    public static readonly string[] VariantPatterns =
    [
        "agggtaaa|tttaccct",
        "[cgt]gggtaaa|tttaccc[acg]",
        "a[act]ggtaaa|tttacc[agt]t",
        "ag[act]gtaaa|tttac[agt]ct",
        "agg[act]taaa|ttta[agt]cct",
        "aggg[acg]aaa|ttt[cgt]ccct",
        "agggt[cgt]aa|tt[acg]accct",
        "agggta[cgt]a|t[acg]taccct",
        "agggtaa[cgt]|[acg]ttaccct",
    ];

    public override void Init()
    {
        timer = DetectingTime;
        t = absLeadTime = maxLeadTime = 0f;
        minLeadTime = 10000f;
        results.Clear();
        isInit = true;
    }

    protected override void FixedUpdate()
    {
        if (IsEnd || !isInit) return;
        time = timestamp();
        int rounds = (int)(count * point);
        for (int i = 0; i < rounds; i++) Round(Workload);
        t = (float)((timestamp() - time) * 1000.0 / Stopwatch.Frequency);
        results.Add(t);
        maxLeadTime = MathF.Max(maxLeadTime, t);
        minLeadTime = MathF.Min(minLeadTime, t);
        absLeadTime = results.Average();
        timer -= Time.fixedDeltaTime;
        if (timer <= 0f)
        {
            isInit = false;
            EndTesting();
        }
    }

    /// <summary>One round: the six substitutions and the nine variant patterns (results unused).</summary>
    internal static string Round(string text)
    {
        foreach (var (pattern, replacement) in Substitutions) text = pattern.Replace(text, replacement);
        _ = VariantPatterns.Select(p => new Regex(p, RegexOptions.CultureInvariant)).ToArray();
        return text;
    }

    public override void EndTesting()
    {
        Result = 100f - 2f * absLeadTime;
        Debug.Log($"CPUTest: {absLeadTime:0.00} ms per step, result {Result:0.0}");
        CallEndTestingEvent(Result, this);
    }

    /// <summary>Splits a text into as many consecutive pieces as the device has processors; the last takes the rest.</summary>
    public static string[] Chunks(string text)
    {
        int n = Math.Max(1, SystemInfo.processorCount);
        int size = text.Length / n;
        var pieces = new string[n];
        for (int i = 0; i < n; i++)
            pieces[i] = i == n - 1 ? text[(size * i)..] : text.Substring(size * i, size);
        return pieces;
    }

    /// <summary>Matches of each variant pattern in the text.</summary>
    public static int[] CountRegexes(string text) =>
        VariantPatterns.Select(p => Regex.Matches(text, p, RegexOptions.CultureInvariant).Count).ToArray();

    private static string BuildSample()
    {
        // Header lines, 60-column lines, lower-case bases with a few IUB codes, from a fixed generator.
        const string bases = "acgtacgtacgtacgtacgtacgtacgtacgtBDHKMNRSVWY";
        var sb = new StringBuilder(">ONE Homo sapiens alu\n");
        uint seed = 42;
        for (int line = 0; line < 40; line++)
        {
            if (line == 15) sb.Append(">TWO IUB ambiguity codes\n");
            if (line == 30) sb.Append(">THREE Homo sapiens frequency\n");
            for (int i = 0; i < 60; i++)
            {
                seed = seed * 1664525u + 1013904223u;
                sb.Append(bases[(int)(seed >> 16) % bases.Length]);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>Average frames per second over the test: 100 points at 58 fps.</summary>
public sealed class FpsTest : PerformanceTest
{
    public float MaxFps = 58f;
    /// <summary>Lifts the frame cap while measuring: capped, every device that reaches the cap scores the same.</summary>
    public bool Uncapped;
    [NotCopied] private int? cappedRate;
    [NotCopied] public float timer;
    [NotCopied] public float sumFps;
    [NotCopied] public float fpsCounter;
    [NotCopied] public float fps;
    [NotCopied] public float absFps;
    [NotCopied] public bool isInit;

    public override void Init()
    {
        isInit = true;
        timer = DetectingTime;
        if (Uncapped && cappedRate == null)
        {
            cappedRate = Application.targetFrameRate;
            Application.targetFrameRate = 1000;
        }
    }

    protected override void Update()
    {
        if (!isInit) return;
        timer -= Time.deltaTime;
        if (timer <= 0f)
        {
            isInit = false;
            absFps = fpsCounter / DetectingTime;
            EndTesting();
            return;
        }
        ChangeFps();
    }

    public void ChangeFps()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return; // a paused frame says nothing about speed
        sumFps += 1f / dt;
        fpsCounter += 1f;
        fps = 1f / dt;
        absFps = sumFps / fpsCounter;
    }

    public override void EndTesting()
    {
        if (cappedRate is int rate) { Application.targetFrameRate = rate; cappedRate = null; }
        Result = absFps * 100f / MaxFps;
        Debug.Log($"FpsTest: {absFps:0.0} fps, result {Result:0.0}");
        CallEndTestingEvent(Result, this);
    }

    protected override void OnDestroy()
    {
        // Leaving the scene mid-test gives the frame cap back.
        if (cappedRate is int rate) { Application.targetFrameRate = rate; cappedRate = null; }
    }
}

/// <summary>Creates objects at a steady rate to load the device while other tests measure; each failed creation costs 10 points.</summary>
public sealed class InstantiateTest : PerformanceTest
{
    public GameObject[] InstantiateObjects = [];
    public Transform[] InstantiatePoints = [];
    public float MaxObjectOnScene = 100f;
    public float InstantiateObjectsCount = 200f;
    [NotCopied] public float timer;
    [NotCopied] public List<GameObject> ObjectsInScene = new();
    [NotCopied] public float Counter;
    [NotCopied] public int count;
    [NotCopied] private bool isInit;

    public override void Init()
    {
        IsEnd = false;
        timer = DetectingTime / InstantiateObjectsCount;
        Counter = 1f;
        count = 0;
        if (timer < Time.fixedDeltaTime) Counter = Time.fixedDeltaTime / timer;
        isInit = true;
    }

    protected override void FixedUpdate()
    {
        if (IsEnd || !isInit) return;
        if (timer <= 0f)
        {
            for (int i = 0; i < (int)Counter && count < InstantiateObjectsCount; i++)
            {
                try { CreateOne(); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Debug.LogWarning($"InstantiateTest: creating an object failed: {e.Message}");
                    CatchInstantiate();
                    count++; // a failing template must not keep the test from ending
                }
            }
        }
        timer -= Time.fixedDeltaTime;
        if (count >= InstantiateObjectsCount)
        {
            isInit = false;
            EndTesting();
        }
    }

    private void CreateOne()
    {
        if (InstantiatePoints.Length == 0 || InstantiateObjects.Length == 0) throw new InvalidOperationException("no templates or points");
        var point = InstantiatePoints[Cityborne.Engine.Random.Range(0, InstantiatePoints.Length)];
        var template = InstantiateObjects[Cityborne.Engine.Random.Range(0, InstantiateObjects.Length)];
        var go = Instantiate(template, point.position, point.rotation);
        go.name = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        count++;
        ObjectsInScene.Add(go);
        if (ObjectsInScene.Count > MaxObjectOnScene)
        {
            Destroy(ObjectsInScene[0]);
            ObjectsInScene.RemoveAt(0);
        }
    }

    public void CatchInstantiate() => Result -= 10f;

    public override void EndTesting()
    {
        Debug.Log($"{GetType().Name}: result {Result:0.0}");
        CallEndTestingEvent(Result, this);
    }
}
