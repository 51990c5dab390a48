/*
 * Turns a mech's inputs into animator parameters and triggers. MechController calls StandUp when a
 * ride starts, Move from its fixed step, and at the end Move with cleared inputs followed by Down.
 * Down starts a coroutine that disables the animator once the sit-down has played, and StandUp
 * cancels it through the shared switchOff handle.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Mech;

/// <summary>
/// Feeds a mech's animator: forward and turn, one quick turn a press, the shoot pose while it stands and
/// fires ahead; stand-up and sit-down, with the animator switched off once it has sat down.
/// </summary>
public class MechAnimationController : Script
{
    public const float turnBackInputValue = -0.9f;
    public const float DownAnimationLength = 2.8f;

    public bool isSpider;
    [NotCopied] private Animator? animator;
    [NotCopied] private DrivableMech? drivableMech;
    /// <summary>
    /// True while a new quick turn may start. Quick clears it; Move sets it again once both turn
    /// buttons are up and the stick is no further back than turnBackInputValue, so a held button
    /// gives one turn.
    /// </summary>
    [NotCopied] private bool buttonsAvailableForUse = true;
    [NotCopied] private bool makeShoot;
    [NotCopied] private Coroutine? switchOff;

    private static readonly int Forward = Animator.StringToHash("Forward"), Turn = Animator.StringToHash("Turn"),
        Up = Animator.StringToHash("Up"), DownTrigger = Animator.StringToHash("Down"), Right90 = Animator.StringToHash("Right90"),
        Left90 = Animator.StringToHash("Left90"), Turn180 = Animator.StringToHash("Turn180"), MakeShoot = Animator.StringToHash("MakeShoot");

    public bool ButtonsAvailableForUse => buttonsAvailableForUse;
    public bool MakingShoot => makeShoot;
    public Animator? MechAnimator => animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        drivableMech = GetComponent<DrivableMech>();
    }

    public void Move(MechInputs inputs)
    {
        if (animator == null) return;
        animator.SetFloat(Forward, inputs.move.Y);
        animator.SetFloat(Turn, inputs.move.X);
        // A spider takes the two floats alone; the quick turns, their latch and the shoot pose are
        // for the other mechs.
        if (isSpider) return;
        makeShoot = false;
        // One trigger at most per call: right wins over left, and both win over the turn back.
        if (inputs.right90 && buttonsAvailableForUse) Quick(Right90);
        else if (inputs.left90 && buttonsAvailableForUse) Quick(Left90);
        else if (inputs.move.Y <= turnBackInputValue && buttonsAvailableForUse) Quick(Turn180);
        else if (!inputs.right90 && !inputs.left90 && inputs.move.Y >= turnBackInputValue && !buttonsAvailableForUse) buttonsAvailableForUse = true;
        // Without a main camera or a gun controller the flag stays at the false set above, so the
        // pose ends on the next call after its conditions do.
        if (MathF.Abs(inputs.move.X) < 0.1f && inputs.move.Y < 0.1f && inputs.fire && Camera.main is { } cam
            && drivableMech?.GunController is { } gun && gun.DirectionPermittedForShooting(cam.transform.forward))
            makeShoot = true;
        animator.SetBool(MakeShoot, makeShoot);
    }

    private void Quick(int trigger)
    {
        animator!.SetTrigger(trigger);
        buttonsAvailableForUse = false;
    }

    public void StandUp()
    {
        // A sit-down still switching the animator off would freeze the mech just got into.
        if (switchOff != null) { StopCoroutine(switchOff); switchOff = null; }
        // Done before the animator check, so the body is set upright even when there is no
        // animator.
        ResetMechPosition();
        if (animator == null) return;
        animator.enabled = true;
        animator.SetTrigger(Up);
    }

    public void Down()
    {
        if (animator == null) return;
        animator.SetTrigger(DownTrigger);
        // A repeated Down restarts the wait, leaving one pending switch-off.
        if (switchOff != null) StopCoroutine(switchOff);
        switchOff = StartCoroutine(SwitchOffLater());
    }

    private System.Collections.IEnumerator SwitchOffLater()
    {
        yield return new WaitForSeconds(DownAnimationLength);
        switchOff = null;
        DisableAnimator();
    }

    public void DisableAnimator()
    {
        if (animator != null) animator.enabled = false;
    }

    /// <summary>Upright, turned back to the world's own heading.</summary>
    public void ResetMechPosition()
    {
        var body = drivableMech != null ? drivableMech.transform : transform;
        body.rotation = Quaternion.Identity;
    }
}
