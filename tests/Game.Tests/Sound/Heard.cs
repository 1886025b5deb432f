using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Sound;

/// <summary>
/// The game's sound in a test world: the run's sound object, a recording that takes the mix (so cues play),
/// and the names of the cues started, in order.
/// </summary>
internal sealed class Heard : IAudioSink
{
    public List<string> Cues { get; } = new();

    public long Samples { get; private set; }

    /// <summary>Installs the game's sound in the current world and listens to it.</summary>
    public static Heard Install()
    {
        var heard = new Heard();
        var system = AudioSystem.Current;
        system.Recorder = heard;
        system.Mixer.CueStarted += c => heard.Cues.Add(c.Name);
        GameSound.Install();
        return heard;
    }

    public void Write(ReadOnlySpan<short> samples) => Samples += samples.Length;

    /// <summary>The cues started since the last call.</summary>
    public List<string> Take()
    {
        var taken = Cues.ToList();
        Cues.Clear();
        return taken;
    }
}
