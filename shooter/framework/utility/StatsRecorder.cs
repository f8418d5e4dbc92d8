using System.Text;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Writes a diagnostic table as separated text: an optional comment line, a header row, one row per sample. It names
/// its file by full path; the rows are written by the controller's own statistics writer.
/// </summary>
public sealed class StatsRecorder
{
    readonly StatsWriter _writer;

    /// <summary>Values collected for a row when the file was closed: a row that can no longer be written whole.</summary>
    int _heldAfterClose;

    public StatsRecorder() => _writer = new StatsWriter();

    public StatsRecorder(Encoding encoding, string separator, string comment, string newLine) =>
        _writer = new StatsWriter(encoding, separator, comment, newLine);

    public bool IsInitialized => _writer.IsInitialized;

    public void Initialize(string name, int size)
    {
        _writer.Initialize(Path.GetFileName(name), FolderOf(name), size);
        _heldAfterClose = 0;
    }

    public void Initialize(string name, string? caption, IReadOnlyList<string>? headers)
    {
        _writer.Initialize(Path.GetFileName(name), FolderOf(name), caption, headers);
        _heldAfterClose = 0;
    }

    public void Add(string value) => _writer.Add(value);

    /// <summary>
    /// Writes the row gathered by <see cref="Add"/> and starts the next. Values gathered before the file was closed
    /// make a row of the wrong length for the closed table, which has no columns: that is refused, not dropped unseen.
    /// </summary>
    public void Write()
    {
        if (!_writer.IsInitialized && _heldAfterClose > 0)
            throw new ArgumentException("Expected 0 values!");
        _writer.Write(clear: true);
    }

    public void Write(IReadOnlyList<string> values) => _writer.WriteValues(values);

    public void WriteComment(string? text) => _writer.WriteComment(text);

    public void Flush() => _writer.Flush();

    public void Deinitialize()
    {
        if (_writer.IsInitialized)
            _heldAfterClose = _writer.Count;
        _writer.Deinitialize();
    }

    static string FolderOf(string name) => Path.GetDirectoryName(Path.GetFullPath(name))!;
}
