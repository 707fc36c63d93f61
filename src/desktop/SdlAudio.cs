/*
 * Plays 16-bit sound through SDL. Open starts SDL's audio subsystem and then the device;
 * OpenStream binds a new stream to that device and lists it, and its caller feeds it samples.
 * Dispose goes the other way: streams, device, subsystem.
 */
using SDL;
using static SDL.SDL3;

namespace Stepstone.Desktop;

/// <summary>The system's default loudspeaker. SDL mixes the streams bound to it on a thread of its own.</summary>
sealed unsafe class SdlAudio : IAudioDevice, IDisposable
{
    readonly SDL_AudioDeviceID device;
    readonly List<AudioStream> streams = [];

    SdlAudio(SDL_AudioDeviceID device) => this.device = device;

    /// <summary>Null on a machine without sound, where the game plays in silence.</summary>
    public static SdlAudio? Open()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            return null;
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device != 0)
            return new(device);
        // No object exists yet whose Dispose would stop the subsystem, so it is stopped here.
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        return null;
    }

    public IAudioStream OpenStream()
    {
        var format = new SDL_AudioSpec { format = SDL_AUDIO_S16, channels = Sound.Channels, freq = Sound.SampleRate };
        // The output format is left open, as binding sets it to the device's and SDL converts.
        var handle = SDL_CreateAudioStream(&format, null);
        if (handle is null || !SDL_BindAudioStream(device, handle))
            throw new InvalidOperationException($"No audio stream could be opened: {SDL_GetError()}");
        streams.Add(new(handle));
        return streams[^1];
    }

    public void Dispose()
    {
        foreach (var stream in streams)
            stream.Close();
        SDL_CloseAudioDevice(device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    sealed class AudioStream(SDL_AudioStream* handle) : IAudioStream
    {
        public float Volume
        {
            set => SDL_SetAudioStreamGain(handle, value);
        }

        /// <summary>
        /// SDL counts bytes and answers -1 on failure, which becomes 0; 4096 bytes are 2048
        /// samples, over all channels together.
        /// </summary>
        public int Queued => Math.Max(0, SDL_GetAudioStreamQueued(handle)) / sizeof(short);

        public void Write(ReadOnlySpan<short> samples)
        {
            // SDL takes the length in bytes and copies the samples, so they are pinned for this
            // call only.
            fixed (short* first = samples)
                SDL_PutAudioStreamData(handle, (nint)first, samples.Length * sizeof(short));
        }

        public void Clear() => SDL_ClearAudioStream(handle);

        public void Close() => SDL_DestroyAudioStream(handle);
    }
}
