namespace Tessel.Game.Tools.Analytics;

/// <summary>The identifiers of learning records: every verb, activity and extension lives under one base address.</summary>
/// <remarks>The training service and learning record stores read these addresses; changing one splits a learner's history.</remarks>
public static class LearningVocabulary
{
    public const string BASE = "https://tessel.training/xapi/";
    /// <summary>The home page of learner accounts: the name of an account is its user id on the training service.</summary>
    public const string ACCOUNT_HOME_PAGE = "https://tessel.training/";
    public const string XAPI_VERSION = "1.0.3";

    public const string VERB_STARTED = "started", VERB_FINISHED = "finished", VERB_INVESTIGATED = "investigated", VERB_USED = "used",
        VERB_TAGGED = "tagged", VERB_UNTAGGED = "untagged", VERB_SWITCHED_TO = "switched-to", VERB_LINKED = "linked",
        VERB_UNLINKED = "unlinked", VERB_ELIMINATED = "eliminated", VERB_REINSTATED = "reinstated", VERB_SUBMITTED = "submitted",
        VERB_OPENED = "opened";

    public const string TYPE_SCENARIO = "scenario", TYPE_TIER = "tier", TYPE_HOT_SPOT = "hot-spot", TYPE_TOOL = "tool",
        TYPE_SYMPTOM = "symptom", TYPE_PLANT_PART = "plant-part", TYPE_CAUSE = "cause", TYPE_TOOLTIP = "tooltip";

    public const string EXTENSION_SESSION = "session", EXTENSION_TIER = "tier", EXTENSION_HOT_SPOT = "hot-spot",
        EXTENSION_SYMPTOMS = "symptoms", EXTENSION_STARS = "stars", EXTENSION_INVESTIGATION_SCORE = "investigation-score",
        EXTENSION_DIAGNOSIS_SCORE = "diagnosis-score";

    public static string Verb(string name) => BASE + "verbs/" + name;
    public static string ActivityType(string type) => BASE + "activity-types/" + type;
    public static string Extension(string name) => BASE + "extensions/" + name;

    /// <summary>An activity's address: its type, then each part of its key made safe for a path.</summary>
    public static string Activity(string type, params string[] key) =>
        BASE + "activities/" + type + "/" + string.Join("/", key.Select(k => Uri.EscapeDataString(k.Length > 0 ? k : "-")));
}
