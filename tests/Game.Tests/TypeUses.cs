/*
 * Finds the types that a given type depends on, using reflection and a small reader of IL, the
 * byte code in method bodies. Of gathers them in one set: first from the declaration and its
 * members, then from each method body through Tokens, which steps over the instructions and yields
 * the members they name. Everything goes through the local function Add, which breaks compound
 * types into plain ones. LayerTests calls Of for the game's types and keeps the results that cross
 * from one folder to another.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace PedalBridge.Game.Tests;

/// <summary>
/// Every type a compiled type uses: in its signatures, fields, attributes, locals and the tokens of its
/// method bodies. Read from the assembly rather than from <c>using</c> lines, so a fully qualified name
/// or a relative one (<c>content.Palette</c> inside <c>PedalBridge.Game.scenes</c>) counts as well.
/// </summary>
internal static class TypeUses
{
    /// <summary>
    /// DeclaredOnly leaves out inherited members, which belong to the base type's own uses; private
    /// and static ones are included.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Maps each instruction's numeric value to its description, read from the public static fields
    /// of OpCodes. Tokens needs this to know how long an instruction's operand is.
    /// </summary>
    private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static HashSet<Type> Of(Type type)
    {
        var used = new HashSet<Type>();
        // Reduces a type to the plain definitions in it before storing it. For example,
        // List<Palette[]> adds List<> and then, through the array, Palette. Null is accepted, so
        // callers can pass a missing base type or a failed cast.
        void Add(Type? t)
        {
            if (t is null)
            {
                return;
            }
            // Arrays, by-ref types and pointers count as the type they are made of.
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
                return;
            }
            // A type parameter such as T is no dependency of its own.
            if (!t.IsGenericParameter)
            {
                used.Add(t);
            }
        }
        void Attributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
                foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                {
                    // Only typeof arguments hold a Type here; for other values the cast gives
                    // null, which Add ignores.
                    Add(arg.Value as Type);
                }
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        Attributes(type.CustomAttributes);
        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType);
            Attributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(Declared))
        {
            Add(p.PropertyType);
            Attributes(p.CustomAttributes);
        }
        foreach (var e in type.GetEvents(Declared))
        {
            Add(e.EventHandlerType);
        }
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            Attributes(m.CustomAttributes);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL; their signatures have been counted above.
            if (body is null)
            {
                continue;
            }
            foreach (var local in body.LocalVariables)
            {
                Add(local.LocalType);
            }
            foreach (var member in Tokens(m, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t:
                        Add(t);
                        break;
                    case FieldInfo f:
                        Add(f.DeclaringType);
                        Add(f.FieldType);
                        break;
                    case MethodBase called:
                        Add(called.DeclaringType);
                        // Constructors also arrive here as MethodBase, but they have no return
                        // type, and asking one for generic arguments throws.
                        if (called is MethodInfo c)
                        {
                            Add(c.ReturnType);
                            foreach (var a in c.IsGenericMethod ? c.GetGenericArguments() : [])
                            {
                                Add(a);
                            }
                        }
                        break;
                }
            }
        }
        // A type nearly always names itself in its own code, which is not a dependency.
        used.Remove(type);
        return used;
    }

    /// <summary>The members and types the method's instructions name.</summary>
    private static IEnumerable<MemberInfo> Tokens(MethodBase method, byte[] il)
    {
        // Inside generic code a token may refer to a type parameter by position, and ResolveMember
        // needs the actual argument lists to look it up.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // Most instructions are one byte; 0xFE announces a second. So 0x28 gives 40, while
            // 0xFE 0x01 gives 0xFE01, which is −511 as a short, the same form OpCode.Value uses.
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            // A negative value therefore means two bytes were read. From here on i points at the
            // operand.
            i += value > 0xFF || value < 0 ? 2 : 1;
            if (!opCodes.TryGetValue(value, out var op))
            {
                // With an unknown instruction the operand length is unknown too, so the following
                // bytes could not be told apart and reading stops.
                yield break;
            }
            // Each case must move i by the exact operand size, or operand bytes would be read as
            // instructions from there on.
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    try
                    {
                        member = method.Module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                        // A token the runtime cannot resolve in this context names nothing of the game.
                    }
                    if (member is not null)
                    {
                        yield return member;
                    }
                    // The four token bytes are skipped whether or not the token was resolved.
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then one four-byte target per case:
                    // three cases take 4 + 4 × 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                // The remaining kinds, such as long branches, int constants, strings, signatures
                // and float constants, have four-byte operands.
                default:
                    i += 4;
                    break;
            }
        }
    }
}
