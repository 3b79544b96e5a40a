using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// Sound output through an SDL3 audio stream on the default playback device: interleaved
/// stereo float32 at 48000 Hz, queued by <see cref="Submit"/> and played by SDL's own thread.
/// When no device can be opened (no sound card, no sound server) the game runs silently:
/// <see cref="Available"/> is false, submitted samples are dropped and one log line says so.
/// SDL's "dummy" driver counts as a device: it consumes samples at the real rate.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice, IDisposable
{
    SDL_AudioStream* stream;
    bool subsystem;

    public bool Available => stream != null;
    public int SampleRate => 48000;
    /// <summary>Name of the SDL audio driver in use, or null when silent.</summary>
    public string? DriverName { get; }
    /// <summary>SDL's message when no device could be opened.</summary>
    public string? FailureReason { get; }

    public SdlAudioDevice()
    {
        string? why = null;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) why = SDL_GetError();
        else
        {
            subsystem = true;
            var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = SampleRate };
            stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
            if (stream == null) why = SDL_GetError();
            // A device opened with a stream starts paused.
            else if (!SDL_ResumeAudioStreamDevice(stream)) why = SDL_GetError();
        }
        if (why != null)
        {
            if (stream != null) { SDL_DestroyAudioStream(stream); stream = null; }
            FailureReason = why;
            Log.Info("no sound device: running silently");
        }
        else DriverName = SDL_GetCurrentAudioDriver();
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (stream == null || interleavedStereo.IsEmpty) return;
        fixed (float* p = interleavedStereo)
            SDL_PutAudioStreamData(stream, (IntPtr)p, interleavedStereo.Length * sizeof(float));
    }

    /// <summary>Stereo frames (8 bytes each) queued in the stream and not yet handed to the device.</summary>
    public int QueuedFrames
    {
        get
        {
            if (stream == null) return 0;
            int bytes = SDL_GetAudioStreamQueued(stream);
            return bytes <= 0 ? 0 : bytes / (2 * sizeof(float));
        }
    }

    public void Dispose()
    {
        if (stream != null) { SDL_DestroyAudioStream(stream); stream = null; }
        if (subsystem) { SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO); subsystem = false; }
    }
}
