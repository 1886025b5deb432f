/*
 * Steps the game headless until the frame limit, a quit request, a stop signal, the replay's end
 * or AfterFrame's false.
 */
using System.Diagnostics;
using Tugtown.Engine;

namespace Tugtown.App;

// the headless loop: fixed 1/60 s frames (or a replay's recorded lengths), as fast as they go
internal sealed partial class GameRunner
{
    private void RunHeadless(RunStats stats)
    {
        // A frame count wins over seconds. At 1/60 s, 0.5 s gives 30 frames; the 1e-9 keeps
        // rounding noise from making it 31. Given neither, the limit is int.MaxValue.
        var frames = _options.Frames ?? (_options.Seconds is { } s ? (int)Math.Ceiling(s / Frames.Headless - 1e-9) : int.MaxValue);
        var sampler = new RunSampler();
        stats.Begin();
        for (var i = 0; i < frames && !Application.QuitRequested && !Stopping; i++)
        {
            FaultForTest(i);
            var dt = Tugtown.Engine.Frames.Headless;
            if (_replay is { } replay && !replay.TryNextFrame(out dt))
            {
                break;
            }
            _inputRecording?.BeginFrame(dt);
            var start = Stopwatch.GetTimestamp();
            Tugtown.Engine.Frames.Step(dt);
            if (!AfterFrame(stats, sampler, Stopwatch.GetTimestamp() - start, timeUp: false))
            {
                break;
            }
        }
        sampler.Dispose();
    }
}
