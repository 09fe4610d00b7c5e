/*
 * Emits a small assembly in memory with reflection emit and returns its bytes, so tests can pick
 * the assembly name and what Init does. Build defines the module, the HotMain type and its two
 * methods, then closes the type and saves the image to a stream. Nothing is written to disk, and
 * no state is kept between calls.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Tests.HotCode;

/// <summary>Small real assembly images made on the spot: a static HotMain with Init returning a chosen number.</summary>
internal static class GeneratedAssembly
{
    public static byte[] Build(string name, int answer, bool throwing = false)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name) { Version = new Version(1, 0, 0, 0) }, typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        // Abstract and sealed together are how metadata expresses a static class.
        var type = module.DefineType("HotMain", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var init = type.DefineMethod("Init", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes);
        var il = init.GetILGenerator();
        if (throwing)
        {
            il.Emit(OpCodes.Ldstr, "hot code failed " + answer);
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor(new[] { typeof(string) })!);
            il.Emit(OpCodes.Throw);
        }
        else
        {
            il.Emit(OpCodes.Ldc_I4, answer);
            il.Emit(OpCodes.Ret);
        }

        // Add is private, so a test that calls it by name also covers the lookup of non-public
        // methods.
        var add = type.DefineMethod("Add", MethodAttributes.Private | MethodAttributes.Static, typeof(int), new[] { typeof(int), typeof(int) });
        var addIl = add.GetILGenerator();
        addIl.Emit(OpCodes.Ldarg_0);
        addIl.Emit(OpCodes.Ldarg_1);
        addIl.Emit(OpCodes.Add);
        addIl.Emit(OpCodes.Ret);
        // The type has to be completed before Save, which cannot write an unfinished type.
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
