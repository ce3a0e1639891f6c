using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Services.Api;

/// <summary>The JSON both ends of the web API speak: request tables out, reply records in.</summary>
public static class ApiJson
{
    /// <summary>
    /// Reply records: public fields matched by exact name, unknown members ignored; a null text
    /// reads as empty and null entries of record arrays are left out.
    /// </summary>
    public static readonly JsonSerializerOptions ReplyOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new NullAsEmptyTextConverter(), new NullEntriesSkippedConverter() },
    };

    /// <summary>
    /// Writes a request table as one JSON object: strings, whole numbers, arrays of strings and
    /// null are the values a request may hold.
    /// </summary>
    public static string WriteTable(IReadOnlyDictionary<string, object?> table)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach ((string name, object? value) in table)
            {
                writer.WritePropertyName(name);
                WriteValue(writer, name, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, string name, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int number: writer.WriteNumberValue(number); break;
            case long number: writer.WriteNumberValue(number); break;
            case uint number: writer.WriteNumberValue(number); break;
            case IEnumerable<string> texts:
                writer.WriteStartArray();
                foreach (string text in texts)
                {
                    writer.WriteStringValue(text);
                }
                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException("Request value \"" + name + "\" has the unsupported type " + value.GetType().Name);
        }
    }

    /// <summary>Parses a reply record; null for null, empty or malformed text.</summary>
    public static T? TryRead<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, ReplyOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
