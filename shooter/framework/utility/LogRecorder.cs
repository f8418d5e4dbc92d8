using System.Text;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Writes lines of text to a file, one message a line. A file opened again is written over whole, and a message
/// longer than the encoding buffer goes out in parts, so no message is cut and no old tail survives.
/// </summary>
public sealed class LogRecorder
{
    public const int BufferSize = 64 * 1024;

    FileStream? _fileStream;
    readonly Encoding _encoding;
    readonly Encoder _encoder;
    readonly byte[] _newLine;
    readonly byte[] _buffer = new byte[BufferSize];

    public LogRecorder()
        : this(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), "\n") { }

    public LogRecorder(Encoding encoding, string newLine)
    {
        _encoding = encoding;
        _encoder = encoding.GetEncoder();
        _newLine = encoding.GetBytes(newLine);
    }

    public bool IsInitialized => _fileStream is not null;

    public void Initialize(string path)
    {
        if (_fileStream is not null)
            return;
        _fileStream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public void Write(string? message)
    {
        if (_fileStream is null || string.IsNullOrEmpty(message))
            return;
        // The encoder keeps a surrogate pair split between two parts whole.
        var chars = message.AsSpan();
        var maxChars = Math.Max(1, _buffer.Length / Math.Max(1, _encoding.GetMaxByteCount(1)));
        _encoder.Reset();
        while (true)
        {
            var take = Math.Min(maxChars, chars.Length);
            var last = take == chars.Length;
            _encoder.Convert(chars[..take], _buffer, last, out var used, out var written, out _);
            _fileStream.Write(_buffer, 0, written);
            chars = chars[used..];
            if (last && used == take)
                break;
        }
        _fileStream.Write(_newLine);
    }

    public void Flush() => _fileStream?.Flush();

    public void Deinitialize()
    {
        if (_fileStream is null)
            return;
        _fileStream.Flush();
        _fileStream.Dispose();
        _fileStream = null;
    }
}
