using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Framework.Web;

/// <summary>Lenient member reads for server answers: numbers may come as JSON numbers or as their text.</summary>
/// <remarks>A missing, null or unreadable member gives 0 or an empty text.</remarks>
static class JsonFields
{
    public static int GetInt(JsonObject? obj, string name)
    {
        if (obj?[name] is not JsonValue value) return 0;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                if (value.TryGetValue(out int whole)) return whole;
                return value.TryGetValue(out double real) && double.IsFinite(real) ? (int)real : 0;
            case JsonValueKind.String:
                return int.TryParse(value.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            default:
                return 0;
        }
    }

    public static float GetFloat(JsonObject? obj, string name)
    {
        if (obj?[name] is not JsonValue value) return 0f;
        return value.GetValueKind() switch
        {
            JsonValueKind.Number => value.TryGetValue(out float number) ? number : 0f,
            JsonValueKind.String => float.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f,
            _ => 0f,
        };
    }

    public static string GetString(JsonObject? obj, string name)
    {
        if (obj?[name] is not JsonValue value) return "";
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number => value.ToJsonString(),
            _ => "",
        };
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
