using Tugtown.Engine;

namespace Tugtown.App;

// the recordings of a run: the one a replay plays (read first, its settings and save taken over), the input
// recording's file and header, and the sound recording's file
internal sealed partial class GameRunner
{
    // the recording to play: read and checked first (a bad one ends the start with exit 3); the run then takes the
    // recorded settings, and a data folder of its own unless one is given
    private void TakeRecording(string path)
    {
        var (recorded, frames) = RecordedRun.Read(path);
        if (recorded.Build != Application.Version)
        {
            Log.Warning($"--replay {path}: recorded by tugtown {recorded.Build}, played by {Application.Version}; the run may part from the recorded one");
        }
        _recorded = recorded;
        _replay = frames;
        _options = _options with
        {
            Seed = recorded.Seed,
            Scene = recorded.Scene,
            Autoplay = recorded.Autoplay,
            UntilWorld = recorded.UntilWorld,
            UntilText = recorded.UntilText,
            Width = recorded.ScreenWidth,
            Height = recorded.ScreenHeight,
            SizeGiven = true,
        };
        if (_options.DataDir is null)
        {
            _replayFolder = Directory.CreateTempSubdirectory("tugtown-replay-").FullName;
            _options = _options with { DataDir = _replayFolder };
        }
    }

    // a replay runs as its recorded run ran, headless or in the window, whichever it is played in
    private void PlayAsRecorded()
    {
        if (_recorded is { } recorded)
        {
            Application.IsHeadless = recorded.Headless;
        }
    }

    // the save as the recorded run found it, in the replay's fresh store, in one commit
    private static void RestoreSave(RecordedRun recorded)
    {
        var store = PlayerPrefs.Store;
        using (store.Transaction())
        {
            foreach (var (key, value) in recorded.Save)
            {
                store.Set(key, value);
            }
        }
    }

    // the path was checked before anything was opened; the header takes down the save as the run finds it
    private InputRecorder? OpenInputRecording()
    {
        if (_options.RecordInput is not { } path)
        {
            return null;
        }
        FileStream stream;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record-input {path}: cannot be written ({e.Message})");
        }
        var recorder = new InputRecorder(stream);
        var run = new RecordedRun
        {
            Build = Application.Version,
            Seed = _seed,
            Headless = _options.Headless,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Scene = _options.Scene,
            Autoplay = _options.Autoplay,
            UntilWorld = _options.UntilWorld,
            UntilText = _options.UntilText,
            Save = PlayerPrefs.Store.All(),
        };
        recorder.WriteHeader(run.Write);
        return recorder;
    }

    // the path was checked before anything was opened; what can still go wrong is the file itself
    private WavWriter? OpenRecording()
    {
        if (_options.RecordAudio is not { } path)
        {
            return null;
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            return new WavWriter(full, AudioMixer.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record-audio {path}: cannot be written ({e.Message})");
        }
    }
}
