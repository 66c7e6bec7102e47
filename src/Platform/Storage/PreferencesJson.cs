using System.Text.Json;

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

    /// <summary>The values of the file, or none (with the reason) when it is not such an object.</summary>
    public static Dictionary<string, object>? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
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
                    problem = $"the value of \"{key}\" is neither an integer nor a string";
                    return null;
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
