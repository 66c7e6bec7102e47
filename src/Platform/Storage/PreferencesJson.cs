using System.Text.Json;
using System.Text.Unicode;

namespace SnackStack.Platform;

/// <summary>The text of prefs.json: one JSON object, each member an integer (a JSON number) or a string.</summary>
internal static class PreferencesJson
{
    public static void Write(Utf8JsonWriter writer, Dictionary<string, object> values)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value is int i) writer.WriteNumber(key, i);
            else writer.WriteString(key, (string)value);
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// The values of the file, or none (with the reason) when it is not such an object. A member whose value
    /// is neither a 32-bit integer nor a string (1.5, true, an object) is left out and named in
    /// <paramref name="wrongKeys"/>; the rest of the file still counts.
    /// </summary>
    public static Dictionary<string, object>? Parse(ReadOnlySpan<byte> bytes, out string? problem, out List<string> wrongKeys)
    {
        wrongKeys = new List<string>();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes))
        {
            problem = "not valid UTF-8";
            return null;
        }
        var values = new Dictionary<string, object>();
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "not a JSON object";
                return null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.String) values[key] = reader.GetString()!;
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)) values[key] = i;
                else
                {
                    reader.Skip();
                    values.Remove(key);
                    wrongKeys.Add(key);
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem = "text after the object";
                return null;
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        problem = null;
        return values;
    }
}
