using Framework;

namespace Framework.Analytics;

/// <summary>Holds the analytics client the game reports to; a client that reports nothing until the app gives it another.</summary>
public sealed class AnalyticsService : GameService
{
    /// <summary>The platform's predefined user property naming how the user signed up.</summary>
    public const string USER_PROPERTY_SIGN_UP_METHOD = "sign_up_method";

    IAnalyticsClient client = new NoAnalyticsClient();

    public static AnalyticsService Get() => ServicesContainer.GetService<AnalyticsService>();

    public IAnalyticsClient Client
    {
        get => client;
        set => client = value ?? throw new ArgumentNullException(nameof(value));
    }
}
