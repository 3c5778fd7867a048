using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Framework.Web;

/// <summary>Lenient member reads for server answers: numbers may come as JSON numbers or as their text.</summary>
/// <remarks>A missing, null or unreadable member gives 0 or an empty text. An object that names a member twice, or
/// holds a name or text that is not valid Unicode (a lone surrogate escape), cannot be read at all: that is refused
/// with a <see cref="JsonException"/>, as the JSON reader refuses malformed text.</remarks>
static class JsonFields
{
    public static int GetInt(JsonObject? obj, string name)
    {
        if (Member(obj, name) is not { } value) return 0;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                if (value.TryGetValue(out int whole)) return whole;
                return value.TryGetValue(out double real) && double.IsFinite(real) ? (int)real : 0;
            case JsonValueKind.String:
                return int.TryParse(Decoded(value, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            default:
                return 0;
        }
    }

    public static float GetFloat(JsonObject? obj, string name)
    {
        if (Member(obj, name) is not { } value) return 0f;
        return value.GetValueKind() switch
        {
            JsonValueKind.Number => value.TryGetValue(out float number) ? number : 0f,
            JsonValueKind.String => float.TryParse(Decoded(value, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f,
            _ => 0f,
        };
    }

    public static string GetString(JsonObject? obj, string name)
    {
        if (Member(obj, name) is not { } value) return "";
        return value.GetValueKind() switch
        {
            JsonValueKind.String => Decoded(value, name),
            JsonValueKind.Number => value.ToJsonString(),
            _ => "",
        };
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    // The object's members are decoded on first access, which is where a repeated or broken name shows.
    static JsonValue? Member(JsonObject? obj, string name)
    {
        if (obj is null) return null;
        try
        {
            return obj[name] as JsonValue;
        }
        catch (ArgumentException e)
        {
            throw new JsonException("The object names a member twice.", e);
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("The object has a member name that is not valid Unicode.", e);
        }
    }

    static string Decoded(JsonValue value, string name)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException($"The text of '{name}' is not valid Unicode.", e);
        }
    }
}
