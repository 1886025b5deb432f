using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// The sound device through raylib's audio: one stream of the mixer's 16-bit mono samples, refilled a block
/// at a time as the device plays it.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    // about 46 ms a block: the device holds two, so a frame may take up to ~90 ms before the sound breaks up
    private const int Samples = 1024;

    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>
    /// Opens the sound device and starts the stream, or logs in one line why there is no sound and gives null
    /// (the game then runs silent).
    /// </summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (SoundProbe.Problem() is { } problem)
        {
            Log.Info($"{problem}: the game runs silent");
            return null;
        }
        SoundProbe.QuietAlsa();
        // raylib's own warning would be a second line about the same thing
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no sound device (the audio device could not be opened): the game runs silent");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(Samples);
            var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Info("no sound (the audio stream could not be made): the game runs silent");
                return null;
            }
            Raylib.PlayAudioStream(stream);
            Log.Info($"sound on: {AudioMixer.SampleRate} Hz mono, {Samples} samples a block");
            return new RaylibAudioOutput(stream);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <inheritdoc />
    public int BlockSize => Samples;

    /// <inheritdoc />
    public bool WantsBlock => _open && Raylib.IsAudioStreamProcessed(_stream);

    /// <inheritdoc />
    public unsafe void Write(ReadOnlySpan<short> block)
    {
        if (!_open || block.Length == 0)
        {
            return;
        }
        fixed (short* p = block)
        {
            Raylib.UpdateAudioStream(_stream, p, block.Length);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
