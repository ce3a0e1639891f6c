/*
 * Converts the user record to and from JSON text. Write emits a fixed set of members and turns a
 * missing item list into an empty array. TryRead parses the text, and Read and ReadItem fill a new
 * record member by member. These helpers let a wrongly typed value throw, and TryRead turns that
 * into null, so a caller gets a whole record or none.
 */
using System.Text;
using System.Text.Json;

namespace Vorn.Services.User;

/// <summary>
/// The JSON form of the user record, as the web API stores it: members in declaration order,
/// the creation mark left out, absent text written as "".
/// </summary>
public static class LoginInfoJson
{
    /// <param name="forLog">Writes the login layer's key as "***", for log lines.</param>
    public static string Write(LoginInfo info, bool indented = false, bool forLog = false)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it on disposal, so this block must close
        // before the stream is turned into text below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteString("userid", info.userid ?? "");
            w.WriteString("username", info.username ?? "");
            w.WriteString("usersnsid", info.usersnsid ?? "");
            // An empty key stays "" even for a log, so a log line still shows whether a key was
            // present. Text written with forLog must not be stored, since "***" would be read back
            // as the key.
            w.WriteString("user_sgkey", forLog && !string.IsNullOrEmpty(info.user_sgkey) ? "***" : info.user_sgkey ?? "");
            w.WriteString("headimageurl", info.headimageurl ?? "");
            w.WriteNumber("platform", (int)info.platform);
            w.WriteBoolean("isBind", info.isBind);
            w.WriteString("lastNickName", info.lastNickName ?? "");
            w.WriteStartArray("item");
            // A null list is written as [], so a record without a list comes back from TryRead
            // with an empty one.
            foreach (ItemKV entry in info.item ?? [])
            {
                w.WriteStartObject();
                w.WriteString("id", entry.id ?? "");
                w.WriteString("type", entry.type ?? "");
                w.WriteString("value", entry.value ?? "");
                w.WriteNumber("valueInt", entry.valueInt);
                w.WriteNumber("valueFloat", entry.valueFloat);
                w.WriteNumber("count", entry.count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("updateDate", info.updateDate);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a record; null when the text is not a JSON object of the record's shape.</summary>
    public static LoginInfo? TryRead(string? json)
    {
        // This check must come before the parse: a null text would raise ArgumentNullException,
        // which the catch below does not cover.
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Read(doc.RootElement) : null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // One bad member rejects the whole record: a text where a number belongs raises
            // InvalidOperationException, and 1.5 for an integer member raises FormatException.
            return null;
        }
    }

    /// <summary>
    /// Names are matched exactly, including case, and unknown ones are skipped. A member that is
    /// absent keeps the default of a new LoginInfo, so without "item" the list stays null; if a
    /// name occurs twice, the last value wins.
    /// </summary>
    private static LoginInfo Read(JsonElement root)
    {
        var info = new LoginInfo();
        foreach (JsonProperty m in root.EnumerateObject())
        {
            switch (m.Name)
            {
                case "userid": info.userid = Text(m.Value); break;
                case "username": info.username = Text(m.Value); break;
                case "usersnsid": info.usersnsid = Text(m.Value); break;
                case "user_sgkey": info.user_sgkey = Text(m.Value); break;
                case "headimageurl": info.headimageurl = Text(m.Value); break;
                // The cast accepts numbers that have no enum member, so the result is not
                // guaranteed to be a named platform.
                case "platform": info.platform = (PemmickPlatformType)m.Value.GetInt32(); break;
                case "isBind": info.isBind = m.Value.GetBoolean(); break;
                case "lastNickName": info.lastNickName = Text(m.Value); break;
                case "updateDate": info.updateDate = m.Value.GetInt64(); break;
                case "item":
                    // ToList makes ReadItem run right here. Left lazy, the items would be read
                    // after the document is disposed and outside the try of TryRead.
                    info.item = m.Value.ValueKind == JsonValueKind.Null ? null : m.Value.EnumerateArray().Select(ReadItem).ToList();
                    break;
            }
        }
        return info;
    }

    /// <summary>
    /// Follows the same rules as Read: unknown members are skipped and absent ones keep their
    /// defaults. An element that is not an object throws, which makes TryRead return null.
    /// </summary>
    private static ItemKV ReadItem(JsonElement element)
    {
        var entry = new ItemKV();
        foreach (JsonProperty m in element.EnumerateObject())
        {
            switch (m.Name)
            {
                case "id": entry.id = Text(m.Value); break;
                case "type": entry.type = Text(m.Value); break;
                case "value": entry.value = Text(m.Value); break;
                case "valueInt": entry.valueInt = m.Value.GetInt32(); break;
                case "valueFloat": entry.valueFloat = m.Value.GetSingle(); break;
                case "count": entry.count = m.Value.GetInt64(); break;
            }
        }
        return entry;
    }

    /// <summary>
    /// JSON null becomes "", while a number, boolean, array or object makes GetString throw and so
    /// rejects the record.
    /// </summary>
    private static string Text(JsonElement value) => value.ValueKind == JsonValueKind.Null ? "" : value.GetString() ?? "";
}
