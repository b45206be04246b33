using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovasko.Runtime.Net;

/// Maps JSON text to records by exact member names (letter for letter, case counts), fields and
/// properties alike. Members the record lacks are ignored; members the text lacks keep the
/// record's defaults.
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        PropertyNamingPolicy = null,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 64,
    };

    /// False with the reason when the text is not JSON, or does not fit the record. A leading
    /// byte-order mark (as some editors save UTF-8) is no part of the JSON and is skipped.
    public static bool TryRead<T>(string text, out T record, out string why) where T : class
    {
        record = null!;
        if (text.StartsWith('\uFEFF')) text = text[1..];
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value is null)
            {
                why = "the JSON text is null, not an object";
                return false;
            }
            record = value;
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = "the JSON does not fit " + typeof(T).Name + ": " + e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            why = typeof(T).Name + " cannot be read from JSON: " + e.Message;
            return false;
        }
    }

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}
