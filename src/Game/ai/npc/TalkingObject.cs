using Cityborne.Engine;
using Random = Cityborne.Engine.Random;

namespace Game.Character.CharacterController;

public enum PhraseType { Greeting = 0, Alarm = 1, RunOut = 2, Attack = 3 }

/// <summary>One kind of line an NPC says: its clips and the chance a try is spoken.</summary>
[Serializable]
public sealed class Phrase
{
    public PhraseType Type;
    public AudioClip?[] Clips = [];
    public float ChanceToProc = 1f;
}

/// <summary>An NPC's voice: one phrase at a time, then quiet for a while.</summary>
public sealed class TalkingObject : Script
{
    public const float SuccessfulPhraseCooldownCounter = 2f;
    public const string SourceName = "Source";

    public Phrase[] Phrases = [];

    [NotCopied] private float nextAvaibleTalkTime;
    [NotCopied] private AudioSource? audioSource;
    [NotCopied] private BaseNPC? parentNPC;

    public float NextAvaibleTalkTime => nextAvaibleTalkTime;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        var source = transform.Find(SourceName)?.GetComponent<SphereCollider>();
        if (source != null) source.isTrigger = true;
    }

    /// <summary>Whether the NPC is calm enough to greet: its simple walker is in charge.</summary>
    public bool IsGreetingAvaible
    {
        get
        {
            parentNPC ??= GetComponentInParent<BaseNPC>();
            return parentNPC != null && parentNPC.CurrentControllerType == NPCControllerType.Simple;
        }
    }

    /// <summary>Says a line of the kind if the voice is free; a failed chance still keeps it quiet for the clip's length.</summary>
    public void TalkPhraseOfType(PhraseType type)
    {
        if (Time.time < nextAvaibleTalkTime) return;
        Phrase? phrase = null;
        foreach (var p in Phrases)
            if (p != null && p.Type == type) { phrase = p; break; }
        if (phrase == null || phrase.Clips.Length == 0) return;
        var clip = phrase.Clips[Random.Range(0, phrase.Clips.Length)];
        if (clip == null) return;
        float wait = clip.length;
        if (phrase.ChanceToProc >= Random.value)
        {
            audioSource?.PlayOneShot(clip);
            wait *= SuccessfulPhraseCooldownCounter;
        }
        nextAvaibleTalkTime = Time.time + wait;
    }
}

/// <summary>Holds a simple walker back while its counter runs.</summary>
public sealed class DummyNPCSensor : Script
{
    public float counter;

    public bool CanMove => counter <= 0f;

    protected override void Update()
    {
        if (counter > 0f) counter -= Time.deltaTime;
    }
}

/// <summary>The player's proximity trigger: calm NPCs he comes near greet him.</summary>
public sealed class CharacterSensor : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        var voice = other.GetComponentInParent<TalkingObject>();
        if (voice != null && voice.IsGreetingAvaible) voice.TalkPhraseOfType(PhraseType.Greeting);
    }
}
