using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Extras;

/// <summary>
/// The ground marker of the target controller: a projected ring over the chosen point or enemy that
/// shrinks from its widest to its narrowest twice over a pulse, then stays at its widest.
/// </summary>
public sealed class RTSProjector : Script
{
    public float AnimTimeout = 0.6f;
    public float Distance = 8f;
    public float FovMax = 16f, FovMin = 6f;

    [NotCopied] private Projector? projector;
    [NotCopied] private float timeout;

    /// <summary>The last one created.</summary>
    public static RTSProjector? Instance => HostSingleton<RTSProjector>.Get();

    public Projector? Ring => projector;

    protected override void Awake()
    {
        HostSingleton<RTSProjector>.Publish(this);
        projector = GetComponent<Projector>();
    }

    protected override void OnDestroy() => HostSingleton<RTSProjector>.Clear(this);

    public void Project(Vector3 position, Color colour)
    {
        if (projector == null) return;
        projector.color = colour;
        projector.enabled = true;
        projector.fieldOfView = FovMax;
        timeout = AnimTimeout;
        transform.position = position + Vector3.UnitY * Distance;
    }

    public void Enable() { if (projector != null) projector.enabled = true; }

    public void Disable() { if (projector != null) projector.enabled = false; }

    protected override void Update()
    {
        if (projector == null) return;
        timeout -= Time.deltaTime;
        // No pulse without a length: the ring just stands at its widest.
        if (timeout > 0f && AnimTimeout > 0f) projector.fieldOfView = PulseAngle(timeout / AnimTimeout);
        else projector.fieldOfView = FovMax;
    }

    /// <summary>The angle at a share t of the pulse left (1 at its start): two shrinks from the widest to the narrowest.</summary>
    public float PulseAngle(float t) => FovMin + (t > 0.5f ? t - 0.5f : t) * 2f * (FovMax - FovMin);
}
