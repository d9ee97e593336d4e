using System.Buffers;
using System.Buffers.Text;
using System.Text;

namespace Coaster.Backend;

/// <summary>
/// Writes compact JSON straight to UTF-8 in a pooled buffer, for large replies (leaderboard pages) where a tree or a
/// string in between costs more than the page read itself.
/// </summary>
/// <remarks>
/// Strings are escaped exactly as the JSON library's writer escapes them (control characters, quote, backslash,
/// U+0085, U+2028 and U+2029; short forms where they exist, otherwise \u with lower-case hex), so a reply reads the
/// same byte for byte whichever writer made it.
/// </remarks>
internal sealed class ReplyWriter : IDisposable
{
    private static readonly SearchValues<char> _escaped = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f" +
        "\"\\\u0085\u2028\u2029");

    /// <summary>A success whose "data" member is written straight to UTF-8, for large replies where building a tree or a string first costs too much.</summary>
    public static BackendReply Reply(Action<ReplyWriter> writeData)
    {
        using var writer = new ReplyWriter();
        writer.StartObject();
        writer.Name("data"u8);
        writeData(writer);
        writer.Name("status"u8);
        writer.Value(200);
        writer.EndObject();
        return BackendReply.FromUtf8(writer.ToArray());
    }

    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(32 * 1024);
    private int _length;
    private bool _comma;

    public void StartObject() => Open((byte)'{');
    public void EndObject() => Close((byte)'}');
    public void StartArray() => Open((byte)'[');
    public void EndArray() => Close((byte)']');

    /// <summary>A member name; names are our own constants and need no escaping.</summary>
    public void Name(ReadOnlySpan<byte> name)
    {
        Separate();
        var span = Reserve(name.Length + 3);
        span[0] = (byte)'"';
        name.CopyTo(span[1..]);
        span[name.Length + 1] = (byte)'"';
        span[name.Length + 2] = (byte)':';
        _length += name.Length + 3;
        _comma = false;
    }

    public void Value(long value)
    {
        Separate();
        Utf8Formatter.TryFormat(value, Reserve(20), out var written);
        _length += written;
        _comma = true;
    }

    public void Value(bool value)
    {
        Separate();
        Append(value ? "true"u8 : "false"u8);
        _comma = true;
    }

    public void Value(string value)
    {
        Separate();
        Append((byte)'"');
        var rest = value.AsSpan();
        while (rest.Length > 0)
        {
            var next = rest.IndexOfAny(_escaped);
            var run = next < 0 ? rest : rest[..next];
            Encode(run);
            if (next < 0) break;
            Escape(rest[next]);
            rest = rest[(next + 1)..];
        }
        Append((byte)'"');
        _comma = true;
    }

    /// <summary>A value that is already compact JSON text (stored data), written as it is.</summary>
    public void RawValue(string json)
    {
        Separate();
        Encode(json);
        _comma = true;
    }

    /// <summary>The written text as an array of its own, so the pooled buffer can go back at once.</summary>
    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
    }

    private void Open(byte bracket)
    {
        Separate();
        Append(bracket);
        _comma = false;
    }

    private void Close(byte bracket)
    {
        Append(bracket);
        _comma = true;
    }

    private void Separate()
    {
        if (_comma) Append((byte)',');
    }

    private void Escape(char c)
    {
        ReadOnlySpan<byte> shortForm = c switch
        {
            '"' => "\\\""u8,
            '\\' => "\\\\"u8,
            '\b' => "\\b"u8,
            '\t' => "\\t"u8,
            '\n' => "\\n"u8,
            '\f' => "\\f"u8,
            '\r' => "\\r"u8,
            _ => default,
        };
        if (!shortForm.IsEmpty)
        {
            Append(shortForm);
            return;
        }
        const string hex = "0123456789abcdef";
        var span = Reserve(6);
        span[0] = (byte)'\\';
        span[1] = (byte)'u';
        for (var i = 0; i < 4; i++) span[2 + i] = (byte)hex[(c >> (12 - 4 * i)) & 0xF];
        _length += 6;
    }

    // Unpaired surrogates become U+FFFD, as they did when the reply text was encoded on its way out.
    private void Encode(ReadOnlySpan<char> text)
    {
        var written = Encoding.UTF8.GetBytes(text, Reserve(Encoding.UTF8.GetMaxByteCount(text.Length)));
        _length += written;
    }

    private void Append(byte b)
    {
        Reserve(1)[0] = b;
        _length++;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        _length += bytes.Length;
    }

    private Span<byte> Reserve(int count)
    {
        if (_buffer.Length - _length < count)
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + count));
            _buffer.AsSpan(0, _length).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = bigger;
        }
        return _buffer.AsSpan(_length);
    }
}
