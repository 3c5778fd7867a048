namespace Engine.Animation;

/// <summary>
/// Something a clip does when playback passes a time: calls <see cref="Callback"/> if set, else sends
/// <see cref="FunctionName"/> (with <see cref="Parameter"/>) to the components of the animated object.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        Time = time;
        FunctionName = functionName ?? throw new ArgumentNullException(nameof(functionName));
        Parameter = parameter;
    }

    public AnimationEvent(float time, Action callback)
    {
        Time = time;
        FunctionName = "";
        Callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public object? Parameter { get; }
    public Action? Callback { get; }

    internal void Fire(GameObject target)
    {
        if (Callback is not null)
        {
            try { Callback(); }
            catch (Exception e) { World.Report(e); }
        }
        else if (FunctionName.Length > 0) target.SendMessage(FunctionName, Parameter);
    }

    public override string ToString() => $"AnimationEvent({Time}, {(Callback is null ? FunctionName : "callback")})";
}
