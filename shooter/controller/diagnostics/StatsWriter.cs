/*
 * Writes fixed-width rows of text to a file, with at most one file open per instance. Initialize
 * opens the file and sets the row size, from the number of headers or from an explicit size. A
 * caller then fills the row buffer with Add, may change filled positions with Override, and
 * commits it with Write; WriteValues and WriteComment go to the file without touching that buffer.
 * Numbers are formatted with the invariant culture, which keeps a decimal comma from being
 * mistaken for a separator. Deinitialize flushes and closes the file, after which the instance can
 * be initialized again.
 */
using System.Globalization;
using System.Text;

namespace Tellimo.Shooter.Controller;

/// <summary>Writes rows of values as comma-separated text; a row is handed to the file once complete.</summary>
public sealed class StatsWriter
{
    public static readonly Encoding DefaultEncoding = new UTF8Encoding(false);
    public const string DefaultSeparator = ",";
    public const string DefaultComment = "#";
    public const string DefaultNewLine = "\n";
    public const string DefaultPrefix = "Stats";
    public const string DefaultExtension = ".csv";

    int _size;
    int _count;
    string[] _values = [];
    FileStream? _fileStream;
    readonly Encoding _encoding;
    readonly byte[] _separator;
    readonly byte[] _comment;
    readonly byte[] _newLine;
    /// <summary>
    /// Shared scratch space for encoding, so a single text must encode to at most 8192 bytes; a
    /// longer one makes GetBytes throw.
    /// </summary>
    readonly byte[] _buffer = new byte[8192];

    public StatsWriter()
        : this(DefaultEncoding, DefaultSeparator, DefaultComment, DefaultNewLine) { }

    public StatsWriter(Encoding encoding, string separator, string comment, string newLine)
    {
        _encoding = encoding;
        _separator = encoding.GetBytes(separator);
        _comment = encoding.GetBytes(comment);
        _newLine = encoding.GetBytes(newLine);
    }

    public bool IsInitialized => _fileStream is not null;

    public bool HasValues => _count > 0;

    /// <summary>How many values the current row holds.</summary>
    public int Count => _count;

