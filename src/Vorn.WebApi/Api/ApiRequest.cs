using System.Net;
using System.Text.Json;
using Vorn.WebApi.Guard;

namespace Vorn.WebApi.Api;

/// <summary>
/// The decrypted JSON object of one request, read key by key. A key that is missing or of the wrong
/// type is refused with a reason that names it; the values themselves are never echoed.
/// </summary>
public sealed class ApiRequest
{
    /// <summary>Longest id accepted (user ids, social ids, friend ids).</summary>
    public const int MaxIdLength = 64;

    /// <summary>Longest short text accepted (nicknames, URLs, labels).</summary>
    public const int MaxTextLength = 1024;

    private readonly JsonElement root;

    /// <param name="keyHash">The hash of the caller's installation key; null when the request carried none.</param>
    /// <param name="caller">The client's address, where the host knows it.</param>
    public ApiRequest(JsonElement root, string rawJson, string? keyHash = null, IPAddress? caller = null)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw ApiRejection.BadRequest("body is not a JSON object");
        }
        this.root = root;
        RawJson = rawJson;
        KeyHash = keyHash;
        Caller = caller;
    }

    /// <summary>The client's address, where the host knows it.</summary>
    public IPAddress? Caller { get; }

    /// <summary>The whole decrypted request, for the records kept as sent.</summary>
    public string RawJson { get; }

    /// <summary>The hash of the caller's installation key; null when the request carried none.</summary>
    public string? KeyHash { get; }

    /// <summary>A required non-empty id.</summary>
    public string Id(string key)
    {
        string value = Text(key, MaxIdLength);
        if (value.Length == 0)
        {
            throw ApiRejection.BadRequest("key \"" + key + "\" must not be empty");
        }
        return value;
    }

    /// <summary>A required text; JSON null reads as empty.</summary>
    /// <param name="isJson">The text is JSON of its own, which may hold tabs and line breaks.</param>
    public string Text(string key, int maxLength = MaxTextLength, bool isJson = false)
    {
        JsonElement value = Required(key);
        string text = value.ValueKind switch
        {
            JsonValueKind.String => StringOf(key, value, isJson),
            JsonValueKind.Null => "",
            _ => throw WrongType(key, "a string"),
        };
        if (text.Length > maxLength)
        {
            throw ApiRejection.BadRequest("key \"" + key + "\" is longer than " + maxLength + " characters");
        }
        return text;
    }

    /// <summary>A required whole number from 0 to int.MaxValue.</summary>
    public int Count(string key)
    {
        JsonElement value = Required(key);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
        {
            throw WrongType(key, "a whole number");
        }
        if (number < 0)
        {
            throw ApiRejection.BadRequest("key \"" + key + "\" must not be negative");
        }
        return number;
    }

    /// <summary>A required true or false.</summary>
    public bool Flag(string key) => Required(key).ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(key, "true or false"),
    };

    /// <summary>A required array of non-empty ids, at most <paramref name="maxCount"/> of them.</summary>
    public IReadOnlyList<string> Ids(string key, int maxCount)
    {
        JsonElement value = Required(key);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongType(key, "an array of strings");
        }
        if (value.GetArrayLength() > maxCount)
        {
            throw ApiRejection.BadRequest("key \"" + key + "\" holds more than " + maxCount + " ids");
        }
        var ids = new List<string>();
        foreach (JsonElement entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String)
            {
                throw WrongType(key, "an array of strings");
            }
            string id = StringOf(key, entry);
            if (id.Length == 0 || id.Length > MaxIdLength)
            {
                throw ApiRejection.BadRequest("key \"" + key + "\" holds an id that is empty or longer than " + MaxIdLength + " characters");
            }
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>The string of a JSON string value, refused when it could not be stored as sent.</summary>
    private static string StringOf(string key, JsonElement value, bool isJson = false)
    {
        string text;
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // A \uD800-style escape with no partner: the text has no UTF-8 form.
            throw ApiRejection.BadRequest("key \"" + key + "\" holds a lone UTF-16 surrogate");
        }
        if (TextCheck.Problem(text, allowLineBreaks: isJson) is { } problem)
        {
            throw ApiRejection.BadRequest("key \"" + key + "\" " + problem);
        }
        return text;
    }

    private JsonElement Required(string key) =>
        root.TryGetProperty(key, out JsonElement value) ? value : throw ApiRejection.BadRequest("missing key \"" + key + "\"");

    private static ApiRejection WrongType(string key, string expected) =>
        ApiRejection.BadRequest("key \"" + key + "\" must be " + expected);
}
