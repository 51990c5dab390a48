using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Plays the interface click when the button on its object is clicked or submitted.</summary>
public sealed class UiClickSound : Script
{
    public AudioClip? Clip;

    protected override void Awake()
    {
        // An authored call, so code clearing a button's listeners keeps its click; copies carry theirs.
        var click = GetComponent<Button>()?.onClick;
        if (click != null && !click.persistentCalls.Any(c => c.target == this && c.methodName == nameof(Play)))
            click.AddPersistentCall(this, nameof(Play));
    }

    public void Play() => UiSounds.Play(Clip);
}

/// <summary>
/// One flat source of the run for interface sounds. It follows the menu sound volume, so it keeps
/// sounding in a pause, and it outlives scene loads, so a click that loads a scene is heard whole.
/// </summary>
public static class UiSounds
{
    private sealed class Slot { public AudioSource? Source; }

    public const string ObjectName = "UiSounds";

    /// <summary>The source, made on first use (again after it was destroyed).</summary>
    public static AudioSource Source
    {
        get
        {
            var slot = EngineHost.Current.GetService(static _ => new Slot());
            if (slot.Source != null && slot.Source.IsAlive) return slot.Source;
            var go = new GameObject(ObjectName);
            go.SetActive(false);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.spatialBlend = 0f;
            go.AddComponent<BaseSoundController>();
            go.SetActive(true);
            EngineObject.DontDestroyOnLoad(go);
            return slot.Source = s;
        }
    }

    public static void Play(AudioClip? clip)
    {
        if (clip != null) Source.PlayOneShot(clip);
    }
}
