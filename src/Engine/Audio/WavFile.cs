/*
 * Loads the whole file into memory and walks its chunks from byte 12 until the data chunk, whose
 * samples it returns with the rate. The format chunk has to come earlier, because it supplies that
 * rate and is where other encodings are refused. Chunks with other ids are stepped over by their
 * size, and nothing after the data chunk is looked at.
 */
using System.Buffers.Binary;

namespace Tugtown.Engine;

/// <summary>Reads a WAV file of 16-bit PCM back (what <see cref="WavWriter"/> writes), for tests and tools.</summary>
public static class WavFile
{
    /// <summary>The sample rate and the samples of a 16-bit PCM mono file; throws InvalidDataException naming what is wrong.</summary>
    public static (int SampleRate, short[] Samples) ReadMono16(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path}: not a WAV file (no RIFF/WAVE header)");
        }
        // Stays null until a format chunk has been accepted, which is how the data branch knows
        // the order was right.
        int? rate = null;
        var at = 12;
        // A tail shorter than the 8 bytes of id and size ends the walk.
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = at + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException($"{path}: chunk at byte {at} runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body));
                var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                var bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format != 1 || channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: format {format}, {channels} channel(s), {bits} bits; 16-bit PCM mono is read");
                }
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (rate is null)
                {
                    throw new InvalidDataException($"{path}: the data chunk comes before the format chunk");
                }
                // An odd last byte is dropped: 5 bytes give 2 samples.
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + i * 2));
                }
                return (rate.Value, samples);
            }
            // RIFF pads odd-sized chunks to an even length: a 5-byte body at 20 puts the next
            // chunk at 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
