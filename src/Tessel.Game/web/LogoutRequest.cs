namespace Framework.Web;

/// <summary>Ends the session at the service, so its token stops working wherever a copy of it is.</summary>
public sealed class LogoutRequest : WebAPIRequest<LogoutResponse>
{
    public override string APIMethod => "logout";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => "Signing out...";
    public override WebAPIRequestData GetRequestData() => new WebAPIRequestDataForm();
}

/// <summary>The service's answer to a logout: nothing but success or an error.</summary>
public sealed class LogoutResponse : WebAPIResponse
{
}
