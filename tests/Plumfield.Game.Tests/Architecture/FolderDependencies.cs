/*
 * Turns an assembly into a map of which folders lean on which, with the type pairs behind each
 * count. Measure asks the caller's folderOf about the outermost type on both ends and drops
 * references that leave the assembly, stay in one folder or have no folder. References collects
 * the types that one type mentions in its metadata and takes the rest from BodyReferences, which
 * walks the IL of methods and constructors. The opcode table is filled once and then just read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Plumfield.Tests.Architecture;

/// <summary>
/// Reads a compiled assembly and counts, for each pair of its folders, how many of one folder's types refer
/// to types of the other: through base types, interfaces, fields, signatures, attributes and method bodies.
/// A folder is the namespace below the assembly's root ("Plumfield.Board" is "board").
/// </summary>
internal static class FolderDependencies
{
    /// <summary>
    /// Read from the runtime's own opcode fields, so operand kinds need not be listed by hand. The
    /// key is a signed short, which makes two-byte opcodes negative; BodyReferences has to build
    /// its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members out, so the fields and methods of a base class are
    /// charged to it and not to its subclasses.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>(from folder, to folder) -> the referring and referred type pairs.</summary>
    public static Dictionary<(string From, string To), SortedSet<string>> Measure(Assembly assembly, Func<Type, string?> folderOf)
    {
        var result = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var type in assembly.GetTypes())
        {
            var owner = Outermost(type);
            string? from = folderOf(owner);
            if (from is null)
            {
                continue;
            }
            foreach (var used in References(type))
            {
                // A list of Unit has already been split into the list definition and Unit, so this
                // drops the library half and keeps the assembly's own type.
                if (used.Assembly != assembly)
                {
                    continue;
                }
                var target = Outermost(used);
                string? to = folderOf(target);
                if (to is null || to == from)
                {
                    continue;
                }
                // The set makes repeated mentions count once: a type that calls another in ten
                // places adds one pair. Ordinal order keeps the listing the same under any
                // culture.
                if (!result.TryGetValue((from, to), out var pairs))
                {
                    result[(from, to)] = pairs = new SortedSet<string>(StringComparer.Ordinal);
                }
                pairs.Add($"{owner.Name} -> {target.Name}");
            }
        }
        return result;
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type;
    }

    private static IEnumerable<Type> References(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t is null)
            {
                return;
            }
            // Arrays, by-ref parameters and pointers are reduced to what they hold; the recursion
            // takes an array of arrays down to its innermost element.
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericParameter)
            {
                return;
            }
            // A constructed generic adds its arguments and then its open definition, so the set
            // never holds one entry per combination of arguments.
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }
        void AddAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        AddAttributes(type.CustomAttributes);
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
            AddAttributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(All))
        {
            Add(p.PropertyType);
        }
        foreach (var e in type.GetEvents(All))
        {
            Add(e.EventHandlerType);
        }
        // GetMethods also returns property and event accessors, so their bodies are read here.
        // Constructors, the static one included, are added because field initialisers are compiled
        // into them.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            AddAttributes(m.CustomAttributes);
            foreach (var t in BodyReferences(m))
            {
                Add(t);
            }
        }
        return found;
    }

    // Types named by the tokens of a method body: new objects, calls, field accesses, casts, typeof.
    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        // Fetched into a local because C# forbids yield return inside a try that has a catch. An
        // abstract method has a null body and contributes nothing beyond its signature and
        // attributes.
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            yield break;
        }
        if (il is null)
        {
            yield break;
        }
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            // 0xFE announces a two-byte opcode: FE 01 becomes 0xFE01, which wraps to -511, the key
            // it has in the table.
            if (value == 0xFE)
            {
                value = unchecked((short)(0xFE00 | il[pos++]));
            }
            // Without the opcode the operand's length is unknown and later bytes could be misread
            // as instructions, so the walk stops and keeps what it has found.
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                yield break;
            }
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    pos += 1;
                    break;
                case OperandType.InlineVar:
                    pos += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    pos += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte targets: three cases
                    // take 4 + 12 = 16 bytes.
                    int count = BitConverter.ToInt32(il, pos);
                    pos += 4 + 4 * count;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    int token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException)
                    {
                    }
                    if (member is Type t)
                    {
                        yield return t;
                    }
                    else if (member?.DeclaringType is { } declaring)
                    {
                        yield return declaring;
                        // The type arguments of a generic call are not part of its declaring type,
                        // so they are handed out separately.
                        if (member is MethodInfo { IsGenericMethod: true } gm)
                        {
                            foreach (var a in gm.GetGenericArguments())
                            {
                                yield return a;
                            }
                        }
                        if (member is FieldInfo fi)
                        {
                            yield return fi.FieldType;
                        }
                    }
                    break;
                default:
                    // The remaining operands take four bytes: long branches, int and float
                    // constants, string and signature tokens.
                    pos += 4;
                    break;
            }
        }
    }
}
