using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit mono PCM WAV file as it is made. The header's lengths are brought
/// up to date every second of sound and at the end, so a run that is killed still leaves a file
/// that plays up to its last second. A write that fails is reported once and writing stops; the
/// game goes on.
/// </summary>
public sealed class WavWriter : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerSample = AudioFormat.BitsPerSample / 8;

    private readonly FileStream file;
    /// <summary>
    /// Used only on big-endian machines, where each sample's bytes must be turned round; it holds
    /// one frame, so there Write must not be given more than FrameSamples samples.
    /// </summary>
    private readonly byte[] swap = BitConverter.IsLittleEndian ? Array.Empty<byte>() : new byte[AudioFormat.FrameSamples * BytesPerSample];
    /// <summary>
    /// Grows only after the samples' write has returned, so the header does not count a block that
    /// threw.
    /// </summary>
    private long dataBytes;
    private int framesSinceHeader;
    private bool failed;

    /// <exception cref="IOException">The file cannot be created; the message names it.</exception>
    public WavWriter(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            // Opening a pipe to write waits for a reader, and a device would take the sound in place of a file.
            OutputFile.EnsureReplaceable(Path);
            file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
            WriteHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"The sound file '{Path}' cannot be written: {e.Message}", e);
        }
    }

    public string Path { get; }

    public long SamplesWritten => dataBytes / BytesPerSample;

    public void Write(ReadOnlySpan<short> samples)
    {
        if (failed) return;
        try
        {
            if (BitConverter.IsLittleEndian)
            {
                file.Write(MemoryMarshal.AsBytes(samples));
            }
            else
            {
                for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(swap.AsSpan(i * 2), samples[i]);
                file.Write(swap, 0, samples.Length * BytesPerSample);
            }
            dataBytes += samples.Length * BytesPerSample;
            // Counts calls, not samples: FrameRate calls of one frame each make a second.
            if (++framesSinceHeader >= GameClock.FrameRate)
            {
                framesSinceHeader = 0;
                WriteHeader();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Error($"The sound file '{Path}' could not be written ({e.Message}); it stops here and the game goes on.");
        }
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // The RIFF length leaves out its own first 8 bytes: 44 - 8 = 36 plus the data, so 1000
        // data bytes give 1036. Both lengths stop at their 32-bit limit instead of wrapping to a
        // small number.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], AudioFormat.SampleRate * AudioFormat.Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], AudioFormat.Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], AudioFormat.BitsPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        long end = file.Position;
        file.Position = 0;
        file.Write(header);
        // On the first call end is 0, so the maximum puts the first sample at byte 44; later it
        // returns to where the samples stopped.
        file.Position = Math.Max(end, HeaderBytes);
        file.Flush();
    }

    public void Dispose()
    {
        try
        {
            if (!failed) WriteHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sound file '{Path}' could not be finished ({e.Message}).");
        }
        finally
        {
            file.Dispose();
        }
    }
}
