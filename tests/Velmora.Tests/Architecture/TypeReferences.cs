/*
 * Lists the types a compiled type depends on by combining reflection over its declarations with a
 * small IL decoder. Of collects the declared parts and asks InBody about each method and
 * constructor; InBody takes the tokens that Tokens finds in the IL, resolves them to members and
 * lets Named list the types behind each member. Of then breaks every type down through Flatten,
 * whereas a direct caller of InBody gets the types unflattened. Tokens can also be used alone on
 * raw IL bytes, as RegistrationsRule does. The only shared state is the opcode table, built once
 * and only read afterwards.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Velmora.Tests.Architecture;

/// <summary>One type named by another: where the naming type names it, and the type named.</summary>
public sealed record TypeReference(Type From, string Where, Type Target)
{
    public override string ToString() => From.FullName + " " + Where + " -> " + Target.FullName;
}

/// <summary>
/// Every type a compiled type names: its base type, interfaces and attributes, the types of its fields,
/// properties, events and method signatures, and, inside each method body, the locals, caught exceptions
/// and the members and types its instructions use. Compiled code is read because a namespace import
/// says nothing about what a method body calls.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so they are not
    /// reported again for each derived type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value. Two-byte opcodes begin with 0xFE and are therefore
    /// negative here: ceq is 0xFE01, which is -511. Tokens has to build its lookup value the same
    /// way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The references of one type (not of its nested types, which are types of their own).</summary>
    public static IEnumerable<TypeReference> Of(Type type)
    {
        // Filled before the method returns, so a token that cannot be resolved throws from the
        // call to Of and not during a later enumeration. Repeats are kept, each with its own
        // place.
        var found = new List<TypeReference>();
        // One call may add no entry or several: null and generic parameters add none, while
        // Dictionary<string, Foo[]> adds the dictionary's definition, String and Foo.
        void Add(string where, Type? target)
        {
            foreach (var t in Flatten(target))
            {
                found.Add(new TypeReference(type, where, t));
            }
        }
        // Reads attribute metadata without creating the attribute objects. The attribute's type is
        // recorded, but types passed to it as arguments are not.
        void AddAttributes(string where, IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var attribute in attributes)
            {
                Add(where + " attribute", attribute.AttributeType);
            }
        }

        // The base type is null for interfaces and for Object, which Add accepts.
        Add("base type", type.BaseType);
        // Unlike the member queries below, GetInterfaces also returns interfaces that come from
        // base types or other interfaces.
        foreach (var i in type.GetInterfaces())
        {
            Add("interface", i);
        }
        AddAttributes("type", type.GetCustomAttributesData());
        foreach (var field in type.GetFields(Declared))
        {
            Add("field " + field.Name, field.FieldType);
            AddAttributes("field " + field.Name, field.GetCustomAttributesData());
        }
        foreach (var property in type.GetProperties(Declared))
        {
            Add("property " + property.Name, property.PropertyType);
            AddAttributes("property " + property.Name, property.GetCustomAttributesData());
        }
        foreach (var e in type.GetEvents(Declared))
        {
            Add("event " + e.Name, e.EventHandlerType);
        }
        // GetMethods leaves out constructors, so they are appended; the Static flag brings in the
        // type initializer as well. Property and event accessors are ordinary methods here, which
        // is how their bodies get read.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            var where = (method is ConstructorInfo ? "constructor" : "method " + method.Name);
            if (method is MethodInfo m)
            {
                Add(where + " return", m.ReturnType);
            }
            foreach (var parameter in method.GetParameters())
            {
                Add(where + " parameter " + parameter.Name, parameter.ParameterType);
            }
            AddAttributes(where, method.GetCustomAttributesData());
            foreach (var (what, target) in InBody(method))
            {
                Add(where + " body " + what, target);
            }
        }
        return found;
    }

    /// <summary>The types a method body names: its locals, the exceptions it catches and what its instructions use.</summary>
    public static IEnumerable<(string What, Type Target)> InBody(MethodBase method)
    {
        // Abstract and extern methods have no IL body and so yield nothing.
        var body = method.GetMethodBody();
        if (body is null)
        {
            yield break;
        }
        foreach (var local in body.LocalVariables)
        {
            yield return ("local", local.LocalType);
        }
        foreach (var clause in body.ExceptionHandlingClauses)
        {
            // Only a typed catch has a CatchType; reading it on a filter, finally or fault clause
            // throws.
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause)
            {
                yield return ("catch", clause.CatchType!);
            }
        }
        var il = body.GetILAsByteArray() ?? [];
        // Tokens in generic code may refer to type parameters by position, so resolving them needs
        // the parameters of the declaring type and of the method. Flatten later drops the bare
        // parameters that result.
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var (opCode, token) in Tokens(il))
        {
            // A token has meaning only within its own module. An unresolved one throws, because
            // skipping it would silently lose a reference.
            var member = method.Module.ResolveMember(token, typeArguments, methodArguments)
                ?? throw new InvalidOperationException("Unresolved token in " + method.DeclaringType + "." + method.Name);
            foreach (var target in Named(member))
            {
                yield return (opCode.Name + " " + member.Name, target);
            }
        }
    }

    /// <summary>The metadata tokens of the instructions that name a member or a type (call, newobj, ldfld, ldsfld, box, ldtoken...).</summary>
    public static IEnumerable<(OpCode OpCode, int Token)> Tokens(byte[] il)
    {
        // The position must move by exactly each operand's size. One wrong step would make operand
        // bytes read as opcodes and spoil everything after it.
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode. The bytes FE 01 combine to 0xFE01, and the
            // unchecked cast turns that into the negative key used by the table.
            if (value == 0xFE)
            {
                value = unchecked((short)(0xFE00 | il[at++]));
            }
            // A value missing from the table throws here, so the walk cannot go on from a misread
            // position.
            var opCode = OpCodesByValue[value];
            switch (opCode.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return (opCode, BitConverter.ToInt32(il, at));
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores its number of targets and then four bytes for each: three
                    // targets take 4 + 12 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                // Strings and signatures hold tokens too, but not of a member, so they are stepped
                // over like the four-byte numbers and branch offsets.
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.InlineSig:
                case OperandType.InlineString:
                case OperandType.ShortInlineR:
                    at += 4;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                // These short forms take one byte. Instructions without an operand, such as ret,
                // match no case, and the position already stands at the next opcode.
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
            }
        }
    }

    private static IEnumerable<Type> Named(MemberInfo member)
    {
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case FieldInfo f:
                yield return f.DeclaringType!;
                yield return f.FieldType;
                break;
            case MethodBase m:
                // A global method of a module has no declaring type.
                if (m.DeclaringType is { } declaring)
                {
                    yield return declaring;
                }
                if (m is MethodInfo mi)
                {
                    yield return mi.ReturnType;
                    if (mi.IsGenericMethod)
                    {
                        // The type arguments given at the call, which the signature may not show:
                        // Set<HttpService> yields HttpService here.
                        foreach (var a in mi.GetGenericArguments())
                        {
                            yield return a;
                        }
                    }
                }
                foreach (var p in m.GetParameters())
                {
                    yield return p.ParameterType;
                }
                break;
        }
    }

    /// <summary>A type and what it is made of: generic arguments, array and by-reference element types; generic parameters are no reference.</summary>
    private static IEnumerable<Type> Flatten(Type? type)
    {
        if (type is null || type.IsGenericParameter)
        {
            yield break;
        }
        // Unwraps arrays, by-reference types and pointers one layer per call, so a by-reference
        // int[] ends as Int32 and the wrappers themselves are not reported.
        if (type.HasElementType)
        {
            foreach (var t in Flatten(type.GetElementType()))
            {
                yield return t;
            }
            yield break;
        }
        // Reporting the definition gives List<A> and List<B> the same target; A and B follow as
        // references of their own.
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
        {
            foreach (var t in type.GetGenericArguments().SelectMany(Flatten))
            {
                yield return t;
            }
        }
    }
}
