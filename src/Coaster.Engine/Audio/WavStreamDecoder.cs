/*
 * Turns WAV bytes, arriving in pieces of any size, into float samples appended to a stream clip.
 * Feed sends each piece to one of three places: discarded while _skip is positive, to Data once
 * the sound has begun, otherwise to Header, which gathers bytes until it can walk the chunks.
 * Header calls Format to check the layout and create Clip, and Data cuts the sound into whole
 * blocks for Blocks and Adpcm. Call Finish once after the last Feed; unreadable input throws
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Coaster.Engine;

/// <summary>
/// Decodes a WAV sound as its bytes arrive: PCM (8 and 16 bits, 32-bit float) and IMA ADPCM, the format of the
/// shipped music. The stream clip is made once the format is read; a data size of 0 or all ones (what a live
/// stream writes) reads as "until the stream ends". Anything else, or a header over 64 KB, is refused.
/// </summary>
internal sealed class WavStreamDecoder
{
    private const int MaxHeaderBytes = 64 * 1024;
    /// <summary>
    /// Change of step index by the low three bits of a code: small codes shrink the next step by
    /// one entry, large ones grow it by up to 8.
    /// </summary>
    private static readonly int[] _indexTable = [-1, -1, -1, -1, 2, 4, 6, 8];
    /// <summary>
    /// Step sizes for indexes 0 to 88; Adpcm clamps to that range before each lookup.
    /// </summary>
    private static readonly int[] _stepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107, 118, 130,
        143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963, 1060, 1166, 1282,
        1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894, 6484, 7132, 7845, 8630,
        9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794, 32767,
    ];

    private readonly string _name;
    private readonly float _bufferSeconds;
    /// <summary>
    /// Holds the header bytes seen so far, and once _inData is set, the start of an incomplete
    /// block. Header empties it between the two uses.
    /// </summary>
    private readonly MemoryStream _pending = new();
    private bool _inData;
    private long _skip;
    private long _dataLeft;
    private int _format, _channels, _rate, _bits, _blockAlign, _samplesPerBlock;
    private float[] _out = Array.Empty<float>();

    public WavStreamDecoder(string name, float bufferSeconds)
    {
        _name = name;
        _bufferSeconds = bufferSeconds;
    }

    /// <summary>The sound, once the format has been read.</summary>
    public AudioClip? Clip { get; private set; }

    public void Feed(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            // Tested first because a skip can begin in the header or after the sound, and must use
            // up its bytes before either state sees more.
            if (_skip > 0)
            {
                int n = (int)Math.Min(_skip, bytes.Length);
                _skip -= n;
                bytes = bytes[n..];
                continue;
            }
            if (_inData)
            {
                int n = (int)Math.Min(_dataLeft, bytes.Length);
                Data(bytes[..n]);
                _dataLeft -= n;
                bytes = bytes[n..];
                if (_dataLeft == 0) _skip = long.MaxValue; // what follows the sound is not played
                continue;
            }
            _pending.Write(bytes);
            bytes = default;
            Header();
        }
    }

    /// <summary>The bytes ended: a stream that never reached its sound is refused.</summary>
    public void Finish()
    {
        if (Clip is null) throw new InvalidDataException("the stream ended before its sound began");
        Clip.EndStream();
    }

    private void Header()
    {
        var b = _pending.GetBuffer().AsSpan(0, (int)_pending.Length);
        // Each test runs as soon as its bytes are in, so a wrong file fails early while a short
        // first piece just waits.
        if (b.Length >= 4 && !b[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a WAV sound");
        if (b.Length >= 12 && !b.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV sound");
        // Each call walks again from the first chunk, since the kept bytes only grow until a skip
        // or the sound.
        int at = 12;
        while (b.Length >= at + 8)
        {
            var id = b.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            if (id.SequenceEqual("data"u8))
            {
                if (Clip is null) throw new InvalidDataException("WAV data before its format");
                _inData = true;
                _dataLeft = size is 0 or uint.MaxValue ? long.MaxValue : size;
                // Copied because b looks into _pending's own buffer, which Data overwrites when it
                // stores a partial block.
                var rest = b[(at + 8)..].ToArray();
                _pending.SetLength(0);
                Feed(rest);
                return;
            }
            // Chunks are padded to even length: one at 12 with size 5 ends at 12 + 8 + 5 + 1 = 26.
            // Adding int and uint gives a long, so a huge size does not wrap.
            long next = at + 8 + size + (size & 1);
            if (id.SequenceEqual("fmt "u8))
            {
                // Up to 20 bytes of the format are enough; until they are in, the walk stops and
                // resumes with the next piece.
                if (b.Length < at + 8 + Math.Min(size, 20)) break;
                Format(b.Slice(at + 8, (int)Math.Min(size, 20)));
            }
            if (next > b.Length)
            {
                if (id.SequenceEqual("fmt "u8) && size > MaxHeaderBytes) throw new InvalidDataException("WAV format too large");
                if (!id.SequenceEqual("fmt "u8))
                {
                    // A large chunk before the sound (tags, a picture) is passed over as it streams by.
                    _skip = next - b.Length;
                    // Only the 12-byte RIFF/WAVE start is kept, so the next walk finds the
                    // following chunk at 12. A format already read survives in the fields and
                    // Clip.
                    _pending.SetLength(0);
                    _pending.Write(b[..12]);
                    return;
                }
                break;
            }
            at = (int)next;
        }
        if (b.Length > MaxHeaderBytes) throw new InvalidDataException("no WAV sound in the first 64 KB");
    }

    private void Format(ReadOnlySpan<byte> f)
    {
        if (f.Length < 16) throw new InvalidDataException("WAV format too short");
        _format = BinaryPrimitives.ReadUInt16LittleEndian(f);
        _channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        _rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
        _blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
        _bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        if (_channels is < 1 or > 8 || _rate is < 1000 or > 192000) throw new InvalidDataException("WAV with unreadable channels or rate");
        bool ok = (_format, _bits) switch
        {
            (1, 8) or (1, 16) or (3, 32) => true,
            (0x11, 4) => _channels <= 2 && _blockAlign > 4 * _channels && _blockAlign % (4 * _channels) == 0,
            _ => false,
        };
        if (!ok) throw new InvalidDataException($"WAV format {_format} with {_bits} bits is not streamed");
        // PCM ignores the header's block size and uses one frame, so Data never divides by zero.
        if (_format != 0x11) _blockAlign = _channels * _bits / 8;
        else _samplesPerBlock = (_blockAlign - 4 * _channels) * 2 / _channels + 1;
        // Header may parse the same format again on a later piece; the first clip is kept.
        Clip ??= AudioClip.CreateStream(_name, _channels, _rate, _bufferSeconds);
    }

    private void Data(ReadOnlySpan<byte> bytes)
    {
        // Whole blocks only; a partial one waits for the next piece.
        if (_pending.Length > 0)
        {
            // Completes the block left over from the last piece before touching the rest, so
            // samples stay in order.
            int need = _blockAlign - (int)_pending.Length;
            int take = Math.Min(need, bytes.Length);
            _pending.Write(bytes[..take]);
            bytes = bytes[take..];
            if (_pending.Length < _blockAlign) return;
            Blocks(_pending.GetBuffer().AsSpan(0, _blockAlign));
            _pending.SetLength(0);
        }
        // With 4-byte blocks, 10 bytes give 8 to decode now and 2 to keep.
        int whole = bytes.Length / _blockAlign * _blockAlign;
        if (whole > 0) Blocks(bytes[..whole]);
        _pending.Write(bytes[whole..]);
    }

    private void Blocks(ReadOnlySpan<byte> bytes)
    {
        int blocks = bytes.Length / _blockAlign;
        int framesPerBlock = _format == 0x11 ? _samplesPerBlock : 1;
        int floats = blocks * framesPerBlock * _channels;
        // The buffer grows but never shrinks, so only the first floats entries belong to this
        // call.
        if (_out.Length < floats) _out = new float[floats];
        var o = _out.AsSpan(0, floats);
        switch (_format, _bits)
        {
            case (1, 16):
                for (int i = 0; i < floats; i++) o[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]) / 32768f;
                break;
            case (1, 8):
                // 8-bit samples are unsigned with silence at 128: 0 becomes -1 and 255 about
                // 0.992.
                for (int i = 0; i < floats; i++) o[i] = (bytes[i] - 128) / 128f;
                break;
            case (3, 32):
                for (int i = 0; i < floats; i++) o[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
                break;
            default:
                // Only ADPCM gets here, as Format refuses every other pair.
                for (int k = 0; k < blocks; k++) Adpcm(bytes.Slice(k * _blockAlign, _blockAlign), o.Slice(k * framesPerBlock * _channels, framesPerBlock * _channels));
                break;
        }
        Clip!.Append(o);
    }

    /// <summary>One IMA ADPCM block: per channel a start sample and step index, then 4-bit codes (8 per channel per 4 bytes).</summary>
    private void Adpcm(ReadOnlySpan<byte> block, Span<float> o)
    {
        int ch = _channels;
        Span<int> predictor = stackalloc int[ch];
        Span<int> index = stackalloc int[ch];
        for (int c = 0; c < ch; c++)
        {
            predictor[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(c * 4)..]);
            index[c] = Math.Clamp((int)block[c * 4 + 2], 0, 88);
            // The start sample is itself frame 0, so the codes fill frames from 1 on.
            o[c] = predictor[c] / 32768f;
        }
        var data = block[(4 * ch)..];
        for (int group = 0; group * 4 * ch < data.Length; group++)
        {
            for (int c = 0; c < ch; c++)
            {
                // Channels alternate in 4-byte words: in stereo, group 1 of channel 1 starts at (1
                // * 2 + 1) * 4 = 12.
                var word = data.Slice((group * ch + c) * 4, 4);
                for (int n = 0; n < 8; n++)
                {
                    // The low half of each byte comes first.
                    int code = (word[n >> 1] >> ((n & 1) * 4)) & 0xF;
                    int step = _stepTable[index[c]];
                    // Bits 0 to 2 add fractions of the step and bit 3 is the sign. With step 7,
                    // code 5 gives 0 + 7 + 1 = 8, and code 13 gives -8.
                    int diff = step >> 3;
                    if ((code & 4) != 0) diff += step;
                    if ((code & 2) != 0) diff += step >> 1;
                    if ((code & 1) != 0) diff += step >> 2;
                    predictor[c] = Math.Clamp(predictor[c] + ((code & 8) != 0 ? -diff : diff), -32768, 32767);
                    // Moved only after step was read, because a code sets the step of the next
                    // sample, not its own.
                    index[c] = Math.Clamp(index[c] + _indexTable[code & 7], 0, 88);
                    int frame = 1 + group * 8 + n;
                    o[frame * ch + c] = predictor[c] / 32768f;
                }
            }
        }
    }
}
