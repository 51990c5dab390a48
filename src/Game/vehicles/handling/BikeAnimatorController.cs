using System.Collections;
using Cityborne.Engine;
using Game.Character;

namespace Game.Vehicle;

/// <summary>
/// Seats the hero on a bicycle and animates him with it: his skeleton is blended onto the seat, then handed to
/// the bike's rider animator, which he pedals with; the bike does not move until he is seated.
/// </summary>
public class BikeAnimatorController : Script
{
    public const float maxAnimatorSpid = 4f;
    public const float tweakingTimeout = 0.3f;
    public const string SteerParam = "Steer", DirectionParam = "Direction", SpeedParam = "Speed", ReversParam = "Revers", SitParam = "Sit", EnterParam = "Enter";

    public float TimeToSit = 0.8f;
    [NotCopied] public bool sit;
    [NotCopied] public Animator? animator;
    [NotCopied] protected BikeController? bikeController;
    [NotCopied] public bool isTweaking;
    [NotCopied] protected float tweakingTimer;

    public bool Seated => sit && bikeController is { crashed: false };

    public virtual void Init(Animator? riderAnimator)
    {
        tweakingTimer = 0f;
        bikeController = GetComponent<BikeController>();
        if (bikeController != null) bikeController.crashed = true;
        animator = riderAnimator;
        if (animator != null) animator.enabled = true;
    }

    public virtual void DeInit()
    {
        if (animator != null)
        {
            animator.Rebind();
            animator.enabled = false;
        }
        StopAllCoroutines();
        isTweaking = false;
        sit = false;
    }

    protected override void Update()
    {
        var bike = bikeController;
        if (bike == null || !bike.IsInitialized) return;
        if (PlayerInteractionsManager.Instance is { inVehicle: true } && !sit)
        {
            StartCoroutine(Seating());
            sit = true;
        }
        if (animator == null) return;
        animator.SetFloat(SteerParam, (bike.steerInput + 1f) * 0.5f);
        animator.SetInteger(DirectionParam, (int)bike.MotorInput);
        animator.SetFloat(SpeedParam, bike.maxSpeed > 0f ? bike.Speed * maxAnimatorSpid / bike.maxSpeed : 0f);
        animator.SetBool(ReversParam, bike.reversing);
    }

    private IEnumerator Seating()
    {
        isTweaking = true;
        yield return new WaitForSeconds(2f * Time.deltaTime + tweakingTimeout);
        animator?.SetBool(EnterParam, true);
        yield return new WaitForSeconds(TimeToSit);
        animator?.SetBool(SitParam, true);
        if (bikeController != null) bikeController.crashed = false;
    }

    protected override void LateUpdate()
    {
        if (!isTweaking || PlayerInteractionsManager.Instance is not { } hub) return;
        tweakingTimer += Time.deltaTime;
        var hips = hub.Player?.GetHips();
        if (hips != null && hub.DriverHips != null) hub.TweakingSkeleton(hips, hub.DriverHips, tweakingTimer / tweakingTimeout);
        if (tweakingTimer < tweakingTimeout) return;
        var rig = hub.Player?.GetMetarig();
        hub.SwitchSkeletons(true, true);
        // His skeleton now hangs beside the bike's own: it takes the seated pose in its place, then the bike's clips move him.
        if (rig != null && hub.DriverHips?.parent is { } seat) DummyDriver.CopyTransformRecurse(seat, rig.gameObject);
        tweakingTimer = 0f;
        isTweaking = false;
    }
}
