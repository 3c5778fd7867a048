/*
 * Turns the property name given for an animation curve into a typed key, so the string is examined
 * when the curve is set and not at each sample. A name resolves either to a transform channel,
 * through a fixed table, or to a type name, a member and an optional component index.
 * AnimationClip.SetCurve calls Parse before touching its curve list, so a rejected name leaves the
 * clip unchanged.
 */
namespace Engine.Animation;

/// <summary>Which value a curve drives, parsed once from its name when the curve is set.</summary>
readonly record struct AnimatedProperty(string Text, TransformChannel Channel, string TypeName, string Member, int Component)
{
    public const int NoComponent = -1;

    static readonly Dictionary<string, TransformChannel> transformChannels = new(StringComparer.Ordinal)
    {
        ["localPosition.x"] = TransformChannel.PositionX, ["localPosition.y"] = TransformChannel.PositionY, ["localPosition.z"] = TransformChannel.PositionZ,
        ["localRotation.x"] = TransformChannel.RotationX, ["localRotation.y"] = TransformChannel.RotationY,
        ["localRotation.z"] = TransformChannel.RotationZ, ["localRotation.w"] = TransformChannel.RotationW,
        ["localEulerAngles.x"] = TransformChannel.EulerX, ["localEulerAngles.y"] = TransformChannel.EulerY, ["localEulerAngles.z"] = TransformChannel.EulerZ,
        ["localScale.x"] = TransformChannel.ScaleX, ["localScale.y"] = TransformChannel.ScaleY, ["localScale.z"] = TransformChannel.ScaleZ,
    };

    public bool IsTransform => Channel != TransformChannel.None;
    public bool IsActive => TypeName == "GameObject";

    /// <summary>
    /// Checks only the form of the name; whether such a type or member exists is not looked up
    /// here.
    /// </summary>
    public static AnimatedProperty Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Must come before the split: "localPosition.x" starts in lower case and would fail the
        // type name test below.
        if (transformChannels.TryGetValue(text, out var channel)) return new(text, channel, "", "", NoComponent);
        if (text == "GameObject.Active") return new(text, TransformChannel.None, "GameObject", "Active", NoComponent);

        var parts = text.Split('.');
        // Type names are PascalCase, which also catches slips such as "position.x".
        if (parts.Length is 2 or 3 && IsIdentifier(parts[0]) && char.IsUpper(parts[0][0]) && IsIdentifier(parts[1]))
        {
            int component = NoComponent;
            if (parts.Length == 3)
            {
                // "Light.Color.g" gives 1. The -2 stays distinct from NoComponent (-1), so an
                // unknown suffix is rejected instead of passing as no suffix.
                component = parts[2] switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -2 };
                if (component == -2) return Fail(text);
            }
            return new(text, TransformChannel.None, parts[0], parts[1], component);
        }
        return Fail(text);
    }

    /// <summary>
    /// Never returns; the return type only lets Parse write "return Fail(text)". "property" is the
    /// parameter's name in SetCurve.
    /// </summary>
    static AnimatedProperty Fail(string text) => throw new ArgumentException(
        $"'{text}' is not an animatable property: use localPosition/localRotation/localEulerAngles/localScale with .x/.y/.z(/.w), " +
        "GameObject.Active, or ComponentType.Member with an optional .x/.y/.z/.w or .r/.g/.b/.a.", "property");

    static bool IsIdentifier(string s)
    {
        // Split yields empty parts for names like ".x"; rejecting them first lets Parse read
        // parts[0][0].
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s) if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}

/// <summary>The transform values a clip can drive directly.</summary>
enum TransformChannel
{
    /// <summary>
    /// At -1, this leaves PositionX as 0, the enum's default, so None has to be passed explicitly.
    /// </summary>
    None = -1,
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ, RotationW,
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
}
