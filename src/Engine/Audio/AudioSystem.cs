namespace Tugtown.Engine;

/// <summary>
/// The sound of the current world: its mixer, and where the mix goes. At the start of each frame the sound
/// that the frame before asked for is mixed: with a device, as many blocks as the device has room for; with
/// only a recording, exactly as many samples as the frame clock moved on (so a headless run, whose clock is
/// the game's, records in game time, and a cue sits in the recording at the time of the frame that asked for
/// it). With neither there is nothing to hear: cues are dropped and the mixer does no work.
/// </summary>
public sealed class AudioSystem : IFrameStartSystem
{
    private const int MaxBlocksPerFrame = 8;

    private short[] _block = new short[4096];
    private IAudioOutput? _device;
    private IAudioSink? _recorder;
    private double _origin;
    private long _recorded;

    /// <summary>The system of the current world, added on first use.</summary>
    public static AudioSystem Current => World.Current.Systems.GetOrAdd(static () => new AudioSystem());

    /// <summary>The mixer.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>True while the mix goes somewhere (a device or a recording).</summary>
    public bool IsRunning => _device is not null || _recorder is not null;

    /// <summary>The device the mix plays on, or null (no sound device, or headless).</summary>
    public IAudioOutput? Device
    {
        get => _device;
        set
        {
            _device = value;
            if (value is not null && value.BlockSize > _block.Length)
            {
                _block = new short[value.BlockSize];
            }
        }
    }

    /// <summary>Where a copy of the mix goes, or null. The recording's time starts when it is set.</summary>
    public IAudioSink? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            _origin = World.Current.Clocks.UnscaledTimeValue;
            _recorded = 0;
        }
    }

    /// <summary>Plays a cue if the mix goes anywhere (see <see cref="AudioMixer.Play"/>).</summary>
    public bool Play(SoundCue cue, float volume = 1f) => IsRunning && Mixer.Play(cue, volume);

    /// <inheritdoc />
    public void StartFrame()
    {
        if (_device is not null)
        {
            TopUp();
            return;
        }
        if (_recorder is not { } recorder)
        {
            return;
        }
        var due = (long)Math.Round((World.Current.Clocks.UnscaledTimeValue - _origin) * AudioMixer.SampleRate) - _recorded;
        while (due > 0)
        {
            var n = (int)Math.Min(due, _block.Length);
            var block = _block.AsSpan(0, n);
            Mixer.Render(block);
            recorder.Write(block);
            _recorded += n;
            due -= n;
        }
    }

    /// <summary>
    /// Mixes as many blocks as the device has room for (nothing without a device). The frame start does it; a
    /// window that waits between slow frames calls it while it waits, so that the sound goes on unbroken.
    /// </summary>
    public void TopUp()
    {
        if (_device is not { } device)
        {
            return;
        }
        for (var i = 0; i < MaxBlocksPerFrame && device.WantsBlock; i++)
        {
            var block = _block.AsSpan(0, device.BlockSize);
            Mixer.Render(block);
            device.Write(block);
            _recorder?.Write(block);
        }
    }
}
