/*
 * Builds type names for error messages, calling itself for array elements, enclosing types and
 * generic arguments.
 */
namespace Codec;

internal static class TypeNames
{
    /// <summary>A readable name for messages: "List&lt;Int32&gt;" rather than "List`1[System.Int32]".</summary>
    internal static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        // A generic parameter also counts as nested; naming its declaring type would lead back to
        // the parameter without end.
        var name = type.IsNested && !type.IsGenericParameter ? Of(type.DeclaringType!) + "." + type.Name : type.Name;
        if (!type.IsGenericType)
        {
            return name;
        }

        var tick = name.IndexOf('`');
        var bare = tick < 0 ? name : name[..tick];
        return bare + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }
}
