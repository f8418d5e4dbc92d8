using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tellimo.SDK.Managers;

/// <summary>Every received match-state payload, read as {type, value}; other members are ignored.</summary>
public sealed class BaseMessage
{
    public string? type;

    /// <summary>Any JSON value; absent when the payload has no "value" member.</summary>
    public JsonElement? value;

    /// <summary>
    /// The value as the listeners get it: a text without its quotes, a number in its decimal form, anything else as
    /// its JSON text; the empty text when there is no value or it is null.
    /// </summary>
    public string ValueText => TextOf(value);

    /// <summary>The value as a 32-bit integer, whether sent as 42 or "42".</summary>
    public bool TryGetInt(out int number) => int.TryParse(ValueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);

    public static string TextOf(JsonElement? element)
    {
        if (element is not { } e)
            return "";
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => e.GetRawText(),
        };
    }

    /// <summary>Reads one payload; null when it is not a JSON object of this shape (the reason goes to the log).</summary>
    public static BaseMessage? Read(ReadOnlySpan<byte> utf8)
    {
        // The parser checks the structure, not the bytes inside texts: those would fail later, in every listener.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            Engine.Log.Warning($"[EventRouter] Match state of {utf8.Length} bytes is not UTF-8 text");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Engine.Log.Warning("[EventRouter] Match state is not a JSON object: " + Encoding.UTF8.GetString(utf8));
                return null;
            }
            var message = new BaseMessage();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.NameEquals("type"))
                {
                    if (member.Value.ValueKind == JsonValueKind.String)
                        message.type = member.Value.GetString();
                    else if (member.Value.ValueKind != JsonValueKind.Null)
                    {
                        Engine.Log.Warning("[EventRouter] Match state type is not a text: " + member.Value.GetRawText());
                        return null;
                    }
                }
                else if (member.NameEquals("value"))
                    message.value = member.Value.Clone();
            }
            return message;
        }
        catch (JsonException e)
        {
            Engine.Log.Warning("[EventRouter] Match state is not JSON: " + e.Message);
            return null;
        }
    }
}
