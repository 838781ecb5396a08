/*
 * Reads compiled types by reflection and decodes their method bodies to find what they refer to.
 * Of gathers a type's references into a set for the layering test, while NamedIn serves the hook
 * test, which also needs the preceding instruction. Both rest on InstructionsInIl, which must know
 * each operand's exact size to stay aligned with the byte stream.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace CrumpleZone.Tests.Layering;

/// <summary>
/// Every type a compiled type uses: its base type and interfaces, the types of its fields, properties, method
/// signatures and locals, and every type, field and method its method bodies name (read from the IL), with generic
/// arguments taken apart. Read from the assembly rather than the source, so comments and strings never count.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Nested types are not entered; the layering test reaches them through GetTypes.
    /// </summary>
    public static IEnumerable<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        // Reduces a type to its named parts: Dictionary<string, int[]> adds Dictionary<,>, string
        // and int. Open definitions are stored as they are, which ends the recursion.
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
                return;
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body, but their signatures have been counted
            // by now.
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var member in MembersInIl(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                    case MethodBase mb:
                        Add(mb.DeclaringType);
                        // A call such as Make<Foo>() may name Foo only here. The check also keeps
                        // constructors out, as GetGenericArguments throws for them.
                        if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) Add(a);
                        break;
                }
            }
        }
        return found;
    }

    private static IEnumerable<MemberInfo> MembersInIl(MethodBase method, byte[] il) =>
        InstructionsInIl(method, il).Select(x => x.Member);

    /// <summary>Every member a method's body names, each with the instruction just before it.</summary>
    public static IEnumerable<(OpCode Before, MemberInfo Member)> NamedIn(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        return il == null ? Enumerable.Empty<(OpCode, MemberInfo)>() : InstructionsInIl(method, il);
    }

    private static IEnumerable<(OpCode Before, MemberInfo Member)> InstructionsInIl(MethodBase method, byte[] il)
    {
        // Nop stands in as the predecessor of the first instruction.
        var before = OpCodes.Nop;
        var module = method.Module;
        // Tokens inside generic code can mention type parameters, which resolve only with these
        // arguments.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE is the prefix of two-byte opcodes; the cast gives the same negative value as
            // the table's key.
            if (value == 0xFE && i < il.Length) value = (short)(0xFE00 | il[i++]);
            // An unknown opcode has an unknown operand length, so the walk stops rather than read
            // operands as instructions.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            var previous = before;
            // Updated for every instruction, so ldnull followed by a setter call yields Ldnull
            // with that setter.
            before = op;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte targets: three targets
                    // take 16 bytes.
                    var n = BitConverter.ToInt32(il, i);
                    i += 4 + 4 * n;
                    break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    // A token that cannot be resolved is skipped; the position has already moved
                    // past it, so decoding continues.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException) { }
                    if (member != null) yield return (previous, member);
                    break;
                default: i += 4; break; // InlineI, InlineBrTarget, InlineString, InlineSig, ShortInlineR
            }
        }
    }
}
