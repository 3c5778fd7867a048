using System.Globalization;
using System.Text.Json.Nodes;
using Framework.Analytics;

namespace Tessel.Game.Tools.Analytics;

/// <summary>
/// The analytics client of our own: each event is kept on the device with its parameters and the user properties set so far,
/// and the <see cref="AnalyticsUploader"/> sends it to the training service under the signed-in account.
/// </summary>
/// <remarks>Events while collection is off, or while no account is signed in, are not kept: nothing could send them.</remarks>
public sealed class ServiceAnalyticsClient : IAnalyticsClient
{
    readonly Func<AnalyticsUploader> uploader;
    readonly Func<DateTime> clock;
    readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    bool enabled = true;

    public ServiceAnalyticsClient(Func<AnalyticsUploader>? uploader = null, Func<DateTime>? clock = null)
    {
        this.uploader = uploader ?? AnalyticsUploader.Get;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => this.enabled = enabled;

    public void SetUserProperty(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        userProperties[name] = value ?? "";
    }

    /// <summary>The events name their account by the uploader's signed-in learner; the id given here is kept as a property.</summary>
    public void SetUserId(string userId) => SetUserProperty("user_id", userId ?? "");

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public const string PREF_INSTANCE_ID = "AnalyticsInstanceId";

    /// <summary>Drops the events not yet sent and the user properties, and gives the app a new instance id.</summary>
    public void ResetAnalyticsData()
    {
        userProperties.Clear();
        uploader().Outbox.DropPending(ActivityOutbox.KIND_EVENT);
        Engine.Platform.Preferences.DeleteKey(PREF_INSTANCE_ID);
    }

    /// <summary>A random id made on first request and kept in the preferences until the data is reset.</summary>
    public Task<string> GetAnalyticsInstanceIdAsync()
    {
        var id = Engine.Platform.Preferences.GetString(PREF_INSTANCE_ID, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            Engine.Platform.Preferences.SetString(PREF_INSTANCE_ID, id);
        }
        return Task.FromResult(id);
    }

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!enabled) return;
        var service = uploader();
        int learner = service.LearnerSource();
        if (learner == 0) return;
        var values = new JsonObject();
        foreach (var (key, value) in parameters ?? [])
            values[key] = value switch
            {
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                float f => JsonValue.Create((double)f),
                double d => JsonValue.Create(d),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
            };
        var properties = new JsonObject();
        foreach (var (key, value) in userProperties) properties[key] = value;
        var id = Guid.NewGuid().ToString("D");
        var body = new JsonObject
        {
            ["name"] = name,
            ["parameters"] = values,
            ["user_properties"] = properties,
            ["timestamp"] = LearningStatement.Timestamp(clock()),
        };
        service.Outbox.Append(new OutboxRecord(id, ActivityOutbox.KIND_EVENT, learner, body));
    }
}
