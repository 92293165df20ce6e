using System.Collections.Concurrent;
using System.ComponentModel;
using System.Reflection;

namespace Kuvimo.Catalogue;

/// <summary>Names and display names of enumeration members. Partial: the bundle information
/// per genre lives with the content code.</summary>
public static partial class GenreEnumHelper
{
    private static readonly ConcurrentDictionary<Enum, string> Descriptions = new();

    /// <summary>The identifier (for example "LaguTerbaru"), or null for a number outside the table.</summary>
    public static string? GetName(GenreEnum value) => Enum.GetName(value);

    /// <summary>The display name attached to the member; its identifier when it has none; the
    /// decimal digits of a number that names no member.</summary>
    public static string GetDescription(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // A boxed enumeration value equals another only with the same type and number.
        return Descriptions.GetOrAdd(value, Describe);
    }

    /// <inheritdoc cref="GetDescription(Enum)"/>
    public static string GetDescription<T>(T value)
        where T : struct, Enum => GetDescription((Enum)value);

    private static string Describe(Enum value)
    {
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        if (name is null)
        {
            return value.ToString("D");
        }

        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
