/*
 * Blinks red and blue lights and map marks and loops a siren sound for as long as a DummyDriver is
 * seated. Init restores the clip and schedules InitDummyDriver, which finds the driver, subscribes
 * to his exit event and starts the effects. That event leads to DeInit, which stops everything and
 * drops the subscription. The lights flip from FixedUpdate through a SlowUpdateProc, while the map
 * marks run in a coroutine.
 */
using System.Collections;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// A police car's light bar, siren and blinking map mark, running while its officer sits at the wheel. An
/// officer who gets out stops it; one thrown out as a ragdoll does not.
/// </summary>
public class PoliceSiren : Script, IInitable
{
    public const int ChangeMarkerWaitingFrame = 15;
    /// <summary>The traffic seats the officer within this time of taking the car.</summary>
    public const float SeatDelay = 0.2f;

    public GameObject? BlueLight, RedLight;
    public GameObject? BlueMark, RedMark;
    public float ChangeLightTime = 0.5f;
    public AudioSource? SirenAudioSource;
    public AudioClip? SirenSound;
    [NotCopied] public bool working;
    [NotCopied] public bool activeRedLight, activeRedMark;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private DummyDriver? currentDummyDriver;
    [NotCopied] private Coroutine? markRoutine;

    public DummyDriver? CurrentDummyDriver => currentDummyDriver;

    protected override void Awake()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, ChangeLightTime);
        DeInit();
    }

    public void Init()
    {
        // DeInit empties the source's clip, so each start has to put it back before
        // InitDummyDriver checks for one.
        if (SirenSound != null && SirenAudioSource != null) SirenAudioSource.clip = SirenSound;
        Invoke(nameof(InitDummyDriver), SeatDelay);
    }

    public void InitDummyDriver()
    {
        currentDummyDriver = GetComponentInChildren<DummyDriver>();
        // With no driver found nothing starts: working stays false and no event is subscribed.
        if (currentDummyDriver == null) return;
        currentDummyDriver.DummyExitEvent += DeInit;
        if (SirenAudioSource != null && SirenAudioSource.clip != null)
        {
            SirenAudioSource.loop = true;
            SirenAudioSource.Play();
        }
        markRoutine = StartCoroutine(MiniMapMarkerChange());
        working = true;
    }

    protected override void FixedUpdate()
    {
        if (working) slowUpdateProc?.ProceedOnFixedUpdate();
    }

    public void SlowUpdate()
    {
        activeRedLight = !activeRedLight;
        RedLight?.SetActive(activeRedLight);
        BlueLight?.SetActive(!activeRedLight);
    }

    public IEnumerator MiniMapMarkerChange()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            activeRedMark = !activeRedMark;
            RedMark?.SetActive(activeRedMark);
            BlueMark?.SetActive(!activeRedMark);
            // The wait is counted in frames, so the pace follows the frame rate: 15 frames last a
            // quarter of a second at 60 per second and half a second at 30.
            for (int i = 0; i < ChangeMarkerWaitingFrame; i++) yield return endOfFrame;
        }
    }

    public void DeInit()
    {
        if (SirenAudioSource != null)
        {
            SirenAudioSource.Stop();
            SirenAudioSource.clip = null;
        }
        BlueLight?.SetActive(false);
        RedLight?.SetActive(false);
        BlueMark?.SetActive(false);
        RedMark?.SetActive(false);
        if (currentDummyDriver != null) currentDummyDriver.DummyExitEvent -= DeInit;
        currentDummyDriver = null;
        working = false;
        // Drops a driver lookup that is still pending, so a car released within SeatDelay does not
        // start its siren afterwards.
        CancelInvoke();
        if (markRoutine != null) StopCoroutine(markRoutine);
        markRoutine = null;
    }
}
