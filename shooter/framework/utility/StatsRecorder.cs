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

    public StatsRecorder() => _writer = new StatsWriter();

    public StatsRecorder(Encoding encoding, string separator, string comment, string newLine) =>
        _writer = new StatsWriter(encoding, separator, comment, newLine);

    public bool IsInitialized => _writer.IsInitialized;

    public void Initialize(string name, int size) => _writer.Initialize(Path.GetFileName(name), FolderOf(name), size);

    public void Initialize(string name, string? caption, IReadOnlyList<string>? headers) =>
        _writer.Initialize(Path.GetFileName(name), FolderOf(name), caption, headers);

    public void Add(string value) => _writer.Add(value);

    /// <summary>Writes the row gathered by <see cref="Add"/> and starts the next.</summary>
    public void Write() => _writer.Write(clear: true);

    public void Write(IReadOnlyList<string> values) => _writer.WriteValues(values);

    public void WriteComment(string? text) => _writer.WriteComment(text);

    public void Flush() => _writer.Flush();

    public void Deinitialize() => _writer.Deinitialize();

    static string FolderOf(string name) => Path.GetDirectoryName(Path.GetFullPath(name))!;
}
