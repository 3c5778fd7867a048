using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;

namespace Framework.Web;

/// <summary>What a call sends, and how it becomes an HTTP request.</summary>
public abstract class WebAPIRequestData
{
    public abstract WebDataFormat Format { get; }

    /// <summary>The HTTP request for the data; null for a format no request can carry.</summary>
    public static HttpRequest? CreateWWW(string url, WebAPIRequestData data)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(data);
        return data switch
        {
            WebAPIRequestDataForm form when form.Format == WebDataFormat.Form => CreateFormWWW(url, form),
            WebAPIRequestDataJson json when json.Format == WebDataFormat.Json => CreateJsonWWW(url, json),
            _ => null,
        };
    }

    /// <summary>The object's text as a UTF-8 body; an empty object goes out as a GET without a body.</summary>
    public static HttpRequest CreateJsonWWW(string url, WebAPIRequestDataJson data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = data.GetJsonString();
        var request = text.Length < 3
            ? HttpRequest.Get(url)
            : HttpRequest.PostRaw(url, Encoding.UTF8.GetBytes(text), "application/json");
        request.SetRequestHeader("Content-Type", "application/json");
        return request;
    }

    /// <summary>A POST of the fields in their order, form-encoded.</summary>
    public static HttpRequest CreateFormWWW(string url, WebAPIRequestDataForm data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return HttpRequest.Post(url, data.GetDict());
    }
}

/// <summary>HTML form fields, kept in the order they were first added.</summary>
public class WebAPIRequestDataForm : WebAPIRequestData
{
    readonly OrderedDictionary<string, string> fields = new();

    public override WebDataFormat Format => WebDataFormat.Form;

    /// <summary>Adds a field; a name already present keeps its place and takes the new value, with a warning.</summary>
    public void Add(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (fields.ContainsKey(name)) Debug.LogWarning("WebAPIRequestData::Add already contains key: " + name);
        fields[name] = value;
    }

    public void Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public IReadOnlyDictionary<string, string> GetDict() => fields;
}

/// <summary>A JSON object, created empty, sent as its text.</summary>
public class WebAPIRequestDataJson : WebAPIRequestData
{
    public override WebDataFormat Format => WebDataFormat.Json;

    public JsonObject RootNode { get; } = new();

    public string GetJsonString() => JsonText.Write(RootNode);
}
