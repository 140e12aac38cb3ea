/*
 * Checks the WAV writer by reading its file back byte by byte, both while the writer is still open
 * and after it is disposed. Frame makes recognisable sample blocks and ReadShared reads a file
 * another handle is writing. The offsets used are those of a 44-byte WAV header followed by 16-bit
 * samples.
 */
using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Tests.Audio;

public sealed class WavWriterTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A repeatable ramp from -10000 to 9999 that starts at a different value for each seed, so
    /// swapped or lost frames show up in the comparison.
    /// </summary>
    private static short[] Frame(int seed) => Enumerable.Range(0, AudioFormat.FrameSamples).Select(i => (short)((i * 37 + seed * 101) % 20000 - 10000)).ToArray();

    private static byte[] ReadShared(string path)
    {
        // The writer still holds the file open for writing, so sharing must allow ReadWrite or
        // this open can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    [Fact]
    public void The_file_is_16_bit_mono_pcm_holding_every_sample_and_plays_to_its_last_whole_second_while_still_being_written()
    {
        var path = Path.Combine(folder.Path, "deep", "mix.wav");
        // 75 frames are 1.25 s, so one whole second is complete and a quarter is left over.
        var frames = Enumerable.Range(0, 75).Select(Frame).ToArray();
        using (var writer = new WavWriter(path))
        {
            foreach (var frame in frames) writer.Write(frame);

            // As a killed run leaves it: the header counts the first whole second, and that second is on disk.
            var partial = ReadShared(path);
            // Offset 40 holds the data size: 60 * 735 * 2 = 88200 bytes, leaving out the 15 later
            // frames.
            Assert.Equal(60 * AudioFormat.FrameSamples * 2, BitConverter.ToInt32(partial, 40));
            Assert.InRange(partial.Length, 44 + 60 * AudioFormat.FrameSamples * 2, 44 + 75 * AudioFormat.FrameSamples * 2);
            Assert.Equal(frames.Take(60).SelectMany(f => f), Enumerable.Range(0, 60 * AudioFormat.FrameSamples).Select(i => BitConverter.ToInt16(partial, 44 + 2 * i)));
        }

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own field and the tag before it, 8 bytes together.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal((short)1, BitConverter.ToInt16(bytes, 20));      // PCM
        Assert.Equal((short)1, BitConverter.ToInt16(bytes, 22));      // mono
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(88200, BitConverter.ToInt32(bytes, 28));         // bytes a second
        Assert.Equal((short)16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(75 * AudioFormat.FrameSamples * 2, BitConverter.ToInt32(bytes, 40));
        var samples = Enumerable.Range(0, 75 * AudioFormat.FrameSamples).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i));
        Assert.Equal(frames.SelectMany(f => f), samples);
    }

    [Fact]
    public void A_file_that_cannot_be_made_is_an_error_naming_it()
    {
        // A plain file stands where the writer needs a folder, so the path cannot be created.
        var blocked = Path.Combine(folder.Path, "taken");
        File.WriteAllText(blocked, "");
        var error = Assert.Throws<IOException>(() => new WavWriter(Path.Combine(blocked, "mix.wav")));
        Assert.Contains(Path.Combine(blocked, "mix.wav"), error.Message);
    }
}
