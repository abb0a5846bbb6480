using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PorterRun.Engine.Hosting;

/// <summary>
/// Compiles every method of some assemblies on a worker thread while the game loads, so that the
/// first level change, death or menu of a session does not wait for the JIT on the frame thread
/// (a level change ran twice as long the first time). Compiling runs no game code, so nothing
/// the game does depends on it. Where the code was compiled ahead of time it does nothing.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> and of the physics
    /// engine; the task ends when all are compiled.</summary>
    public static Task Start(IEnumerable<Assembly> assemblies)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return Task.CompletedTask;
        // The physics engine's code runs under ours at every level change.
        var list = assemblies.Append(typeof(Jitter2.World).Assembly).Distinct().ToArray();
        return Task.Run(() =>
        {
            foreach (var assembly in list) Compile(assembly);
        });
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only with a JIT; in a trimmed build a type trimmed away simply goes uncompiled.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: the methods found are compiled, not called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "In a trimmed build with a JIT (the Windows and macOS packages) the types are walked as they are: a member trimmed away is not there to compile, and nothing found is called.")]
    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
            foreach (var constructor in type.GetConstructors(Declared)) Prepare(constructor);
        }
    }

    private static void Prepare(MethodBase method)
    {
        // Some methods cannot be compiled on their own (runtime-provided bodies, external calls):
        // they are left to their first call.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MemberAccessException) { }
    }
}
