/*
 * Reads the IL of an assembly's methods by reflection and simulates the evaluation stack to see
 * which static arrays get written. In lists the methods and constructors of every type and passes
 * each to Writes, which decodes one instruction at a time and returns the fields it caught. A
 * simulated slot holds the static array field its value came from, or null for anything else.
 * OperandSize keeps the walk on instruction boundaries, and Pops and Pushes keep the slots in line
 * with the real stack, so an error in either shifts all that follows.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Carrom.App.Tests;

/// <summary>
/// Finds methods that write into an array held by a static field (an element store, a store
/// through an element's address, or an Array method that changes its argument) anywhere but in
/// the static constructor of the field's own type. Such an array is state every runtime in the
/// process shares, even when its field is read-only.
/// </summary>
static class StaticArrayWrites
{
    /// <summary>
    /// Keyed by the opcode's signed 16-bit value. Two-byte opcodes start with 0xFE and so have
    /// negative keys: FE 01 is 0xFE01, or -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Compared by name alone, so all overloads count. Array methods that are not listed, such as
    /// IndexOf, pass as reads.
    /// </summary>
    static readonly HashSet<string> ArrayWriters = new()
    {
        "Fill", "Clear", "Copy", "ConstrainedCopy", "Reverse", "Sort", "SetValue", "Initialize", "Resize", "CopyTo",
    };

    /// <summary>"Type.Method writes Type.field" for each such method of the assembly.</summary>
    public static IEnumerable<string> In(Assembly assembly)
    {
        // DeclaredOnly reports a method once, at the type that declares it. GetMethods leaves
        // constructors out, so they are added separately, static ones included.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (var method in methods)
                foreach (var field in Writes(method))
                    yield return type.FullName + "." + method.Name + " writes " + field.DeclaringType!.FullName + "." + field.Name;
        }
    }

    // A linear walk of the method's instructions that follows which stack slots hold a static
    // array (or an address inside one). Compiled C# has an empty stack at almost every jump
    // target, so the stack is cleared after each unconditional jump.
    static IEnumerable<FieldInfo> Writes(MethodBase method)
    {
        byte[]? il;
        // Abstract and extern methods have no IL body, and a body that can't be read is passed
        // over in the same way.
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { yield break; }
        if (il == null) yield break;

        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, which the module can resolve
        // only with these arguments.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var stack = new List<FieldInfo?>();
        var found = new HashSet<FieldInfo>();

        // An empty stack gives null instead of failing, because the simulated stack may hold fewer
        // slots than the real one after a clear.
        FieldInfo? Pop() { if (stack.Count == 0) return null; var v = stack[^1]; stack.RemoveAt(stack.Count - 1); return v; }

        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            // Without the opcode the operand's length is unknown and the next instruction can't be
            // located, so the walk ends.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            // The position moves past the operand before any case is handled, so each continue
            // below resumes at the next instruction; operandAt still points to the token.
            at += op.Size;
            int operandAt = at;
            at += OperandSize(op, il, at);

            if (op == OpCodes.Ldsfld || op == OpCodes.Ldsflda)
            {
                FieldInfo? field = Resolve(() => module.ResolveField(BitConverter.ToInt32(il, operandAt), typeArgs, methodArgs));
                // The exemption for the type's own static constructor is made here, at the load:
                // its arrays enter as null, so no later store can report them. Ldsflda matters for
                // calls such as Array.Resize(ref shared, 8).
                bool array = field != null && field.FieldType.IsArray && !IsOwnStaticConstructor(method, field);
                stack.Add(array ? field : null);
                continue;
            }
            if (op == OpCodes.Dup)
            {
                // Needed for shared[i]++: the element's address is duplicated, one copy is read
                // through and the other is still on the stack for the store.
                var top = Pop();
                stack.Add(top);
                stack.Add(top);
                continue;
            }
            if (op.Name!.StartsWith("stelem", StringComparison.Ordinal))
            {
                // From the top the stack holds value, index, array, so the third pop is the array
                // written to.
                Pop(); Pop();
                if (Pop() is { } written) found.Add(written);
                continue;
            }
            if (op == OpCodes.Ldelema)
            {
                // Drops the index and lets the address stand for its array, so a later store
                // through it counts as a write to the field.
                Pop();
                stack.Add(Pop());
                continue;
            }
            if (op.Name.StartsWith("stind", StringComparison.Ordinal) || op == OpCodes.Stobj || op == OpCodes.Initobj || op == OpCodes.Cpobj)
            {
                // The destination address lies deepest, below the value or source address, so the
                // last pop is the target. Initobj takes the address alone.
                int pops = op == OpCodes.Initobj ? 1 : 2;
                FieldInfo? target = null;
                for (int i = 0; i < pops; i++) target = Pop();
                if (target != null) found.Add(target);
                continue;
            }

            int pop, push;
            if (op.FlowControl == FlowControl.Call && op != OpCodes.Calli)
            {
                var callee = Resolve(() => module.ResolveMethod(BitConverter.ToInt32(il, operandAt), typeArgs, methodArgs));
                // The number of arguments is unknown, so no slot can be trusted any more.
                if (callee == null) { stack.Clear(); continue; }
                int args = callee.GetParameters().Length;
                // Newobj calls an instance constructor, but the new object is not on the stack
                // beforehand, so only the arguments are popped.
                bool hasThis = !callee.IsStatic && op != OpCodes.Newobj;
                var taken = new List<FieldInfo?>();
                for (int i = 0; i < args + (hasThis ? 1 : 0); i++) taken.Add(Pop());
                // CopyTo counts on any type, the other names only on Array. Every static array
                // among the arguments and the receiver is reported, whether it is the source or
                // the destination.
                if (callee.DeclaringType == typeof(Array) && ArrayWriters.Contains(callee.Name) || callee.Name == "CopyTo")
                    foreach (var f in taken.Where(f => f != null)) found.Add(f!);
                // A constructor has no return type, yet newobj leaves the new object on the stack.
                // Results enter as null, even if the method returns an array.
                bool returns = op == OpCodes.Newobj || callee is MethodInfo m && m.ReturnType != typeof(void);
                if (returns) stack.Add(null);
                continue;
            }
            pop = Pops(op.StackBehaviourPop, method);
            push = Pushes(op.StackBehaviourPush);
            for (int i = 0; i < pop; i++) Pop();
            for (int i = 0; i < push; i++) stack.Add(null);
            // Conditional branches are not in this list: the code after them runs on with the
            // slots that are left.
            if (op.FlowControl is FlowControl.Branch or FlowControl.Return or FlowControl.Throw) stack.Clear();
        }
        // The set makes each field appear once per method, however many stores there are.
        foreach (var f in found) yield return f;
    }

    /// <summary>
    /// Instance constructors and the static constructors of other types, nested ones included, are
    /// not exempt.
    /// </summary>
    static bool IsOwnStaticConstructor(MethodBase method, FieldInfo field) =>
        method is ConstructorInfo { IsStatic: true } && method.DeclaringType == field.DeclaringType;

    /// <summary>
    /// Turns any failure into null, which the callers take as an untracked slot for a field and as
    /// a reason to clear the stack for a method.
    /// </summary>
    static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// A switch holds a 4-byte count and then 4 bytes for each target, so three targets make 16
    /// bytes. Tokens, 32-bit numbers and long branch targets fall to the default of 4.
    /// </summary>
    static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    /// <summary>
    /// Counts stack slots, not bytes: an 8-byte value is one slot. Ret takes one only if the method
    /// walked returns a value.
    /// </summary>
    static int Pops(StackBehaviour b, MethodBase method) => b switch
    {
        StackBehaviour.Pop0 => 0,
        StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref => 1,
        StackBehaviour.Pop1_pop1 or StackBehaviour.Popi_pop1 or StackBehaviour.Popi_popi or StackBehaviour.Popi_popi8
            or StackBehaviour.Popi_popr4 or StackBehaviour.Popi_popr8 or StackBehaviour.Popref_pop1 or StackBehaviour.Popref_popi => 2,
        StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8
            or StackBehaviour.Popref_popi_popr4 or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref
            or StackBehaviour.Popref_popi_pop1 => 3,
        StackBehaviour.Varpop => method is MethodInfo m && m.ReturnType != typeof(void) ? 1 : 0, // ret
        _ => 0,
    };

    static int Pushes(StackBehaviour b) => b switch
    {
        StackBehaviour.Push0 => 0,
        StackBehaviour.Push1_push1 => 2,
        _ => 1,
    };
}
