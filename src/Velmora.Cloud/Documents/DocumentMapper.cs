/*
 * Builds typed objects from decoded document maps by reflection. Map starts MapRecord on the root
 * type; it walks the type's members and hands each value found in the map to ConvertValue, which
 * picks a conversion from the member's declared type. ConvertValue calls itself for list, array
 * and dictionary elements and returns to MapRecord for nested maps, so the two recurse together.
 * The path string grows along the way, so an error can name the exact spot. No state is kept
 * between calls.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Velmora.Cloud.Documents;

/// <summary>
/// Maps document maps onto records by field name (exact case): public fields and settable properties.
/// A field missing from the document leaves the record's member as constructed; document fields the
/// record lacks are ignored; a value that cannot become the member's type is an error naming the field.
/// </summary>
public static class DocumentMapper
{
    public static T Map<T>(IReadOnlyDictionary<string, object?> map) where T : class, new() => (T)MapRecord(typeof(T), map, "");

    /// <summary>
    /// The path is a ready prefix, either empty at the root or ending in a dot, so member names are
    /// appended without a separator.
    /// </summary>
    private static object MapRecord(Type type, IReadOnlyDictionary<string, object?> map, string path)
    {
        var record = Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create a {type.Name}.");
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            switch (member)
            {
                // Readonly fields and constants are skipped. TryGetValue sits in the guard so that
                // an absent key matches no case and the constructor's default survives, while a
                // key stored as null does match and goes through conversion.
                case FieldInfo { IsInitOnly: false, IsLiteral: false } field when map.TryGetValue(field.Name, out var value):
                    field.SetValue(record, ConvertValue(field.FieldType, value, path + field.Name));
                    break;
                // CanWrite is also true for init-only properties, so those are filled too.
                // Indexers need arguments and are passed over.
                case PropertyInfo { CanWrite: true } property when property.GetIndexParameters().Length == 0
                                                                  && map.TryGetValue(property.Name, out var value):
                    property.SetValue(record, ConvertValue(property.PropertyType, value, path + property.Name));
                    break;
            }
        }
        return record;
    }

    private static object? ConvertValue(Type type, object? value, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // A stored null replaces the constructor's default for reference types and nullable value
        // types. Nullability annotations on reference types are not checked, so a string member
        // declared non-nullable also receives null.
        if (value is null)
        {
            if (!type.IsValueType || underlying is not null)
            {
                return null;
            }
            throw Mismatch(path, type, value);
        }
        var target = underlying ?? type;
        if (target == typeof(object))
        {
            return DocumentValues.Copy(value);
        }
        // Mismatch errors thrown inside pass straight through; the catch only turns numeric
        // overflow into the same error.
        try
        {
            if (target == typeof(string))
            {
                return value as string ?? throw Mismatch(path, type, value);
            }
            if (target == typeof(bool))
            {
                return value is bool b ? b : throw Mismatch(path, type, value);
            }
            if (target == typeof(long) || target == typeof(int) || target == typeof(short) || target == typeof(byte))
            {
                // A double counts as whole only without a fraction: 3.0 gives 3, while 3.5 and NaN
                // are refused. Infinity passes the floor test, but the checked cast then
                // overflows.
                var whole = value switch
                {
                    long l => l,
                    double d when Math.Floor(d) == d => checked((long)d),
                    _ => throw Mismatch(path, type, value),
                };
                // Reflection will not narrow a boxed long into an int member, so the value is
                // boxed as the exact target type. Out-of-range numbers overflow here, such as 300
                // for a byte.
                return Convert.ChangeType(whole, target, CultureInfo.InvariantCulture);
            }
            if (target == typeof(double) || target == typeof(float) || target == typeof(decimal))
            {
                // The switch's type is double, so a stored integer is widened first, even for a
                // decimal target.
                var number = value switch
                {
                    long l => l,
                    double d => d,
                    _ => throw Mismatch(path, type, value),
                };
                return Convert.ChangeType(number, target, CultureInfo.InvariantCulture);
            }
            if (target == typeof(Timestamp))
            {
                return value is Timestamp t ? t : throw Mismatch(path, type, value);
            }
            if (target == typeof(DateTime))
            {
                return value is Timestamp t ? t.ToDateTime() : throw Mismatch(path, type, value);
            }
            if (target.IsEnum)
            {
                // Enums are read from integers, not names, and a number without a named member is
                // accepted.
                return value is long l ? Enum.ToObject(target, l) : throw Mismatch(path, type, value);
            }
        }
        catch (OverflowException)
        {
            throw Mismatch(path, type, value);
        }
        if (target.IsArray && value is List<object?> items)
        {
            var element = target.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(ConvertValue(element, items[i], $"{path}[{i}]"), i);
            }
            return array;
        }
        if (target.IsGenericType)
        {
            var definition = target.GetGenericTypeDefinition();
            var arguments = target.GetGenericArguments();
            // Interface-typed members receive a List of the element type, which satisfies each of
            // these interfaces.
            if ((definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                 || definition == typeof(IEnumerable<>)) && value is List<object?> list)
            {
                var result = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(arguments[0]))!;
                for (var i = 0; i < list.Count; i++)
                {
                    result.Add(ConvertValue(arguments[0], list[i], $"{path}[{i}]"));
                }
                return result;
            }
            if ((definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
                && arguments[0] == typeof(string) && value is Dictionary<string, object?> entries)
            {
                var result = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(arguments))!;
                foreach (var (key, item) in entries)
                {
                    result[key] = ConvertValue(arguments[1], item, $"{path}.{key}");
                }
                return result;
            }
        }
        // Reached when no earlier branch returned. A nested record needs a public parameterless
        // constructor; with path "address", its member "city" is reported as "address.city".
        if (value is Dictionary<string, object?> nested && target.IsClass && target.GetConstructor(Type.EmptyTypes) is not null)
        {
            return MapRecord(target, nested, path + ".");
        }
        throw Mismatch(path, type, value);
    }

    private static InvalidOperationException Mismatch(string path, Type type, object? value) =>
        new($"The document field \"{path}\" holds {(value is null ? "null" : value.GetType().Name)}, which cannot be read as {type.Name}.");
}
