using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tellimo;

/// <summary>
/// The two JSON readers the platform uses, and the writer. The record reader matches member names exactly,
/// ignores unknown members and keeps every pre-created nested record even where the text says null; the general
/// reader matches names without regard to case. Both read and write with the invariant culture.
/// </summary>
public static class Json
{
    /// <summary>Exact names; nested records below the root are never left null.</summary>
    public static readonly JsonSerializerOptions Records = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Case-insensitive names; null becomes none.</summary>
    public static readonly JsonSerializerOptions General = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
    };

    /// <summary>Compact output, members in declaration order, maps in insertion order, absent values as null.</summary>
    public static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads a record with <see cref="Records"/>; gives null for text that is not JSON of that shape.</summary>
    public static T? ReadRecord<T>(string? text)
        where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Records);
            if (value is not null)
                RestoreNested(value, depth: 0);
            return value;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads a value with <see cref="General"/>; gives null for text that is not JSON of that shape.</summary>
    public static T? ReadGeneral<T>(string? text)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, General);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Puts back a fresh nested record wherever the text set one to null.</summary>
    static void RestoreNested(object value, int depth)
    {
        if (depth > 16)
            return;
        var type = value.GetType();
        var fresh = Activator.CreateInstance(type);
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var ft = field.FieldType;
            if (ft.IsValueType || ft == typeof(string) || ft == typeof(object))
                continue;
            var current = field.GetValue(value);
            if (current is null)
            {
                current = field.GetValue(fresh);
                field.SetValue(value, current);
            }
            if (current is System.Collections.IList list)
            {
                foreach (var item in list)
                    if (item is not null && !item.GetType().IsValueType && item is not string)
                        RestoreNested(item, depth + 1);
            }
            else if (current is not null && ft.Namespace?.StartsWith("Tellimo", StringComparison.Ordinal) == true)
                RestoreNested(current, depth + 1);
        }
    }
}
