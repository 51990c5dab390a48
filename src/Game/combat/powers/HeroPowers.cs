/*
 * Turns held or pressed power buttons into animator triggers, visuals and blasts for the hero. In
 * each of the three scripts Update starts a power only while PlayFlag is true, clears it, and
 * leaves a coroutine to set it again after the cool-down. The public methods do the later steps,
 * such as spawning a ball from a hand or ending an effect, and take their positions from the
 * assigned transforms. Templates go through PowerBlasts, which also supplies the camera rotation
 * for the shots that follow the view. The beam and the sprint trail run outside the cool-down,
 * from the button and the player's state in each frame.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Input;
using Game.Managers;
using Game.UI;

namespace Game.Character.Superpowers;

/// <summary>
/// The hero's button powers: the hand blast ("superPower1", held) and the spirit ball ("superPower3",
/// held), which share a 2 s cool-down on the real clock; the beam, shown while "lazer" is held; and the
/// sprint trail. The power clips call the public operations at their marked moments.
/// </summary>
public class SuperHeroEffects : Script
{
    public const string HandBlastButton = "superPower1", SpiritBallButton = "superPower3", BeamButton = "lazer";
    public const float Cooldown = 2f, TrailFade = 1.3f, DamageTime = 2f, CheckDelay = 1f, SpiritDelay = 0.1f;
    public const int SpiritSteps = 4;

    [NotCopied] public Player? playerControls;
    public ParticleSystem[] SprintParticle = [];
    [NotCopied] public float timeLeft = TrailFade;
    public Transform? LazerStartPoint;
    public float laserWidth = 1f;
    public float maxLength = 50f;
    public Color color = Color.red;
    public LineRenderer? lineRenderer;
    public Transform? startEffect, endEffect;
    public Vector3 offset;
    public PowerUltiDamage? PowerDamage;
    public Transform? SuperPower1Start, SuperPower1End;
    public Transform? SuperPower1Hand;
    public Transform? SuperPower3SpawnPoint;
    public Transform? SuperPower3Start;
    public Transform? SuperPower3Aura;
    /// <summary>
    /// State of the trail: 0 is off, 1 is playing during a sprint, 2 is still playing after the
    /// sprint while timeLeft runs down.
    /// </summary>
    [NotCopied] public int sprintEffectState;
    /// <summary>
    /// One gate for both the hand blast and the spirit ball, so using either blocks the other until
    /// CoolDown opens it.
    /// </summary>
    [NotCopied] public bool PlayFlag = true;
    /// <summary>Layers the beam passes through: the characters'.</summary>
    public int BeamPassLayers;

    private Animator? Animator => GetComponent<Animator>();

    /// <summary>
    /// Opens the gate on enabling, so a cool-down that did not get to finish cannot leave the
    /// powers locked.
    /// </summary>
    protected override void OnEnable() => PlayFlag = true;

    /// <summary>
    /// Hides the hand effect even when the clip was cut short before SuperPowerEnd1.
    /// </summary>
    protected override void OnDisable() => SuperPower1Hand?.gameObject.SetActive(false);

    protected override void Start()
    {
        playerControls = GetComponent<Player>();
        // Matches the particles to the starting state 0; SprintTrail plays them once a sprint
        // begins.
        foreach (var p in SprintParticle) p?.Stop();
        if (lineRenderer == null) return;
        lineRenderer.startWidth = lineRenderer.endWidth = laserWidth;
        lineRenderer.startColor = lineRenderer.endColor = color;
    }

    protected override void Update()
    {
        // HandBlast clears PlayFlag at once, so with both buttons held in the same frame the hand
        // blast wins and the spirit ball test below fails.
        if (Controls.GetButton(HandBlastButton) && PlayFlag) HandBlast();
        if (Controls.GetButton(SpiritBallButton) && PlayFlag)
        {
            PlayFlag = false;
            // The cool-down counts from the press, not from the moment the ball appears at the end
            // of SpiritBall.
            StartCoroutine(CoolDown());
            StartCoroutine(SpiritBall());
        }
        if (Controls.GetButton(BeamButton))
        {
            if (lineRenderer != null) lineRenderer.enabled = true;
            UpdateLength();
        }
        else
        {
            startEffect?.gameObject.SetActive(false);
            endEffect?.gameObject.SetActive(false);
            if (lineRenderer != null) lineRenderer.enabled = false;
        }
        SprintTrail();
    }

    private void HandBlast()
    {
        PlayFlag = false;
        StartCoroutine(CoolDown());
        Animator?.SetTrigger(HandBlastButton);
        if (GameManager.ShowDebugs) Debug.Log("SuperPower1");
        PowerBlasts.Show(SuperPower1Start, transform.position, transform.rotation);
        SuperPower1Hand?.gameObject.SetActive(true);
    }

    // The powers rest on the real clock: a pause does not shorten the wait.
    private IEnumerator CoolDown()
    {
        yield return new WaitForSecondsRealtime(Cooldown);
        PlayFlag = true;
    }

    /// <summary>
    /// Four input calls 0.1 s apart, then a fifth, put about 0.4 s of game time between the press
    /// and the animation, aura and ball.
    /// </summary>
    private IEnumerator SpiritBall()
    {
        for (int i = 0; i < SpiritSteps; i++)
        {
            InputManager2.Instance?.SetHorizontalInput();
            yield return new WaitForSeconds(SpiritDelay);
        }
        InputManager2.Instance?.SetHorizontalInput();
        PlayFlag = false;
        Animator?.SetTrigger(SpiritBallButton);
        PowerBlasts.Show(SuperPower3Aura, transform.position, transform.rotation);
        // The ball starts at the hero's own position when no spawn point is assigned.
        var at = SuperPower3SpawnPoint != null ? SuperPower3SpawnPoint.position : transform.position;
        if (!PowerBlasts.Missing(SuperPower3Start, this, nameof(SuperPower3Start))) PowerBlasts.Show(SuperPower3Start, at, PowerBlasts.CameraRotation(transform), life: 0f);
    }

    /// <summary>
    /// Runs once a frame and moves at most one state. The particles play on for TrailFade seconds
    /// after a sprint ends. Sprinting again within that time returns to state 1 without a new Play,
    /// since they were not stopped; if the time runs out first, they stop and a later frame starts
    /// them from state 0.
    /// </summary>
    private void SprintTrail()
    {
        bool sprinting = playerControls != null && playerControls.IsSprinting;
        switch (sprintEffectState)
        {
            case 0 when sprinting:
                foreach (var p in SprintParticle) p?.Play();
                sprintEffectState = 1;
                break;
            case 1 when !sprinting:
                timeLeft = TrailFade;
                sprintEffectState = 2;
                break;
            case 2:
                timeLeft -= Time.deltaTime;
                if (timeLeft < 0f)
                {
                    foreach (var p in SprintParticle) p?.Stop();
                    sprintEffectState = 0;
                }
                else if (sprinting) sprintEffectState = 1;
                break;
        }
    }

    /// <summary>
    /// The beam from its start point along its facing up to its reach, past the characters; it moves its
    /// ends only to a hit at least 1.5 m away (the distance rounded half to even is above 1). It hurts nobody.
    /// </summary>
    public void UpdateLength()
    {
        if (LazerStartPoint == null) return;
        var origin = LazerStartPoint.position + offset;
        if (FirstHit(origin, LazerStartPoint.forward) is not { } hit) return;
        // A hit at 1.4 m rounds to 1 and is ignored, while 1.5 m rounds to 2 and is used.
        if (MathF.Round(hit.distance, MidpointRounding.ToEven) <= 1f) return;
        // The start mark is moved and shown only together with an end mark; the line below needs
        // neither.
        if (endEffect != null)
        {
            endEffect.position = hit.point;
            endEffect.gameObject.SetActive(true);
            if (startEffect != null)
            {
                startEffect.position = origin;
                startEffect.gameObject.SetActive(true);
            }
        }
        if (lineRenderer == null) return;
        // The line must have two points before points 0 and 1 can be set.
        lineRenderer.positionCount = 2;
        lineRenderer.SetPosition(0, origin);
        lineRenderer.SetPosition(1, hit.point);
    }

    // The hero's own sensors and volumes are not what the beam meets.
    private RaycastHit? FirstHit(Vector3 origin, Vector3 direction)
    {
        // RaycastAll promises no order, so the nearest hit is searched for. The inverted mask
        // leaves out the pass layers, and a mask of 0 lets the ray meet every layer. IsChildOf is
        // also true for the transform itself, so colliders on the hero's own object are skipped
        // along with those below it. Null means nothing else lies within maxLength.
        RaycastHit? best = null;
        foreach (var h in Physics.RaycastAll(origin, direction, maxLength, ~BeamPassLayers, QueryTriggerInteraction.Ignore))
            if (!h.collider.transform.IsChildOf(transform) && (best == null || h.distance < best.Value.distance)) best = h;
        return best;
    }

    // ---- called by the power clips --------------------------------------------------------------

    public void SuperPowerEnd1()
    {
        SuperPower1Hand?.gameObject.SetActive(false);
        PowerBlasts.Show(SuperPower1End, transform.position, transform.rotation);
    }

    /// <summary>
    /// Switching the object off first makes the switch on a real change even if it was still
    /// active, so its components are enabled afresh. DamageOff ends it after DamageTime seconds of
    /// game time.
    /// </summary>
    public void ActivateDamage()
    {
        if (PowerDamage == null) return;
        PowerDamage.gameObject.SetActive(false);
        PowerDamage.gameObject.SetActive(true);
        StartCoroutine(DamageOff());
    }

    private IEnumerator DamageOff()
    {
        yield return new WaitForSeconds(DamageTime);
        PowerDamage?.gameObject.SetActive(false);
    }

    public void RenderLaser() => UpdateLength();

    public void DoCheck() => StartCoroutine(Check());

    /// <summary>
    /// A missing player counts as not sprinting, so the trail state is reset then too.
    /// </summary>
    private IEnumerator Check()
    {
        yield return new WaitForSeconds(CheckDelay);
        if (playerControls == null || !playerControls.IsSprinting) sprintEffectState = 0;
    }
}

/// <summary>The ultimate ("superPower2", pressed): fireballs from both hands and a big bang, ready again 1 s of game time later.</summary>
public class SuperHeroUlti : Script
{
    public const string Button = "superPower2";
    public const float Cooldown = 1f;

    public Transform? EffectHandLeft, EffectHandRight;
    public Transform? PowerUp, BigBang, FireBall;
    public Transform? HandLeft, HandRight, BigBangSpawnPoint;
    public float shootAngleLow, shootAngleHigh;
    [NotCopied] public bool PlayFlag = true;

    /// <summary>
    /// Only the trigger and the gate are handled here; the hand effects, fireballs and big bang
    /// come from the public methods below.
    /// </summary>
    protected override void Update()
    {
        if (!Controls.GetButtonDown(Button) || !PlayFlag) return;
        GetComponent<Animator>()?.SetTrigger(Button);
        PlayFlag = false;
        StartCoroutine(Ready());
    }

    private IEnumerator Ready()
    {
        yield return new WaitForSeconds(Cooldown);
        PlayFlag = true;
    }

    /// <summary>
    /// Does the work of UltiEndEffect and Ready in case the object is disabled before either has
    /// run.
    /// </summary>
    protected override void OnDisable()
    {
        EffectHandLeft?.gameObject.SetActive(false);
        EffectHandRight?.gameObject.SetActive(false);
        PlayFlag = true;
    }

    private Vector3 Euler => Quat.ToEuler(transform.rotation);

    public void UltiStartEffect()
    {
        EffectHandLeft?.gameObject.SetActive(true);
        EffectHandRight?.gameObject.SetActive(true);
        // Uses the hero's heading and roll but a pitch of zero, so a hero tilted forward or back
        // does not tilt the effect with him.
        PowerBlasts.Show(PowerUp, transform.position, Quat.Euler(0f, Euler.Y, Euler.Z));
    }

    public void UltiEndEffect()
    {
        EffectHandLeft?.gameObject.SetActive(false);
        EffectHandRight?.gameObject.SetActive(false);
    }

    public void SpawnLeftHandFireBall() => Launch(FireBall, HandLeft, nameof(FireBall));
    public void SpawnRightHandFireBall() => Launch(FireBall, HandRight, nameof(FireBall));
    public void SpawnBigBang() => Launch(BigBang, BigBangSpawnPoint, nameof(BigBang));

    /// <summary>
    /// The shot keeps the hero's heading and roll, but its pitch is drawn anew between the two
    /// shoot angles; equal angles give a fixed pitch. The field name goes to the check for a
    /// missing template, and a missing spawn point falls back to the hero's position.
    /// </summary>
    private void Launch(Transform? template, Transform? at, string field)
    {
        if (PowerBlasts.Missing(template, this, field)) return;
        var pitch = Cityborne.Engine.Random.Range(shootAngleLow, shootAngleHigh);
        PowerBlasts.Show(template, at != null ? at.position : transform.position, Quat.Euler(pitch, Euler.Y, Euler.Z), life: 0f);
    }
}

/// <summary>The fireball throw ("fireball", held): one ball from the left hand along the view, 0.7 s apart on the real clock.</summary>
public class FireBallAttack : Script
{
    /// <summary>
    /// The input name and the animator trigger differ in case, so they cannot share one constant as
    /// the other powers' do.
    /// </summary>
    public const string Button = "fireball", Trigger = "FireBall";
    public const float Cooldown = 0.7f;

    public Transform? EffectHandLeft, HandLeft;
    public Transform? FireBall;
    [NotCopied] public bool PlayFlag = true;

    protected override void Update()
    {
        // Reads the held state, so keeping the button down starts another throw each time the gate
        // opens again.
        if (!Controls.GetButton(Button) || !PlayFlag) return;
        PlayFlag = false;
        GetComponent<Animator>()?.SetTrigger(Trigger);
        EffectHandLeft?.gameObject.SetActive(true);
        StartCoroutine(Ready());
    }

    private IEnumerator Ready()
    {
        yield return new WaitForSecondsRealtime(Cooldown);
        PlayFlag = true;
    }

    /// <summary>
    /// Lets the next throw start at once after the component is enabled again, even if Ready was
    /// cut off.
    /// </summary>
    protected override void OnDisable() => PlayFlag = true;

    /// <summary>
    /// Spawns the ball separately from the button press, which only starts the animation and lights
    /// the hand. The hand effect goes out even when the ball's template is missing.
    /// </summary>
    public void SpawnLeftHandFireBallAttack()
    {
        if (!PowerBlasts.Missing(FireBall, this, nameof(FireBall))) PowerBlasts.Show(FireBall, HandLeft != null ? HandLeft.position : transform.position, PowerBlasts.CameraRotation(transform), life: 0f);
        EffectHandLeft?.gameObject.SetActive(false);
    }
}
