/*
 * Works out which types a type depends on by reflection and by decoding method bodies byte by
 * byte. `Of` creates one set and passes it down: `Collect` walks the declared members and recurses
 * into nested types, `ScanBody` reads a method's locals and IL, and both hand what they find to
 * `Add`. `Add` reduces each find to outermost, open generic types before storing it, so results
 * can be compared directly. The opcode table is built once and then only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Calmora.Tests.Architecture;

/// <summary>
/// Every type a compiled type uses: its base type and interfaces, the types in its fields,
/// properties, events and signatures, and every type, method and field its method bodies name
/// (read from the IL). Compiler-made nested types (closures, iterators, async machines) count
/// as part of the type that declares them.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// `DeclaredOnly` keeps inherited members out: they count for the base type, which `Collect`
    /// adds by itself.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keys are signed, so a two-byte opcode has a negative key: ceq, 0xFE01, is stored as -511.
    /// `ScanBody` must build its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> opCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The outermost type that declares <paramref name="type"/>.</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type;
    }

    /// <summary>The types <paramref name="type"/> uses, including its nested types' uses.</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Collect(type, found);
        return found;
    }

    private static void Collect(Type type, HashSet<Type> found)
    {
        Add(type.BaseType, found);
        foreach (var i in type.GetInterfaces()) Add(i, found);
        foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType, found);
        foreach (var f in type.GetFields(All)) Add(f.FieldType, found);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType, found);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType, found);
        // Property and event accessors come through here as ordinary methods, and static
        // constructors are included through `All`, so their bodies are scanned too.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, found);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, found);
            ScanBody(m, found);
        }
        // Nested types fill the same set, which is how a closure's or iterator's uses end up with
        // the declaring type.
        foreach (var nested in type.GetNestedTypes(All)) Collect(nested, found);
    }

    private static void ScanBody(MethodBase method, HashSet<Type> found)
    {
        // Abstract and extern methods have no IL body, so their signature is all they contribute.
        var body = method.GetMethodBody();
        if (body is null) return;
        foreach (var local in body.LocalVariables) Add(local.LocalType, found);
        var il = body.GetILAsByteArray();
        if (il is null) return;
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, and `ResolveMember` needs these
        // arguments to resolve them.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = opCodesByValue[value];
            // Each case must advance `at` by the exact operand size, or the next operand byte
            // would be read as an opcode.
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, at);
                    // A switch holds a count and then that many four-byte targets: three targets
                    // take 4 + 12 = 16 bytes.
                    at += 4 + 4 * count;
                    break;
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    try
                    {
                        switch (module.ResolveMember(token, typeArgs, methodArgs))
                        {
                            case Type t:
                                Add(t, found);
                                break;
                            case MethodBase m:
                                Add(m.DeclaringType, found);
                                if (m is MethodInfo mi) Add(mi.ReturnType, found);
                                break;
                            case FieldInfo f:
                                Add(f.DeclaringType, found);
                                Add(f.FieldType, found);
                                break;
                        }
                    }
                    catch (ArgumentException)
                    {
                        // A token whose generic context cannot be resolved here names a type
                        // parameter; it is seen again, closed, where it is used.
                    }
                    break;
                default:
                    // The remaining operand kinds, such as long branches, 32-bit integers, floats
                    // and string tokens, take four bytes.
                    at += 4;
                    break;
            }
        }
    }

    private static void Add(Type? type, HashSet<Type> found)
    {
        if (type is null || type.IsGenericParameter) return;
        // Arrays, by-ref types and pointers are peeled one layer per call until the element type
        // is left.
        if (type.HasElementType)
        {
            Add(type.GetElementType(), found);
            return;
        }
        if (type.IsGenericType)
        {
            // `List<Foo>.Enumerator` adds `Foo`, then becomes its open definition, and is stored
            // as `List<>`.
            foreach (var arg in type.GetGenericArguments()) Add(arg, found);
            type = type.GetGenericTypeDefinition();
        }
        found.Add(Outermost(type));
    }
}
