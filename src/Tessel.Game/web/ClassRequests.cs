using System.Text.Json.Nodes;
using static Framework.Web.JsonFields;

namespace Framework.Web;

/// <summary>Puts the signed-in learner into the class whose code the trainer gave them.</summary>
public sealed class JoinClassRequest(string code) : WebAPIRequest<ClassesResponse>
{
    public string Code { get; } = code ?? throw new ArgumentNullException(nameof(code));

    public override string APIMethod => "join_class";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => WebAPIService.LocalizedOr("JOIN_WORKING", "Joining the class...");

    /// <summary>The service's code of the last refusal, so a screen can tell it again in another language.</summary>
    public string ErrorCode { get; private set; } = "";

    public override WebAPIRequestData GetRequestData()
    {
        var form = new WebAPIRequestDataForm();
        form.Add("code", Code);
        return form;
    }

    public override string ParseError(string error)
    {
        ErrorCode = error;
        return base.ParseError(error);
    }
}

/// <summary>Asks which classes the signed-in learner is in.</summary>
public sealed class GetClassesRequest : WebAPIRequest<ClassesResponse>
{
    public override string APIMethod => "get_classes";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => WebAPIService.LocalizedOr("JOIN_LOADING", "Loading your classes...");
    public override WebAPIRequestData GetRequestData() => new WebAPIRequestDataForm();
}

/// <summary>The learner's classes by name; after a join, also the name of the class just joined.</summary>
public sealed class ClassesResponse : WebAPIResponse
{
    /// <summary>Empty unless the answer is to a join.</summary>
    public string JoinedClass { get; private set; } = "";

    public List<string> Classes { get; } = new();

    public override void Parse(JsonNode? data)
    {
        var obj = data as JsonObject;
        JoinedClass = GetString(obj, "class");
        Classes.Clear();
        if (obj?["classes"] is JsonArray names)
            foreach (var name in names)
                if (name is JsonValue value && value.TryGetValue(out string? text) && text.Length > 0) Classes.Add(text);
    }
}
