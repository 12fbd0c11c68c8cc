/*
 * Walks the intermediate code of a method one instruction at a time and yields the methods its
 * instructions name. Each opcode is looked up in a table built once by reflection, its method
 * token is resolved in the method's own module, and the operand's size gives the start of the next
 * instruction. The walk is lazy: the body is read only as the result is enumerated.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Matgo.Game.Table;

/// <summary>The methods a method's body calls, read from its intermediate code.</summary>
public static class MethodCalls
{
    private static readonly Dictionary<short, OpCode> s_codes = Codes();

    private static Dictionary<short, OpCode> Codes()
    {
        var codes = new Dictionary<short, OpCode>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is OpCode code) codes[code.Value] = code;
        return codes;
    }

    /// <summary>Every method the body calls, takes the address of or constructs with; none for a method without a body or one whose callee does not resolve.</summary>
    public static IEnumerable<MethodBase> Of(MethodBase method)
    {
        byte[]? code;
        try { code = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { code = null; }
        if (code == null) yield break;
        // Tokens inside generic code may refer to the type's or the method's own parameters, so
        // both argument lists are needed to resolve them.
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < code.Length;)
        {
            // Two-byte opcodes start with 0xFE and are keyed as signed shorts: the bytes FE 06
            // give 0xFE06, which is -506.
            short value = code[at] == 0xFE && at + 1 < code.Length ? (short)(0xFE00 | code[at + 1]) : code[at];
            // Without a known opcode the operand's length is unknown too, so the walk stops and
            // keeps what it has already yielded.
            if (!s_codes.TryGetValue(value, out var op)) yield break;
            at += op.Size;
            if (op.OperandType == OperandType.InlineMethod && Resolve(method.Module, BitConverter.ToInt32(code, at), typeArguments, methodArguments) is { } called)
                yield return called;
            at += OperandSize(op.OperandType, code, at);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        // A token that does not resolve gives null; the caller skips that one callee and walks on.
        try { return module.ResolveMethod(token, typeArguments, methodArguments); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or MissingMethodException) { return null; }
    }

    /// <summary>
    /// A switch holds a 4-byte count and 4 bytes per target, so three targets take 16 bytes. The
    /// default covers tokens, 32-bit numbers and long branches.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] code, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(code, at),
        _ => 4,
    };
}
