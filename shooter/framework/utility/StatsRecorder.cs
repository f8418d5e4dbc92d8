using System.Text;

namespace Tellimo.Shooter.Framework;

/// <summary>Writes a diagnostic table as separated text: an optional comment line, a header row, one row per sample.</summary>
public sealed class StatsRecorder
{
    public static readonly Encoding DefaultEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    public const string DefaultSeparator = ",";
    public const string DefaultComment = "#";
    public const string DefaultNewLine = "\n";

    int _size;
    int _count;
    string[] _values = [];
    FileStream? _fileStream;
    readonly Encoding _encoding;
    readonly byte[] _separator;
    readonly byte[] _comment;
    readonly byte[] _newLine;
    readonly byte[] _buffer = new byte[8192];

    public StatsRecorder()
        : this(DefaultEncoding, DefaultSeparator, DefaultComment, DefaultNewLine) { }

    public StatsRecorder(Encoding encoding, string separator, string comment, string newLine)
    {
        _encoding = encoding;
        _separator = encoding.GetBytes(separator);
        _comment = encoding.GetBytes(comment);
        _newLine = encoding.GetBytes(newLine);
    }

    public bool IsInitialized => _fileStream is not null;

    public void Initialize(string name, int size)
    {
        if (size <= 0)
            throw new ArgumentException("size", nameof(size));
        if (_fileStream is not null)
            return;
        Open(name, size);
    }

    public void Initialize(string name, string? caption, IReadOnlyList<string>? headers)
    {
        if (_fileStream is not null)
            return;
        if (headers is null || headers.Count == 0)
            throw new ArgumentNullException(nameof(headers));
        for (var i = 0; i < headers.Count; i++)
            if (string.IsNullOrEmpty(headers[i]))
                throw new ArgumentNullException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}[{1}]", "headers", i));
        Open(name, headers.Count);
        if (!string.IsNullOrEmpty(caption))
            WriteComment(caption);
        WriteRow(headers, headers.Count);
    }

    public void Add(string value)
    {
        if (_count < _size)
            _values[_count++] = value;
    }

    public void Write()
    {
        if (_count == 0)
            return;
        if (_count != _size)
            throw new ArgumentException($"Expected {_size} values!");
        WriteRow(_values, _count);
        _count = 0;
    }

    public void Write(IReadOnlyList<string> values)
    {
        if (_fileStream is null)
            return;
        if (values.Count != _size)
            throw new ArgumentException($"Expected {_size} values!");
        WriteRow(values, values.Count);
    }

    public void WriteComment(string? text)
    {
        if (_fileStream is null || string.IsNullOrEmpty(text))
            return;
        _fileStream.Write(_comment);
        WriteText(text);
        _fileStream.Write(_newLine);
    }

    public void Flush() => _fileStream?.Flush(flushToDisk: true);

    public void Deinitialize()
    {
        if (_fileStream is null)
            return;
        _values = [];
        _size = 0;
        _fileStream.Flush(flushToDisk: true);
        _fileStream.Dispose();
        _fileStream = null;
    }

    void Open(string name, int size)
    {
        _size = size;
        _values = new string[size];
        // A new table replaces an old file whole: written over from its start, an old file would keep its tail.
        _fileStream = new FileStream(name, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    void WriteRow(IReadOnlyList<string> values, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                _fileStream!.Write(_separator);
            WriteText(values[i]);
        }
        _fileStream!.Write(_newLine);
    }

    void WriteText(string text)
    {
        var n = _encoding.GetBytes(text, _buffer);
        _fileStream!.Write(_buffer, 0, n);
    }
}
