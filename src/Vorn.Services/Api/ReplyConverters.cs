using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Services.Api;

/// <summary>
/// Reads a JSON null where a reply record expects text as empty text, the same as a missing
/// member, so reply handling never meets a null string. Writing is unchanged.
/// </summary>
public sealed class NullAsEmptyTextConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => "",
        JsonTokenType.String => reader.GetString() ?? "",
        _ => throw new JsonException("expected text, found " + reader.TokenType),
    };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }
}

/// <summary>
/// Reads the arrays of reply records without their null entries: a null where a record belongs
/// carries nothing to show or pay. Writing is unchanged.
/// </summary>
public sealed class NullEntriesSkippedConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>)
        && typeToConvert.GetGenericArguments()[0] is { IsClass: true } entry && entry != typeof(string);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class ListConverter<T> : JsonConverter<List<T>> where T : class
    {
        public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("expected an array of " + typeof(T).Name);
            }
            var list = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (JsonSerializer.Deserialize<T>(ref reader, options) is { } entry)
                {
                    list.Add(entry);
                }
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (T entry in value)
            {
                JsonSerializer.Serialize(writer, entry, options);
            }
            writer.WriteEndArray();
        }
    }
}
