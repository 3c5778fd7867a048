namespace Framework.Console;

/// <summary>Marks an instance method as a console command; the command's name is the method's name in lower case.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class CommandAttribute(string description) : Attribute
{
    public string Description { get; } = description;
}
