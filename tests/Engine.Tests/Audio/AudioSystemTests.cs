/*
 * Runs the engine's frame loop with test doubles attached to AudioSystem and checks how much is
 * mixed and who receives it. The constructor begins a world for each test and Dispose ends it,
 * since AudioSystem.Current and the clock are shared statics. Sink collects what the recorder is
 * given, Device plays an output that asks for a fixed number of blocks per frame, and PlayOnFrame
 * requests a cue from inside a chosen frame.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Audio;

/// <summary>Where the mix goes: a recording on the frame clock, a device on its own, or nowhere.</summary>
public sealed class AudioSystemTests : IDisposable
{
    // noise: its very first sample is already heard, so the onset can be read to the sample
    private static readonly SoundCue Ping = new("ping", new Tone { Wave = Wave.Noise, Frequency = 8000f, Attack = 0f, Hold = 0.05f, Volume = 0.9f });

    public AudioSystemTests() => World.Begin();

    public void Dispose() => World.Current.Dispose();

    /// <summary>
    /// Frame 30 at 1/60 s per frame is 0.5 s, so the first sample that is not zero must have the
    /// index of half a second's samples. The recorder is set before the frames run, because without
    /// one the cue would be dropped.
    /// </summary>
    [Fact]
    public void A_recording_takes_exactly_the_frames_time_and_a_cue_sits_at_the_time_of_the_frame_that_asked_for_it()
    {
        var sink = new Sink();
        AudioSystem.Current.Recorder = sink;
        var player = new GameObject("player").AddComponent<PlayOnFrame>();
        player.Frame = 30;
        Frames.Run(120);
        // 120 frames of 1/60 s: 2 s (each frame's start mixes up to its own clock time)
        Assert.Equal(2 * AudioMixer.SampleRate, sink.Samples.Count);
        var onset = sink.Samples.FindIndex(s => s != 0);
        Assert.Equal((int)Math.Round(30 / 60.0 * AudioMixer.SampleRate), onset);
        Assert.Equal(30 / 60.0, player.AskedAt, 6);
    }

    [Fact]
    public void With_a_device_the_device_decides_how_much_is_mixed_and_the_recording_gets_the_same_blocks()
    {
        var device = new Device(blockSize: 256, wants: 3);
        var sink = new Sink();
        var system = AudioSystem.Current;
        system.Device = device;
        system.Recorder = sink;
        system.Play(Ping);
        Frames.Run(4);
        Assert.Equal(12, device.Blocks.Count);
        Assert.Equal(device.Blocks.SelectMany(b => b), sink.Samples);
        Assert.Contains(sink.Samples, s => s != 0);
    }

    [Fact]
    public void Without_a_device_or_a_recording_cues_are_dropped_and_nothing_is_mixed()
    {
        var system = AudioSystem.Current;
        Assert.False(system.IsRunning);
        Assert.False(system.Play(Ping));
        Frames.Run(10);
        Assert.Equal(0, system.Mixer.SamplesRendered);
        Assert.Equal(0, system.Mixer.CuesStarted);
    }

    private sealed class PlayOnFrame : Component
    {
        public int Frame;
        /// <summary>
        /// Starts at -1 so that a request that never happened cannot pass for a clock time.
        /// </summary>
        public double AskedAt = -1;

        protected override void Update()
        {
            if (Time.FrameCount == Frame)
            {
                AskedAt = Time.RealtimeSinceStartupDouble;
                AudioSystem.Current.Play(Ping);
            }
        }
    }

    private sealed class Sink : IAudioSink
    {
        public List<short> Samples { get; } = new();

        public void Write(ReadOnlySpan<short> samples) => Samples.AddRange(samples.ToArray());
    }

    /// <summary>
    /// WantsBlock changes state when read: it is true until `wants` blocks have been written, then
    /// answers false once and refills the count for the next frame. With wants = 3, four frames
    /// take 4 x 3 = 12 blocks. A caller has to write after each true, since only Write counts down.
    /// </summary>
    private sealed class Device(int blockSize, int wants) : IAudioOutput
    {
        private readonly int _wants = wants;
        private int _left = wants;

        public List<short[]> Blocks { get; } = new();

        public int BlockSize => blockSize;

        public bool WantsBlock
        {
            get
            {
                if (_left > 0)
                {
                    return true;
                }
                _left = _wants;
                return false;
            }
        }

        public void Write(ReadOnlySpan<short> block)
        {
            Blocks.Add(block.ToArray());
            _left--;
        }

        public void Dispose()
        {
        }
    }
}