    public void Initialize(string? fileName, string? filePath, string? caption, IReadOnlyList<string>? headers)
    {
        // A file already open is kept and the new arguments are ignored, even invalid ones,
        // because this check comes first.
        if (_fileStream is not null)
            return;
        if (headers is null || headers.Count == 0)
            throw new ArgumentNullException(nameof(headers));
        // Headers are checked before Open, so an empty name throws without creating or replacing a
        // file.
        for (var i = 0; i < headers.Count; i++)
            if (string.IsNullOrEmpty(headers[i]))
                throw new ArgumentNullException(string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", nameof(headers), i));
        Open(fileName, filePath, headers.Count);
        if (!string.IsNullOrEmpty(caption))
        {
            WriteBytes(_comment);
            WriteText(caption);
            WriteBytes(_newLine);
        }
        WriteRow(headers);
    }

    public void Initialize(string? fileName, string? filePath, int size)
    {
        if (size <= 0)
            throw new ArgumentException("size");
        if (_fileStream is not null)
            return;
        Open(fileName, filePath, size);
    }

    /// <summary>Where a recording goes when no folder is given: the program's own folder.</summary>
    public static string DefaultFolder => AppContext.BaseDirectory;

    void Open(string? fileName, string? filePath, int size)
    {
        var name = string.IsNullOrEmpty(fileName) ? GetUniqueFileName(DefaultPrefix, DefaultExtension) : GetValidFileName(fileName);
        // By default recordings sit beside the program that made them.
        var folder = string.IsNullOrEmpty(filePath) ? DefaultFolder : filePath;
        Directory.CreateDirectory(folder);
        // A new recording replaces an older file of the same name whole, leaving no old tail behind it.
        _fileStream = new FileStream(Path.Combine(folder, name), FileMode.Create, FileAccess.Write, FileShare.Read);
        _size = size;
        _values = new string[size];
        _count = 0;
    }

    public void Deinitialize()
    {
        if (_fileStream is null)
            return;
        _count = 0;
        _size = 0;
        _fileStream.Flush(flushToDisk: true);
        _fileStream.Dispose();
        _fileStream = null;
    }

    public void Add(string text)
    {
        // Values beyond the row size are dropped silently, while too few make Write throw. With a
        // size of 3, a fourth Add changes nothing, but a Write after two Adds fails.
        if (_count < _size)
            _values[_count++] = text;
    }

    public void Add(int value) => Add(value.ToString(CultureInfo.InvariantCulture));

    public void Add(float value, string? format = null) => Add(value.ToString(format, CultureInfo.InvariantCulture));

    public void Override(int index, string text)
    {
        // Only positions filled since the last clear can be replaced, so a caller must Add a
        // placeholder first.
        if (index < 0 || index >= _count)
            throw new ArgumentOutOfRangeException(nameof(index));
        _values[index] = text;
    }

    public void Override(int index, int value) => Override(index, value.ToString(CultureInfo.InvariantCulture));

    public void Override(int index, float value, string? format = null) =>
        Override(index, value.ToString(format, CultureInfo.InvariantCulture));

    public void Clear() => _count = 0;

    /// <summary>
    /// Commits the buffered row, or does nothing if it is empty. With clear false the values stay,
    /// so the same row can be changed through Override and written again.
    /// </summary>
    public void Write(bool clear)
    {
        if (_count == 0)
            return;
        // WriteRow prints the whole _values array, not just the filled part, so a short row would
        // carry text left from an earlier one.
        if (_count != _size)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Expected {0} values!", _size));
        WriteRow(_values);
        if (clear)
            _count = 0;
    }

    public void WriteValues(IReadOnlyList<string> values)
    {
        if (_fileStream is null)
            return;
        if (values.Count != _size)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Expected {0} values!", _size));
        WriteRow(values);
    }

    public void WriteComment(string? comment)
    {
        if (_fileStream is null || string.IsNullOrEmpty(comment))
            return;
        WriteBytes(_comment);
        WriteText(comment);
        WriteBytes(_newLine);
    }

    public void Flush() => _fileStream?.Flush(flushToDisk: true);

    void WriteRow(IReadOnlyList<string> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (i > 0)
                WriteBytes(_separator);
            WriteText(values[i]);
        }
        WriteBytes(_newLine);
    }

    void WriteText(string text)
    {
        var n = _encoding.GetBytes(text, 0, text.Length, _buffer, 0);
        _fileStream?.Write(_buffer, 0, n);
    }

    void WriteBytes(byte[] bytes) => _fileStream?.Write(bytes, 0, bytes.Length);

    /// <summary>
    /// The GUID keeps names distinct when two are made within one second.
    /// </summary>
    public static string GetUniqueFileName(string? prefix, string? extension) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}_{1:yyyy-MM-dd-HH-mm-ss}_{2}{3}",
            string.IsNullOrEmpty(prefix) ? DefaultPrefix : prefix,
            DateTime.Now,
            Guid.NewGuid().ToString("D"),
            string.IsNullOrEmpty(extension) ? DefaultExtension : extension
        );

    /// <summary>
    /// Path separators are replaced as well, so the name cannot choose a folder: "Run/1.csv"
    /// becomes "Run_1.csv". A folder is given through filePath instead.
    /// </summary>
    public static string GetValidFileName(string fileName)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = fileName.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (Array.IndexOf(invalid, chars[i]) >= 0)
                chars[i] = '_';
        return new string(chars);
    }

    /// <summary>
    /// Returns null for any argument, and a null filePath makes Open use DefaultFolder.
    /// </summary>
    public static string? GetDirectoryPath(object? behaviour) => null;
}
