using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// Sound output through SDL3's mixer on the default playback device (stereo float32 at 48000 Hz
/// asked for; SDL converts to what the device takes). Every voice is an SDL audio stream of its
/// own in its clip's format, bound to the device: SDL resamples, applies each stream's gain and
/// mixes them on its own audio thread, so the main thread never renders a sample and a slow
/// frame never leaves the device without sound. A paused voice is unbound (its queue is kept).
/// <see cref="Submit"/> queues ready-mixed stereo on one more bound stream (tools, tests).
///
/// When no device can be opened (no sound card, no sound server) the game runs silently:
/// <see cref="Available"/> is false, no voice opens, submitted samples are dropped and one log
/// line says so. SDL's "dummy" driver counts as a device: it consumes samples at the real rate.
///
/// The device's final mix goes through a <see cref="Limiter"/> (SDL's post-mix callback, on
/// SDL's audio thread) before SDL converts it for the sound card: however many sounds meet, no
/// sample reaches full scale.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice, IDisposable
{
    SDL_AudioDeviceID device;
    SDL_AudioStream* master;
    bool subsystem;
    readonly object gate = new();
    readonly List<SdlVoice> voices = new();
    readonly Limiter limiter = new();
    GCHandle self;

    /// <summary>The master output's limiter (its figures show how often it acted).</summary>
    public Limiter MasterLimiter => limiter;

    public bool Available => device != 0;
    public int SampleRate => 48000;
    /// <summary>Name of the SDL audio driver in use, or null when silent.</summary>
    public string? DriverName { get; }
    /// <summary>SDL's message when no device could be opened.</summary>
    public string? FailureReason { get; }
    /// <summary>Voices open now.</summary>
    public int OpenVoices { get { lock (gate) return voices.Count; } }

    public SdlAudioDevice()
    {
        string? why = null;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) why = SDL_GetError();
        else
        {
            subsystem = true;
            var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = SampleRate };
            device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec);
            if (device == 0) why = SDL_GetError();
            else
            {
                master = SDL_CreateAudioStream(&spec, &spec);
                if (master == null || !SDL_BindAudioStream(device, master)) why = SDL_GetError();
                else
                {
                    self = GCHandle.Alloc(this);
                    if (!SDL_SetAudioPostmixCallback(device, &PostMix, GCHandle.ToIntPtr(self)))
                        Log.Warning($"sound: no limiter on the output ({SDL_GetError()})");
                }
            }
        }
        if (why != null)
        {
            if (master != null) { SDL_DestroyAudioStream(master); master = null; }
            if (device != 0) { SDL_CloseAudioDevice(device); device = 0; }
            FailureReason = why;
            Log.Info("no sound device: running silently");
        }
        else DriverName = SDL_GetCurrentAudioDriver();
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (master == null || interleavedStereo.IsEmpty) return;
        fixed (float* p = interleavedStereo)
            SDL_PutAudioStreamData(master, (IntPtr)p, interleavedStereo.Length * sizeof(float));
    }

    /// <summary>Stereo frames (8 bytes each) submitted and not yet handed to the device.</summary>
    public int QueuedFrames
    {
        get
        {
            if (master == null) return 0;
            int bytes = SDL_GetAudioStreamQueued(master);
            return bytes <= 0 ? 0 : bytes / (2 * sizeof(float));
        }
    }

    public IAudioVoice? OpenVoice(int channels, int rate)
    {
        lock (gate)
        {
            if (device == 0) return null;
            channels = Math.Clamp(channels, 1, 2);
            var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = channels, freq = Math.Max(1, rate) };
            var dst = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = SampleRate };
            var s = SDL_CreateAudioStream(&src, &dst);
            if (s == null) { LogOnce($"cannot open a voice: {SDL_GetError()}"); return null; }
            if (!SDL_BindAudioStream(device, s)) { LogOnce($"cannot bind a voice: {SDL_GetError()}"); SDL_DestroyAudioStream(s); return null; }
            var v = new SdlVoice(this, s, channels, rate);
            voices.Add(v);
            return v;
        }
    }

    /// <summary>
    /// SDL's audio thread, with the device's mix in float samples: limit it in place. Nothing may
    /// leave a callback SDL calls (the process would end on the spot): a limiter that fails is
    /// logged once and switched off, the sound goes on unlimited; a fatal error is handed to the
    /// main thread's fatal stop (<see cref="Faults.HandToMainThread"/>).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void PostMix(IntPtr user, SDL_AudioSpec* format, float* buffer, int bytes)
    {
        if (user == IntPtr.Zero || buffer == null || format == null || bytes <= 0) return;
        if (GCHandle.FromIntPtr(user).Target is not SdlAudioDevice d || d.limiterOff) return;
        try
        {
            d.BeforeLimit?.Invoke();
            d.limiter.Process(new Span<float>(buffer, bytes / sizeof(float)), format->channels, format->freq);
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            d.limiterOff = true;
            Log.Error($"sound: the output limiter failed and is switched off; the sound goes on without it: {e}");
        }
        catch (Exception e)
        {
            d.limiterOff = true;
            if (!Faults.HandToMainThread(e)) throw;
        }
    }

    volatile bool limiterOff;
    /// <summary>Runs on SDL's audio thread before each limiting pass (tests throw from it to check the callback's error path).</summary>
    internal volatile Action? BeforeLimit;

    bool loggedVoiceError;
    void LogOnce(string m) { if (!loggedVoiceError) { loggedVoiceError = true; Log.Error(m); } }

    internal void Forget(SdlVoice v) { lock (gate) voices.Remove(v); }
    internal SDL_AudioDeviceID Device => device;

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var v in voices.ToArray()) v.Dispose();
            voices.Clear();
            if (master != null) { SDL_DestroyAudioStream(master); master = null; }
            if (device != 0) { SDL_CloseAudioDevice(device); device = 0; }
        }
        // The device is closed: SDL's audio thread calls the post-mix callback no more.
        if (self.IsAllocated) self.Free();
        if (subsystem) { SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO); subsystem = false; }
    }
}

