using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Audio;

public static class AudioBackends
{
    /// <summary>
    /// Real audio when a device opens, otherwise silent timing. Never throws: a missing sound
    /// card (servers, CI) or a missing native library must not stop the game.
    /// </summary>
    public static IAudioBackend Create()
    {
        try
        {
            var backend = RaylibAudioBackend.TryOpen();
            if (backend is not null)
            {
                return backend;
            }

            Log.Write("Audio: no sound device, effects play silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Write($"Audio: raylib audio unavailable ({e.GetType().Name}), effects play silently");
        }

        return new SilentAudioBackend();
    }
}
