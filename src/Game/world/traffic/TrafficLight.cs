using Cityborne.Engine;

namespace Game.Traffic;

public enum TrafficLightColor { None = -1, Red = 0, Yellow = 1, Green = 2 }

/// <summary>One phase of a light: its colour, how long it lasts, and the lamps and stop boxes on during it.</summary>
public sealed class LightObjects
{
    public TrafficLightColor TrafficLight;
    public float ActiveTime;
    public List<GameObject> Objects = new();
}

/// <summary>
/// Cycles a junction's lamps and stop boxes red, yellow, green and back, in step with every light of the
/// scene from the game time; a light with <see cref="RedFirst"/> shows red while one without shows green.
/// The end phases are halved, since each walk visits them at its end and again at the next one's start.
/// </summary>
public sealed class TrafficLight : Script
{
    public const string TrafficObstaclesLayerName = "TrafficPseudoObstacles";

    private sealed class DebugFlag { public bool On; }

    /// <summary>Draw the stop boxes (authoring).</summary>
    public static bool IsDebug { get => Cityborne.Engine.EngineHost.Current.GetService(static _ => new DebugFlag()).On; set => Cityborne.Engine.EngineHost.Current.GetService(static _ => new DebugFlag()).On = value; }

    public bool RedFirst;
    /// <summary>The phases in colour order: entry i has colour value i.</summary>
    public LightObjects[] LightAndObjects = [];
    [NotCopied] private float lastSignalChangeTime;
    [NotCopied] private TrafficLightColor currentTrafficLight = TrafficLightColor.Red;
    [NotCopied] private float currentSignalLength;
    [NotCopied] private bool redPhase;
    [NotCopied] private float cycleTime;
    [NotCopied] private bool halved;

    public TrafficLightColor Current => currentTrafficLight;
    public float CycleTime => cycleTime;
    /// <summary>Game time the current colour ends.</summary>
    public float ChangesAt => lastSignalChangeTime + currentSignalLength;

    protected override void Awake() => Prepare();

    /// <summary>Halves the end phases once, sums the walk and switches everything off.</summary>
    public void Prepare()
    {
        if (halved || LightAndObjects.Length == 0) return;
        halved = true;
        LightAndObjects[0].ActiveTime *= 0.5f;
        LightAndObjects[^1].ActiveTime *= 0.5f;
        cycleTime = 0f;
        foreach (var p in LightAndObjects)
        {
            cycleTime += p.ActiveTime;
            foreach (var o in p.Objects) o?.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        Prepare();
        if (cycleTime <= 0f) return;
        float t = Time.time;
        float phase = t % cycleTime;
        bool even = (long)MathF.Floor(t / cycleTime) % 2 == 0;
        var colour = CalculateCurrentColor(phase, even, out float remaining, out redPhase);
        ActivateLight(colour);
        currentSignalLength = remaining;
    }

    protected override void FixedUpdate()
    {
        if (cycleTime > 0f && Time.time >= lastSignalChangeTime + currentSignalLength) NextSignal();
    }

    public TrafficLightColor CalculateCurrentColor(float phaseTime, bool evenCycle, out float signalLength, out bool localRedPhase)
    {
        localRedPhase = evenCycle == RedFirst;
        int n = LightAndObjects.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = LightAndObjects[localRedPhase ? i : n - 1 - i];
            if (sum + p.ActiveTime > phaseTime)
            {
                signalLength = p.ActiveTime - (phaseTime - sum);
                return p.TrafficLight;
            }
            sum += p.ActiveTime;
        }
        var last = LightAndObjects[localRedPhase ? n - 1 : 0];
        signalLength = 0f;
        return last.TrafficLight;
    }

    public void ActivateLight(TrafficLightColor trafficLightType)
    {
        if (currentTrafficLight != TrafficLightColor.None) SetLightObjectsStatus(currentTrafficLight, false);
        SetLightObjectsStatus(trafficLightType, true, out currentSignalLength);
        currentTrafficLight = trafficLightType;
        lastSignalChangeTime = Time.time;
    }

    public void SetLightObjectsStatus(TrafficLightColor trafficLightType, bool activate) => SetLightObjectsStatus(trafficLightType, activate, out _);

    public void SetLightObjectsStatus(TrafficLightColor trafficLightType, bool activate, out float signalLength)
    {
        foreach (var p in LightAndObjects)
        {
            if (p.TrafficLight != trafficLightType) continue;
            foreach (var o in p.Objects) o?.SetActive(activate);
            signalLength = p.ActiveTime;
            return;
        }
        signalLength = 0f;
    }

    public int CalculateNextLightIndex() => (int)currentTrafficLight + (redPhase ? 1 : -1);

    public void NextSignal()
    {
        int next = CalculateNextLightIndex();
        if (next >= 0 && next <= LightAndObjects.Length - 1) ActivateLight((TrafficLightColor)next);
        else
        {
            // The walk turns: the end colour stays on for another of its halves.
            redPhase = !redPhase;
            lastSignalChangeTime = Time.time;
        }
    }
}
