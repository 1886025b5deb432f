/*
 * Writes recordings with WavWriter into a temporary folder and reads them back with
 * WavFile.ReadMono16. Each test has its own folder, and its writers are closed by their using
 * before Dispose deletes it.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Audio;

/// <summary>The WAV recording: what was written reads back, also from a file whose run was cut short.</summary>
public sealed class WavTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-wav-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Samples_written_read_back_the_same_with_the_sample_rate()
    {
        var path = Path.Combine(_folder, "a.wav");
        // 7919 is odd, so i * 7919 % 65536 does not repeat within the 30,000 samples: they spread
        // over the 16-bit range, starting at -32768, then -24849.
        var samples = Enumerable.Range(0, 30_000).Select(i => (short)((i * 7919 % 65536) - 32768)).ToArray();
        using (var w = new WavWriter(path, 22050))
        {
            w.Write(samples.AsSpan(0, 10_000));
            w.Write(samples.AsSpan(10_000));
            Assert.Equal(30_000, w.Samples);
        }
        var (rate, read) = WavFile.ReadMono16(path);
        Assert.Equal(22050, rate);
        Assert.Equal(samples, read);
        Assert.Equal(44 + 60_000, new FileInfo(path).Length);
    }

    [Fact]
    public void A_recording_not_closed_yet_already_plays_every_whole_second_written()
    {
        var path = Path.Combine(_folder, "open.wav");
        using var w = new WavWriter(path, 1000);
        // 2.5 s written in one call; all 2500 samples must read back, not just the 2000 of the two
        // whole seconds.
        w.Write(new short[2500]);
        // The writer still has the file open for writing, so this reader must share write access
        // or the open can fail.
        using var copy = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[copy.Length];
        copy.ReadExactly(bytes);
        var partial = Path.Combine(_folder, "partial.wav");
        File.WriteAllBytes(partial, bytes);
        Assert.Equal(2500, WavFile.ReadMono16(partial).Samples.Length);
    }

    /// <summary>
    /// Three bytes are too few for a header; the second case gets past that check and fails at a
    /// chunk. The message must start with the path.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a WAV file (no RIFF/WAVE header)")]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46, 0, 0, 0, 0, 0x57, 0x41, 0x56, 0x45, 0x64, 0x61, 0x74, 0x61, 255, 0, 0, 0 }, "chunk at byte 12 runs past the end of the file")]
    public void A_file_that_is_no_16_bit_wav_is_refused_naming_what_is_wrong(byte[] bytes, string problem)
    {
        var path = Path.Combine(_folder, "bad.wav");
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<InvalidDataException>(() => WavFile.ReadMono16(path));
        Assert.Equal($"{path}: {problem}", e.Message);
    }
}
