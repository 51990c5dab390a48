using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cityborne.Engine;

/// <summary>
/// Plays the host's mixer through Raylib's audio device. Without a device it logs one line and the
/// mixer stays silent; OGG clips still load (decoding needs no device).
/// </summary>
public static class RaylibAudio
{
    /// <summary>OGG files longer than this stay encoded and stream while playing.</summary>
    public const float StreamLongerThanSeconds = 20f;

    private static bool initTried, deviceReady;

    /// <summary>True once a device was opened by <see cref="Install"/>.</summary>
    public static bool DeviceReady => deviceReady;

    /// <summary>Opens the device (once per process) and routes the host's mixer to it; false when silent.</summary>
    public static bool Install(EngineHost host)
    {
        var mixer = AudioMixer.Install(host);
        AudioClipLoader.Install(host).AddDecoder(".ogg", DecodeOgg);
        if (!initTried)
        {
            initTried = true;
            InitAudioDevice();
            deviceReady = IsAudioDeviceReady();
            if (!deviceReady) Debug.Log("Audio: no sound device, sound is off");
        }
        if (!deviceReady) return false;
        if (mixer.Output is not RaylibAudioOutput) mixer.Output = new RaylibAudioOutput();
        return true;
    }

    /// <summary>The output let go of the device; a later Install opens it again.</summary>
    internal static void DeviceReleased()
    {
        MeterOutput(false);
        if (deviceReady) CloseAudioDevice();
        deviceReady = false;
        initTried = false;
    }

    /// <summary>Decodes OGG bytes; long files keep their bytes and are streamed instead.</summary>
    public static unsafe AudioClip DecodeOgg(string name, byte[] bytes)
    {
        Wave wave = LoadWaveFromMemory(".ogg", bytes);
        try
        {
            if (!IsWaveValid(wave)) throw new InvalidDataException($"'{name}' is not a readable OGG file");
            int frames = (int)wave.SampleCount, channels = (int)wave.Channels, rate = (int)wave.SampleRate;
            if (frames / (float)rate > StreamLongerThanSeconds)
                return AudioClip.FromEncoded(name, bytes, ".ogg", frames, channels, rate);
            float* samples = LoadWaveSamples(wave);
            try { return AudioClip.FromSamples(name, new ReadOnlySpan<float>(samples, frames * channels).ToArray(), channels, rate); }
            finally { UnloadWaveSamples(samples); }
        }
        finally { UnloadWave(wave); }
    }

    // Output level meter: summed squares of what the device mixed, per side. For checks and tests.
    private static double meterLeft, meterRight;
    private static bool metering;

    internal static unsafe void MeterOutput(bool on)
    {
        if (!deviceReady || on == metering) return;
        metering = on;
        if (on) { meterLeft = meterRight = 0; AttachAudioMixedProcessor(&Meter); }
        else DetachAudioMixedProcessor(&Meter);
    }

    internal static (double left, double right) OutputEnergy => (Volatile.Read(ref meterLeft), Volatile.Read(ref meterRight));

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void Meter(void* buffer, uint frames)
    {
        // The device mixes interleaved stereo floats.
        float* f = (float*)buffer;
        double l = 0, r = 0;
        for (uint i = 0; i < frames; i++) { l += f[2 * i] * f[2 * i]; r += f[2 * i + 1] * f[2 * i + 1]; }
        meterLeft += l; meterRight += r;
    }

    /// <summary>Raylib 5.5 pans 1.0 to the left; ours is -1 left .. +1 right.</summary>
    internal static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
}
