/*
 * Converts between WAV bytes and AudioClip samples held as interleaved floats. Decode walks the
 * chunks until it reaches the sample data, checks the format found on the way, then turns each
 * stored value into a float through ReadSample. Encode goes the other way and writes a fixed
 * 44-byte header followed by the samples. Both use the same scale for a given PCM depth, so a
 * change to one needs the matching change in the other.
 */
using System.Buffers.Binary;

namespace Cityborne.Engine;

/// <summary>Reads and writes RIFF WAV files of linear PCM or IEEE float samples.</summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Decode(byte[] bytes, string name = "")
    {
        var s = bytes.AsSpan();
        // The length test comes first because the slices after it would throw on fewer than 12
        // bytes.
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file");
        // A format of -1 marks that no format chunk has been seen; haveData does the same for the
        // samples, since an empty data chunk leaves pcm as empty as a missing one.
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            // Read unsigned into a long, so a size of 0xFFFFFFFF stays large instead of turning
            // into -1.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
            int body = pos + 8;
            // Writers that stream leave the size at 0 or too large: take what is there.
            int avail = (int)Math.Min(size, s.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) throw new InvalidDataException($"'{name}': format chunk too short");
                var f = s.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (avail < 26) throw new InvalidDataException($"'{name}': extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A size of 0 gave avail 0 above, so it is widened here to everything left in the
                // array.
                if (size == 0 || size > int.MaxValue) avail = s.Length - body;
                pcm = s.Slice(body, avail);
                haveData = true;
                // The walk ends at the samples, so the format chunk has to come before them;
                // otherwise the check below reports it as absent.
                break;
            }
            // Chunks start on even offsets: a 5-byte body is followed by one pad byte, which is
            // not counted in its size.
            pos = body + avail + (avail & 1);
        }
        if (format < 0) throw new InvalidDataException($"'{name}': no format chunk");
        if (!haveData) throw new InvalidDataException($"'{name}': no data chunk");
        if (channels < 1 || rate < 1) throw new InvalidDataException($"'{name}': {channels} channels at {rate} Hz");
        int bytesPer = bits / 8;
        bool ok = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!ok) throw new InvalidDataException($"'{name}': unsupported sample format {format} with {bits} bits");
        // A block align larger than the samples need leaves padding at the end of each frame,
        // which is skipped; one that is too small or 0 is replaced by the computed size. For
        // 16-bit stereo that is 4 bytes. The checks above keep the divisor at 1 or more, and the
        // division drops an incomplete last frame.
        int frameBytes = Math.Max(blockAlign, bytesPer * channels);
        int frames = pcm.Length / frameBytes;
        var outData = new float[frames * channels];
        for (int fr = 0, o = 0; fr < frames; fr++)
        {
            var frame = pcm.Slice(fr * frameBytes, frameBytes);
            for (int c = 0; c < channels; c++)
                outData[o++] = ReadSample(frame.Slice(c * bytesPer, bytesPer), format, bits);
        }
        return AudioClip.FromSamples(name, outData, channels, rate);
    }

    private static float ReadSample(ReadOnlySpan<byte> b, int format, int bits)
    {
        if (format == FormatFloat)
            return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(b) : (float)BinaryPrimitives.ReadDoubleLittleEndian(b);
        // PCM is divided by half its range, giving -1 up to just under 1: 16-bit -32768 becomes -1
        // and 16384 becomes 0.5. Eight-bit samples are unsigned with silence at 128. In the 24-bit
        // case the cast of the top byte to sbyte carries the sign, so FF FF FF reads as -1 and not
        // 16777215.
        return bits switch
        {
            8 => (b[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            24 => ((b[0] | b[1] << 8 | (sbyte)b[2] << 16)) / 8388608f,
            _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648.0),
        };
    }

    /// <summary>Writes the clip's samples as PCM (8, 16, 24 or 32 bits) or, with 0 bits, 32-bit float.</summary>
    public static byte[] Encode(AudioClip clip, int bitsPerSample = 16)
    {
        if (!clip.hasSampleData) throw new InvalidOperationException($"'{clip.name}' has no samples in memory");
        bool isFloat = bitsPerSample == 0;
        int bits = isFloat ? 32 : bitsPerSample;
        if (!isFloat && bits is not (8 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(bitsPerSample), bitsPerSample, "8, 16, 24, 32 or 0 (float)");
        var src = clip.Samples;
        int bytesPer = bits / 8, dataLen = src.Length * bytesPer;
        // The header is 12 bytes of RIFF, 24 of format chunk and 8 of data chunk head. The RIFF
        // size leaves out its own first 8 bytes, hence 36 + dataLen.
        var o = new byte[44 + dataLen];
        var s = o.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLen); "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]); BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], isFloat ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.frequency * clip.channels * bytesPer);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLen);
        var d = s[44..];
        for (int i = 0; i < src.Length; i++)
        {
            var b = d.Slice(i * bytesPer, bytesPer);
            float v = Math.Clamp(src[i], -1f, 1f);
            // Float output takes the sample as it is, so values beyond -1..1 survive; only the PCM
            // cases use the clamped v.
            if (isFloat) { BinaryPrimitives.WriteSingleLittleEndian(b, src[i]); continue; }
            // Full scale lands one step past the top of each integer range: 1.0 gives 32768 at 16
            // bits. The second clamp brings it to 32767 where the cast would wrap to -32768. The
            // 32-bit case works in double because a float cannot hold int.MaxValue exactly.
            switch (bits)
            {
                case 8: b[0] = (byte)Math.Clamp((int)MathF.Round(v * 128f) + 128, 0, 255); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(b, (short)Math.Clamp((int)MathF.Round(v * 32768f), short.MinValue, short.MaxValue)); break;
                case 24:
                    int x = Math.Clamp((int)MathF.Round(v * 8388608f), -8388608, 8388607);
                    b[0] = (byte)x; b[1] = (byte)(x >> 8); b[2] = (byte)(x >> 16); break;
                default: BinaryPrimitives.WriteInt32LittleEndian(b, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
            }
        }
        return o;
    }
}
