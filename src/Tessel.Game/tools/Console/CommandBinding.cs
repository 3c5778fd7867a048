using System.Globalization;
using System.Reflection;

namespace Framework.Console;

/// <summary>One console command: a method on the object that registered it, with its help line.</summary>
public sealed class CommandBinding
{
    readonly object scope;
    readonly MethodInfo method;
    readonly ParameterInfo[] parameters;
    readonly string desc;
    readonly string name;
    readonly string help;

    public CommandBinding(object scope, MethodInfo method, string name, string description)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(method);
        this.scope = scope;
        this.method = method;
        this.name = name;
        desc = description;
        parameters = method.GetParameters();

        help = name;
        if (parameters.Length > 0)
            help += "(" + string.Join(", ", parameters.Select(p => string.Format("{0}:{1}", p.Name, p.ParameterType.Name))) + ")";
        help += "  -  " + desc;
    }

    public string Description => desc;
    public string Name => name;
    /// <summary>The name, the parameters as "name:Type" in brackets when there are any, then the description.</summary>
    public string Help => help;

    /// <summary>Converts the arguments to the method's parameter types and calls it; false with the error text when that fails.</summary>
    /// <remarks>An exception thrown by the command itself is not caught here.</remarks>
    public bool Execute(string[] args, out string error)
    {
        if (args.Length != parameters.Length)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Argument count mismatch. Recieved {0} expected {1}", args.Length, parameters.Length);
            return false;
        }

        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (!TryConvert(args[i], type, out values[i]))
            {
                error = string.Format(CultureInfo.InvariantCulture, "Invalid argument '{0}' expected type '{1}'", args[i], type.FullName);
                return false;
            }
        }

        method.Invoke(scope, BindingFlags.DoNotWrapExceptions, null, values, CultureInfo.InvariantCulture);
        error = "";
        return true;
    }

    static bool TryConvert(string text, Type type, out object? value)
    {
        try
        {
            value = Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            value = null;
            return false;
        }
    }
}
