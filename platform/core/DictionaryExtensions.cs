using System.Text;
using System.Text.Json;

namespace Tellimo.Extensions;

/// <summary>Every outgoing match message is written here: compact JSON in insertion order, as UTF-8 bytes.</summary>
public static class DictionaryExtensions
{
    public static byte[] ToByteArray(this object value) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, value.GetType(), Json.Writer));
}
