using System.Buffers.Binary;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Float clips to 16-bit PCM WAV bytes, the one format the sound device loads from memory.</summary>
internal static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[SizeOf(clip)];
        EncodeTo(clip, bytes);
        return bytes;
    }

    /// <summary>Bytes of the WAV image of a clip.</summary>
    public static int SizeOf(AudioClip clip) => HeaderSize + clip.Samples.Length * 2;

    /// <summary>Writes the WAV image into <paramref name="s"/> (at least <see cref="SizeOf"/> bytes); safe on any thread.</summary>
    public static void EncodeTo(AudioClip clip, Span<byte> s)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var o = HeaderSize;
        foreach (var x in samples)
        {
            // Synthesis can overshoot or produce NaN; clip hard rather than wrap around.
            var v = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], (short)MathF.Round(v * 32767f));
            o += 2;
        }
    }
}
