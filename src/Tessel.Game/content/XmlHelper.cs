using System.Globalization;
using System.Numerics;
using System.Xml;
using Framework;

namespace Tessel.Game.Content;

/// <summary>Readers for XML-authored content.</summary>
public static class XmlHelper
{
    /// <summary>The value of <typeparamref name="T"/> named exactly (case-sensitively) by the node's inner text.</summary>
    /// <exception cref="FormatException">The text names no value of <typeparamref name="T"/>.</exception>
    public static T ParseEnum<T>(XmlNode node) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(node);
        var text = node.InnerText;
        // Only declared names: the general parser would also take numbers and comma lists.
        if (Enum.IsDefined(typeof(T), text)) return Enum.Parse<T>(text);
        throw new FormatException($"'{text}' is not a {typeof(T).Name}.");
    }

    /// <summary>The inner text of the first child element named <paramref name="childName"/>; else the default, or an error log and null.</summary>
    public static string? ReadChildString(XmlElement element, string childName, bool hasDefault, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(element);
        foreach (XmlNode child in element.ChildNodes)
            if (child is XmlElement e && e.Name == childName) return e.InnerText;
        return Missing(childName, hasDefault, defaultValue);
    }

    /// <summary>The value of the attribute named <paramref name="childName"/>; else the default, or an error log and null.</summary>
    public static string? ReadAttributeString(XmlElement element, string childName, bool hasDefault, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(element);
        var attribute = element.Attributes[childName];
        if (attribute is not null) return attribute.Value;
        return Missing(childName, hasDefault, defaultValue);
    }

    static string? Missing(string childName, bool hasDefault, string? defaultValue)
    {
        if (hasDefault) return defaultValue;
        Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not find child string: '{0}'", childName));
        return null;
    }

    /// <summary>"x,y,z" as a vector; any other shape logs "Error reading vector3" and gives (1, 1, 1).</summary>
    public static Vector3 ReadVector3(string text)
    {
        var pieces = (text ?? "").Split(',');
        if (pieces.Length == 3
            && float.TryParse(pieces[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.TryParse(pieces[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
            return new Vector3(x, y, z);
        Logger.LogError("Error reading vector3");
        return Vector3.One;
    }
}