/// <summary>One SDL audio stream bound to the device: SDL's calls on it are thread-safe, so the audio thread feeds it while the main thread sets its gain.</summary>
internal sealed unsafe class SdlVoice : IAudioVoice
{
    readonly SdlAudioDevice owner;
    SDL_AudioStream* stream;
    float gain = 1f;
    bool paused;
    readonly object gate = new();

    public int Channels { get; }
    public int Rate { get; }

    internal SdlVoice(SdlAudioDevice owner, SDL_AudioStream* stream, int channels, int rate)
    {
        this.owner = owner; this.stream = stream; Channels = channels; Rate = rate;
    }

    public void Put(ReadOnlySpan<float> interleaved)
    {
        lock (gate)
        {
            if (stream == null || interleaved.IsEmpty) return;
            fixed (float* p = interleaved) SDL_PutAudioStreamData(stream, (IntPtr)p, interleaved.Length * sizeof(float));
        }
    }

    public int QueuedFrames
    {
        get
        {
            lock (gate)
            {
                if (stream == null) return 0;
                int bytes = SDL_GetAudioStreamQueued(stream);
                return bytes <= 0 ? 0 : bytes / (Channels * sizeof(float));
            }
        }
    }

    public float Gain
    {
        get => gain;
        set { lock (gate) { gain = value; if (stream != null) SDL_SetAudioStreamGain(stream, Math.Clamp(value, 0f, 1f)); } }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            lock (gate)
            {
                if (value == paused || stream == null) return;
                paused = value;
                if (value) SDL_UnbindAudioStream(stream);
                else SDL_BindAudioStream(owner.Device, stream);
            }
        }
    }

    public void Clear() { lock (gate) if (stream != null) SDL_ClearAudioStream(stream); }
    public void Flush() { lock (gate) if (stream != null) SDL_FlushAudioStream(stream); }

    public void Dispose()
    {
        lock (gate)
        {
            if (stream == null) return;
            SDL_DestroyAudioStream(stream); // unbinds it too
            stream = null;
        }
        owner.Forget(this);
    }
}
