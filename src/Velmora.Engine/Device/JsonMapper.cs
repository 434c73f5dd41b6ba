using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Device;

/// <summary>
/// Reads and writes records as JSON by their public fields, the way the app's stored JSON is shaped:
/// keys are the exact field names (case-sensitive), in declaration order (base class fields first);
/// output is compact with only the escapes JSON requires; numbers use the invariant, shortest
/// round-trip form (0.1f is written 0.1); a null string is written as ""; a null list as [];
/// <see cref="System.Numerics.Vector3"/> as {"x","y","z"} and <see cref="System.Numerics.Vector2"/> as {"x","y"}.
/// Properties are left out unless marked <see cref="JsonIncludeAttribute"/>; fields marked
/// <see cref="NonSerializedAttribute"/> are left out.
/// Reading ignores unknown keys, leaves missing keys at their defaults (a missing list becomes empty),
/// and accepts a number where a string is expected (its text is kept).
/// Malformed input throws <see cref="JsonException"/> with the position of the fault; callers catch it.
/// </summary>
public static class JsonMapper
{
    /// <summary>The serializer options behind the mapper, for code that drives System.Text.Json itself.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Writes <paramref name="value"/> as compact JSON.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Writes <paramref name="value"/> as compact JSON using its run-time type.</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Writes <paramref name="value"/> as compact UTF-8 JSON without a byte-order mark.</summary>
    public static byte[] ToJsonBytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>; the JSON literal null gives null.
    /// Throws <see cref="JsonException"/> for text that is not JSON of that shape (empty text included).
    /// </summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>Reads a <typeparamref name="T"/> from UTF-8 JSON bytes (a leading byte-order mark is accepted).</summary>
    public static T? FromJson<T>(ReadOnlySpan<byte> utf8Json)
    {
        if (utf8Json.StartsWith("\uFEFF"u8))
        {
            utf8Json = utf8Json[3..];
        }
        return JsonSerializer.Deserialize<T>(utf8Json, Options);
    }

    /// <summary>Reads a value of <paramref name="type"/> from <paramref name="json"/>.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize(json, type, Options);
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(MapPublicFields);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            Encoder = JsonTextEncoder.Instance,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
            Converters = { new MappedStringConverter(), new Vector3Converter(), new Vector2Converter() },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void MapPublicFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var kept = info.Properties
            .Where(p => p.AttributeProvider switch
            {
                FieldInfo field => !field.IsDefined(typeof(NonSerializedAttribute), inherit: false),
                PropertyInfo property => property.IsDefined(typeof(JsonIncludeAttribute), inherit: true),
                _ => false,
            })
            .OrderBy(p => Depth(((MemberInfo)p.AttributeProvider!).DeclaringType))
            .ThenBy(p => ((MemberInfo)p.AttributeProvider!).MetadataToken)
            .ToList();
        info.Properties.Clear();
        var lists = new List<(Func<object, object?> Get, Action<object, object?> Set, Func<object> Empty)>();
        foreach (var property in kept)
        {
            info.Properties.Add(property);
            var empty = EmptyListFactory(property.PropertyType);
            if (empty is not null && property.Get is { } get)
            {
                property.Get = owner => get(owner) ?? empty();
                if (property.Set is { } set)
                {
                    lists.Add((get, set, empty));
                }
            }
        }
        if (lists.Count > 0 && !info.Type.IsValueType)
        {
            // A list that the JSON leaves out (or sets to null) reads as empty, never as null.
            info.OnDeserialized = owner =>
            {
                foreach (var (get, set, empty) in lists)
                {
                    if (get(owner) is null)
                    {
                        set(owner, empty());
                    }
                }
            };
        }
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }

    private static Func<object>? EmptyListFactory(Type type)
    {
        if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type))
        {
            return null;
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            return () => Array.CreateInstance(elementType, 0);
        }
        if (!type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) is not null
            && !typeof(IDictionary).IsAssignableFrom(type))
        {
            return () => Activator.CreateInstance(type)!;
        }
        if (type.IsInterface && type.IsGenericType && type.GetGenericArguments().Length == 1)
        {
            var listType = typeof(List<>).MakeGenericType(type.GetGenericArguments());
            if (type.IsAssignableFrom(listType))
            {
                return () => Activator.CreateInstance(listType)!;
            }
        }
        return null;
    }
}
