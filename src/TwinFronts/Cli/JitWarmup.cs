using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TwinFronts.Cli;

/// <summary>
/// Compiles the game's own code on a spare core while a headless run sets up and plays, so the
/// frames themselves rarely wait for the compiler: a bot mission lasts a fraction of a second
/// headless, and without this most of its first frames would go to compiling their methods.
/// The window run does without it (it waits for the display anyway, and keeps its memory lower).
/// </summary>
internal static class JitWarmup
{
    public static void Start()
    {
        var thread = new Thread(CompileAll)
        {
            IsBackground = true,
            Name = "JIT warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    // In a trimmed build whatever the trimmer removed is simply not there to compile; nothing
    // depends on finding every member, so the reflection's warnings do not apply.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only compiles what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only compiles what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only compiles what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only compiles what is present.")]
    private static void CompileAll()
    {
        Assembly[] assemblies =
        [
            typeof(Engine.EngineRuntime).Assembly,
            typeof(Kits.Combat.CombatKit).Assembly,
            typeof(Game.LevelManager).Assembly,
        ];
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(declared))
                    Compile(method);
                foreach (var constructor in type.GetConstructors(declared))
                    Compile(constructor);
            }
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException)
        {
            // A method the runtime cannot compile ahead (an extern, a missing dependency) is compiled when first called, as usual.
        }
    }
}
